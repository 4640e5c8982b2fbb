/*
 * Implements IQuestionPanel by storing each call in plain members, so that tests can read back
 * what the driver asked for without any display.
 */
using System.Numerics;
using QuillMoor.Ink;

namespace QuillMoor.Tests.Driver;

/// <summary>A question panel that only remembers what it was asked.</summary>
sealed class RecordingPanel : IQuestionPanel
{
    /// <summary>
    /// Kept in call order with repeats, so a test can tell one hint from the same hint shown twice.
    /// </summary>
    public readonly List<(string Key, Vector2 Position, HintMessage.FrameType Type)> Hints = new();
    public int HintSuggestions;
    public bool ButtonsEnabled = true;
    public float UpperContentsHeightRatio = 0.3f;
    public float RelativeSizeOfbuttonsOnFrame { get; set; }
    public bool IsPenButtonShowing { get; set; }
    /// <summary>
    /// Starts as true, so a test that finds false knows the driver switched it off.
    /// </summary>
    public bool IsRewardImageEnabled { get; set; } = true;
    /// <summary>
    /// Null until a layout is set; afterwards only the latest one is held.
    /// </summary>
    public (float RelativeWidth, float X, float Y)? CorrectCircleLayout;

    public void ShowHintMessage(string message_key, Vector2 relative_position, HintMessage.FrameType type) => Hints.Add((message_key, relative_position, type));
    public void ShowHintSuggestion() => HintSuggestions++;
    public void DisableButtonsOnLetterFrame() => ButtonsEnabled = false;
    public void EnableButtonsOnLetterFrame() => ButtonsEnabled = true;
    public float getUpperContentsHeightRatio() => UpperContentsHeightRatio;
    public void SetCorrectCircleLayout(float relative_width, float offset_x, float offset_y) => CorrectCircleLayout = (relative_width, offset_x, offset_y);

    public IEnumerable<string> HintKeys => Hints.Select(h => h.Key);
}
