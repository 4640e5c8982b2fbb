namespace QuillMoor.Ink;

/// <summary>
/// What a letter frame and its input driver ask of the screen that holds them: hint bubbles, the
/// corner buttons, the room above the writing area and the correct circle's place.
/// </summary>
public interface IQuestionPanel
{
    /// <summary>A bubble with the menu text of the key, at a screen-relative position (fractions of W and H from the view centre).</summary>
    void ShowHintMessage(string message_key, System.Numerics.Vector2 relative_position, HintMessage.FrameType type);
    /// <summary>Draws the player's eye to the hint button after repeated misses.</summary>
    void ShowHintSuggestion();
    void DisableButtonsOnLetterFrame();
    void EnableButtonsOnLetterFrame();
    /// <summary>Written when a letter is finished: whether it stayed within the allowed misses.</summary>
    bool IsRewardImageEnabled { get; set; }
    /// <summary>Fraction of the view height taken by the contents above the writing area.</summary>
    float getUpperContentsHeightRatio();
    /// <summary>Side of a corner button as a fraction of the view width.</summary>
    float RelativeSizeOfbuttonsOnFrame { get; }
    bool IsPenButtonShowing { get; }
    void SetCorrectCircleLayout(float relative_width, float offset_x, float offset_y);
}
