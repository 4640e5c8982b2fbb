using QuillMoor.Engine;

namespace QuillMoor.Play;

/// <summary>
/// The plate and the frames are laid out for the view they were made in, so a window that changes
/// its shape gets them made again: the sentence on a new plate, the written letters moved to their
/// new blanks, and the letter being written starts over in a frame of the new size (its misses
/// still count). A letter in motion (opening, answered, leaving) is left to end first.
/// </summary>
public sealed partial class QuestionPanel
{
    const float relayoutDelay = 0.25f;
    const string relayoutCall = "relayoutQuestion";

    /// <summary>The view width the plate on screen was laid out for.</summary>
    float laidOutViewWidth;
    float seenViewWidth;
    bool isRelayoutDue;

    void followWindowSize(Camera camera)
    {
        if (camera.ViewWidth != seenViewWidth)
        {
            seenViewWidth = camera.ViewWidth;
            isRelayoutDue = false;
            // A dragged window edge sends many sizes: the last one counts.
            CancelScheduled(relayoutCall);
            Schedule(relayoutCall, relayoutDelay, () => isRelayoutDue = true);
        }
        if (isRelayoutDue && isWaitingForInk()) relayout(camera);
    }

    bool isWaitingForInk() =>
        CurrentQuestionPlate is { IsPlaying: false } && CurrentFrame is { IsDrawingEnabled: true, LetterPathChecker: { } checker } && !checker.HasFinishedAllStrokes();

    void relayout(Camera camera)
    {
        isRelayoutDue = false;
        if (camera.ViewWidth == laidOutViewWidth || QuestionLoader.GetCurrentQuestion() is not { } question) return;
        var old = CurrentQuestionPlate!;
        int current = old.CurrentBlankIndex;
        int misses = CurrentFrame?.PathDrawer?.MissedScore ?? 0;
        for (int i = current; i < letterFrames.Count; i++) letterFrames[i].Destroy();
        letterFrames.RemoveRange(current, letterFrames.Count - current);
        hintMessage?.Destroy();
        hintMessage = null;
        HintButtonSuggestionGuide.CloseIfNotClosed();
        PenButtonSuggestionGuide.CloseIfNotClosed();
        foreach (var button in new[] { HintButton, PenButton, EraseButton }) button.SetActive(false);
        IsEraseButtonUsable = false;
        old.Destroy();

        addQuestionPlate();
        var plate = CurrentQuestionPlate!;
        plate.Setup(question);
        plate.CurrentBlankIndex = current;
        plate.OnPlateShownHandler = () =>
        {
            addLetterFrames();
            CurrentFrame?.PathDrawer?.CarryOverMisses(misses);
            setupNextLetterInQuestion();
        };
        // Already in its place: no entrance.
        plate.OnAppearCompleted();
        plate.OnPlateShownHandler = onQuestionShown;
        Log.Info($"Question laid out again for a {camera.PixelWidth}x{camera.PixelHeight} view");
    }
}
