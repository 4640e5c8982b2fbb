using QuillMoor.Engine;

namespace QuillMoor;

/// <summary>
/// An area that keeps its label inside it: a text too wide for it (a translation, a small window)
/// is drawn just small enough to fit, and at its own size again once the text or the area allows.
/// </summary>
public sealed class FittingTextArea(string name) : UiRect(name)
{
    float ownSize, fittedSize, fittedWidth = -1;
    string fittedText = "";

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Children.OfType<UiLabel>().FirstOrDefault() is not { WrapWidth: <= 0 } label) return;
        // A size set from outside is the label's own size from then on.
        if (label.FontSize != fittedSize) ownSize = label.FontSize;
        float width = Size.X;
        if (label.Text == fittedText && width == fittedWidth && label.FontSize == fittedSize) return;
        fittedText = label.Text;
        fittedWidth = width;
        label.FontSize = ownSize;
        float textWidth = label.TextBounds.Width;
        if (textWidth > width && width > 0) label.FontSize = ownSize * width / textWidth;
        fittedSize = label.FontSize;
    }
}
