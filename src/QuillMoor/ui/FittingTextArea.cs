using QuillMoor.Engine;

namespace QuillMoor.Ui;

/// <summary>
/// An area that keeps its label inside it: a text too wide for it (a translation, a small window)
/// is drawn just small enough to fit, and at its own size again once the text or the area allows.
/// A label that wraps keeps its wrap width and is made small enough for all its lines to fit the
/// area's height (a long list of readings, a long message).
/// </summary>
public sealed class FittingTextArea(string name) : UiRect(name)
{
    /// <summary>No smaller than this, whatever the text: past it a text is better cut than unreadable.</summary>
    public const float SmallestFontSize = 16;

    float ownSize, fittedSize;
    SkiaSharp.SKSize fittedArea = new(-1, -1);
    string fittedText = "";

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Children.OfType<UiLabel>().FirstOrDefault() is not { } label) return;
        // A size set from outside is the label's own size from then on.
        if (label.FontSize != fittedSize) ownSize = label.FontSize;
        var area = new SkiaSharp.SKSize(Size.X, Size.Y);
        if (label.Text == fittedText && area == fittedArea && label.FontSize == fittedSize) return;
        fittedText = label.Text;
        fittedArea = area;
        label.FontSize = ownSize;
        if (label.WrapWidth <= 0) fitWidth(label, area.Width);
        else fitHeight(label, area.Height);
        fittedSize = label.FontSize;
    }

    void fitWidth(UiLabel label, float width)
    {
        float textWidth = label.TextBounds.Width;
        if (textWidth > width && width > 0) label.FontSize = ownSize * width / textWidth;
    }

    void fitHeight(UiLabel label, float height)
    {
        if (height <= 0 || label.TextBounds.Height <= height) return;
        // The largest size whose lines fit: smaller type also puts more on each line.
        float low = SmallestFontSize, high = ownSize;
        for (var i = 0; i < 10; i++)
        {
            label.FontSize = (low + high) / 2;
            if (label.TextBounds.Height <= height) low = label.FontSize;
            else high = label.FontSize;
        }
        label.FontSize = low;
    }
}
