using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor;

/// <summary>
/// An area that keeps its label inside it: a text too wide for it (a translation, a small window),
/// or a wrapped text with too many lines for its height (a long message), is drawn just small
/// enough to fit, and at its own size again once the text or the area allows.
/// </summary>
public sealed class FittingTextArea(string name) : UiRect(name)
{
    // A wrapped text is shrunk in a few steps: each smaller size also puts more words on a line.
    const int MaxWrappedSteps = 12;

    float ownSize, fittedSize;
    SKSize fittedArea = new(-1, -1);
    string fittedText = "";

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Children.OfType<UiLabel>().FirstOrDefault() is not { } label) return;
        // A size set from outside is the label's own size from then on.
        if (label.FontSize != fittedSize) ownSize = label.FontSize;
        var area = new SKSize(Size.X, Size.Y);
        if (label.Text == fittedText && area == fittedArea && label.FontSize == fittedSize) return;
        fittedText = label.Text;
        fittedArea = area;
        label.FontSize = ownSize;
        if (label.WrapWidth <= 0)
        {
            float textWidth = label.TextBounds.Width;
            if (textWidth > area.Width && area.Width > 0) label.FontSize = ownSize * area.Width / textWidth;
        }
        else
        {
            for (var step = 0; step < MaxWrappedSteps && area.Height > 0 && label.TextBounds.Height > area.Height; step++)
                label.FontSize *= Math.Clamp(MathF.Sqrt(area.Height / label.TextBounds.Height), 0.8f, 0.95f);
        }
        fittedSize = label.FontSize;
    }
}
