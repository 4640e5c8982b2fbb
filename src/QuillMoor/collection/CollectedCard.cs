/*
 * Takes a pressed card out of the list and back again around the viewing of its kanji. OnPressed
 * claims the viewer, fills the detail card and calls SlideOut, whose move ends by opening that
 * card. SlideIn later plays the same path backwards and then calls OnCardShownHandler. SlideOut
 * has to run first, since it records the position and scale that SlideIn restores.
 */
using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Progress;
using QuillMoor.Sound;
using QuillMoor.Ui;

namespace QuillMoor.Collection;

/// <summary>A collected kanji as a card with its stars; pressed, it zooms and opens the kanji's detail.</summary>
public sealed class CollectedCard : UiButton, IKeyboardFocusable
{
    public const float zoomInTime = 0.15f;
    public const float zoomInScale = 2.0f;
    public const float widthRatioToCard = 0.8f;
    /// <summary>The card, its kanji and its star marks, drawn together.</summary>
    public readonly CollectedCardFace Face;
    /// <summary>
    /// Starts away from an ordinary count so that the first turnOnMasteredStars call is not
    /// skipped: with n = 0, 0 differs from 888 and the face is set.
    /// </summary>
    public int num_on_stars = 888;
    public Vector2 alignedPosition;
    public Vector3 alignedScale;
    public bool isBusy;
    public Action? OnCardShownHandler;
    public CardViewerPanel? Viewer;
    public CollectedCard() : base("CollectedCard")
    {
        SizeDelta = new Vector2(120, 150);
        Face = AddChild(new CollectedCardFace { StarCount = ParamTable.Instance.NumMaxMasteredStarsPerLetter });
        TargetGraphic = Face;
        ClickHandler = OnPressed;
        focusRing = AddChild(new FocusRing(18));
    }

    readonly FocusRing focusRing;

    // A filler keeps a row's places; it is no card to open.
    public bool CanTakeKeyboardFocus => Interactable;
    public bool HasKeyboardFocus => focusRing.ActiveSelf;
    public void ShowKeyboardFocus(bool focused) => focusRing.Show(focused);
    public void PressFromKeyboard() => OnPressed();

    public string Letter { get; private set; } = "";

    public void SetKanjiLetter(string letter)
    {
        Letter = letter;
        Face.Letter = letter;
        turnOnMasteredStars(SettingManager.Instance.GetCurrentPlayersNumKanjiStars(letter));
    }

    public void SetAsInvisibleFiller(bool is_filler)
    {
        Opacity = is_filler ? 0 : 1;
        Interactable = !is_filler;
    }

    public void turnOnMasteredStars(int n)
    {
        if (n == num_on_stars) return;
        num_on_stars = n;
        Face.StarsOn = n;
    }

    public void OnPressed()
    {
        // Cards with the same viewer share Viewer.IsBusy, which the detail card releases once it
        // has opened; isBusy holds this card until SlideIn has finished.
        if (Viewer == null || Viewer.IsBusy || isBusy) return;
        Viewer.IsBusy = true;
        Viewer.SetupKanjiDetailCard(Letter);
        SlideOut();
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Swoosh);
    }

    /// <summary>Up and larger over the list, then the detail card opens.</summary>
    public void SlideOut()
    {
        isBusy = true;
        Viewer!.SetCurrentCard(this);
        // Read before the transitions below start to change both values.
        alignedPosition = AnchoredPosition;
        alignedScale = LocalScale;
        SetAsLastSibling();
        ScaleTo(new Vector3(zoomInScale, zoomInScale, 1), zoomInTime, true);
        MoveTo(alignedPosition + new Vector2(0, 40), zoomInTime, true, Viewer.ShowKanjiDetailCard);
    }

    public void SlideIn()
    {
        ScaleTo(alignedScale, zoomInTime, true);
        // Only the move carries the callback, as the scale runs for the same zoomInTime. isBusy
        // drops before the handler runs, so the handler finds the card free.
        MoveTo(alignedPosition, zoomInTime, true, () =>
        {
            isBusy = false;
            Viewer?.ClearCurrentCard();
            OnCardShownHandler?.Invoke();
        });
    }

    public void MoveTo(Vector2 end_pos, float seconds, bool smoothing, Action? onMoveEnded)
    {
        // Captured once, so each step blends from a fixed start: from y 200 to 240, f = 0.5 gives
        // 220.
        var start = AnchoredPosition;
        StartTransition(seconds, smoothing, f => AnchoredPosition = start + (end_pos - start) * f, onMoveEnded);
    }

    public void ScaleTo(Vector3 end_scale, float seconds, bool smoothing)
    {
        var start = LocalScale;
        StartTransition(seconds, smoothing, f => LocalScale = start + (end_scale - start) * f);
    }
}
