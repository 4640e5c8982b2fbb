/*
 * Shows a grade's picture with a caption and an OK button. One shared dialog is reused, so Setup
 * must run before it is opened: it fills the picture and stores the flag that OnDialogOpened reads
 * to choose the caption's animation.
 */
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Pictures;

/// <summary>The grade picture in a dialog, with an OK button and the completion caption.</summary>
public sealed class TileImageDialog : Dialog
{
    public readonly PushButton OkButton;
    public readonly GradeCompletionImage GradeCompletionImage;
    public readonly CompletionText CompletionText;
    public bool justAllKanjisMastered;

    /// <summary>The game's one grade picture dialog, shown after a course and from course selection.</summary>
    public static TileImageDialog Instance { get; set; } = null!;

    public TileImageDialog() : base("TileImageDialog", new Vector2(680, 820))
    {
        GradeCompletionImage = Card.AddChild(new GradeCompletionImage { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(0, -40), SizeDelta = new Vector2(620, 620) });
        CompletionText = Card.AddChild(new CompletionText { AnchoredPosition = new Vector2(0, 80) });
        OkButton = DialogButtons.Add(Card, "OkButton", "OK", ShellLooks.YesFace);
        OkButton.OnClickedHandler = Close;
    }

    /// <summary>
    /// Replaces what the previous use left behind, including the close handler; a null handler
    /// clears the old one.
    /// </summary>
    public void Setup(Grade grade, string kanjis_just_mastered, string kanjis_just_half_mastered, bool just_all_kanjis_mastered, Action? on_closed_handler)
    {
        GradeCompletionImage.Setup(grade, kanjis_just_mastered, kanjis_just_half_mastered);
        CompletionText.SetText(grade);
        justAllKanjisMastered = just_all_kanjis_mastered;
        OnDialogClosedHandler = on_closed_handler;
        // A grade completed just now starts with its caption hidden, so that OnDialogOpened can
        // animate it in. One completed earlier shows it at once, and an unfinished grade keeps it
        // hidden.
        if (just_all_kanjis_mastered || !SettingManager.Instance.IsAllKanjisInGradeMastered(grade)) CompletionText.Disappear();
        else CompletionText.Appear();
    }

    public override void OnDialogOpened()
    {
        base.OnDialogOpened();
        GradeCompletionImage.OnShown();
        if (justAllKanjisMastered) CompletionText.AppearWithAnimation();
    }
}
