using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>The wide buttons of the account dialogs, one above another from the card's foot.</summary>
static class AccountDialogButtons
{
    static readonly Vector2 size = new(460, 96);
    const float step = 116;
    const float foot = 40;

    /// <summary>The button in row <paramref name="row"/>, 0 being the lowest.</summary>
    public static PushButton Add(UiRect card, string name, string captionKey, SKColor face, int row)
    {
        var button = card.AddChild(PushButton.Create(name, captionKey, face, size, is3d: true));
        button.AnchorMin = button.AnchorMax = new Vector2(0.5f, 0);
        button.Pivot = new Vector2(0.5f, 0);
        button.AnchoredPosition = new Vector2(0, foot + row * step);
        return button;
    }

    public static float HeightFor(int rows, float message) => foot + rows * step + message;
}
