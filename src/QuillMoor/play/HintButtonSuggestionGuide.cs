using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Play;

/// <summary>
/// A glowing ring that pulses around a panel button for a moment to draw the child's eye to it.
/// It is itself a button: a tap closes it, and whether it takes taps is whether it is open.
/// </summary>
public sealed class HintButtonSuggestionGuide : UiButton
{
    static readonly SKColor ringColor = new(0xFF, 0x9A, 0x2E);
    const float pulseSeconds = 0.5f;
    public float guideDisplayTime = 2;
    public bool IsAlreadyShown;
    const string closeCall = nameof(CloseIfNotClosed);

    public HintButtonSuggestionGuide(string name) : base(name)
    {
        // The outline alone: a transparent colour would fade the outline with it, and nothing would show.
        AddChild(new UiPanel("GuideRing") { Filled = false, OutlineColor = ringColor, OutlineWidth = 10 });
        ClickHandler = CloseIfNotClosed;
    }

    public bool IsOpen => Interactable;

    /// <summary>Placed over a button, a little larger than it.</summary>
    public void PlaceOver(UiRect button)
    {
        AnchorMin = button.AnchorMin;
        AnchorMax = button.AnchorMax;
        AnchoredPosition = button.AnchoredPosition;
        SizeDelta = button.SizeDelta * 1.35f;
        if (FindChildOfType<UiPanel>() is { } ring) ring.CornerRadius = SizeDelta.X / 2;
    }

    public void Init()
    {
        IsAlreadyShown = false;
        Interactable = false;
        CancelScheduled(closeCall);
        StopAllRoutines();
        SetActive(false);
    }

    public void Open()
    {
        IsAlreadyShown = true;
        SetActive(true);
        Interactable = true;
        StartRoutine(pulse());
        CancelScheduled(closeCall);
        Schedule(closeCall, guideDisplayTime, CloseIfNotClosed);
    }

    IEnumerator<object?> pulse()
    {
        for (float t = 0; Interactable; t += Scene?.Time.DeltaTime ?? 1f / 60)
        {
            float f = 0.5f - 0.5f * MathF.Cos(MathF.PI * 2 * t / pulseSeconds);
            SetUniformScale(1 + 0.12f * f);
            // Never faint: at its dimmest it still reads as orange on the paper.
            Opacity = 0.8f + 0.2f * f;
            yield return null;
        }
    }

    public void CloseIfNotClosed()
    {
        if (!Interactable) return;
        CancelScheduled(closeCall);
        Interactable = false;
        StartTransition(0.2f, true, f => Opacity *= 1 - f, () => SetActive(false));
    }
}
