/*
 * Shows one place of the picker grid and passes presses on to the dialog that owns the selection.
 * Make builds the button, SetUp binds it to a kanji or an empty place, and RefreshSelection copies
 * the dialog's state into the button's look. A press does not change IsSelected here: the dialog
 * updates its selection and then refreshes the visible buttons.
 */
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Ui;

namespace QuillMoor.Courses;

/// <summary>A kanji of the picker: pressing it picks it or gives it back.</summary>
public sealed class KanjiSelectButton : PushButton
{
    public const string Tag = "KanjiSelBtn";

    public bool IsSelected;
    public bool IsHidden;
    public UiLabel KanjiText = null!;
    public UiRect SelectedImage = null!;
    public KanjiSelectDialog? kanjiSelectDialog;
    public string kanji = "";

    KanjiSelectButton() : base(Tag) { }

    /// <summary>
    /// Fills the fields declared with null!, which the private constructor leaves unset.
    /// Proportions follow the size: 100 gives a 60 font and a 40 tick.
    /// </summary>
    public static KanjiSelectButton Make(float size)
    {
        var button = Create(new KanjiSelectButton(), "", CourseLooks.KanjiFace, new Vector2(size, size), is3d: true, fontSize: size * 0.6f);
        button.KanjiText = button.Caption!;
        button.SelectedImage = button.Contents!.AddChild(new UiRect("SelectedImage"));
        button.SelectedImage.StretchToParent();
        button.SelectedImage.AddChild(new UiPanel("SelectedFace") { Color = CourseLooks.SelectedKanjiFace, CornerRadius = size * 0.3f, OutlineColor = CourseLooks.ClearedEdge, OutlineWidth = 5 });
        var tick = button.SelectedImage.AddChild(new UiRect("Tick") { AnchorMin = Vector2.One, AnchorMax = Vector2.One, SizeDelta = new Vector2(size * 0.4f, size * 0.4f), AnchoredPosition = new Vector2(-size * 0.12f, -size * 0.12f) });
        tick.AddChild(new CheckMarkShape { Color = new SKColor(0xF0, 0x5A, 0x46) });
        // The kanji stays on top of the picked face.
        button.KanjiText.Rect!.SetAsLastSibling();
        return button;
    }

    public void SetUp(KanjiSelectButtonParam param)
    {
        kanji = param.Kanji;
        IsHidden = param.IsHidden;
        kanjiSelectDialog = param.KanjiSelectDialog;
        // Set in both directions, so a button that stood for an empty place comes back when it is
        // bound to a kanji.
        Opacity = IsHidden ? 0 : 1;
        BlocksPointer = !IsHidden;
        Interactable = !IsHidden;
        // The old text and IsSelected may remain on an empty place; it is invisible, and
        // RefreshSelection skips it.
        if (IsHidden) return;
        KanjiText.Text = kanji;
        RefreshSelection();
    }

    /// <summary>Marked while picked; an unpicked kanji can be pressed only while more may be picked.</summary>
    public void RefreshSelection()
    {
        if (IsHidden || kanjiSelectDialog == null) return;
        IsSelected = kanjiSelectDialog.IsKanjiSeleted(kanji);
        SelectedImage.SetActive(IsSelected);
        // A picked kanji stays pressable at the limit so it can be given back. With a limit of
        // five and five picked, only those five respond; returning one enables the others again.
        if (IsSelected || kanjiSelectDialog.isMoreKanjiSelectable()) EnableInteraction();
        else DisableInteraction();
    }

    protected override void OnClicked()
    {
        base.OnClicked();
        kanjiSelectDialog?.OnKanjiButtonPressed(this);
    }
}
