using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Ui;

/// <summary>The answer buttons along the bottom of a dialog card, centred in a row.</summary>
public static class DialogButtons
{
    public static readonly Vector2 Size = new(176, 96);
    public const float Gap = 22;
    const float bottom = 40;

    public static PushButton Add(UiRect card, string name, string captionKey, SKColor face)
    {
        var button = card.AddChild(PushButton.Create(name, captionKey, face, Size, is3d: true));
        button.AnchorMin = button.AnchorMax = new Vector2(0.5f, 0);
        button.Pivot = new Vector2(0.5f, 0);
        button.AnchoredPosition = new Vector2(0, bottom);
        return button;
    }

    /// <summary>Centres the shown buttons side by side, in the given order, each as wide as it was made.</summary>
    public static void LayOut(params PushButton[] buttons)
    {
        var shown = buttons.Where(b => b.ActiveSelf).ToList();
        var total = shown.Sum(b => b.SizeDelta.X) + Math.Max(0, shown.Count - 1) * Gap;
        var x = -total / 2;
        foreach (var button in shown)
        {
            button.AnchoredPosition = new Vector2(x + button.SizeDelta.X / 2, bottom);
            x += button.SizeDelta.X + Gap;
        }
    }
}
