using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Text laid into its rectangle, in Klee One, plain or with the rich subset of <see cref="RichText"/>
/// (&lt;b&gt;, &lt;color=…&gt;, &lt;size=…&gt;). The text is shaped once per change, in canvas
/// units, and scaled to the rectangle's pixels when drawn, so scale animations cost no reshaping.
/// </summary>
public sealed class UiLabel(string name = "Label") : UiDrawable(name)
{
    string text = "";
    float fontSize = 36;
    bool bold;
    bool rich = true;
    HorizontalAlign horizontal = HorizontalAlign.Center;
    VerticalAlign vertical = VerticalAlign.Middle;
    TextLayout? layout;
    float middleShift;
    float wrapWidth;

    public string Text { get => text; set { if (text != value) { text = value ?? ""; Invalidate(); } } }
    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; Invalidate(); } } }
    public bool Bold { get => bold; set { if (bold != value) { bold = value; Invalidate(); } } }
    /// <summary>Whether tags in the text are read as styling (on by default).</summary>
    public bool RichTextEnabled { get => rich; set { if (rich != value) { rich = value; Invalidate(); } } }
    public HorizontalAlign HorizontalAlign { get => horizontal; set { if (horizontal != value) { horizontal = value; Invalidate(); } } }
    public VerticalAlign VerticalAlign { get => vertical; set { if (vertical != value) { vertical = value; Invalidate(); } } }
    /// <summary>Canvas units a line of plain text may span before it breaks (0: never breaks); text with tags is not wrapped.</summary>
    public float WrapWidth { get => wrapWidth; set { if (wrapWidth != value) { wrapWidth = value; Invalidate(); } } }

    /// <summary>The laid out text's box in canvas units, around the anchor point the alignment picks.</summary>
    public SKRect TextBounds => Layout().Bounds;

    TextLayout Layout()
    {
        if (layout != null) return layout;
        var shown = wrapWidth > 0 && (!rich || !text.Contains('<')) ? TextWrap.Wrap(text, fontSize, bold, wrapWidth) : text;
        layout = TextLayout.Build(rich ? RichText.Parse(shown) : [new TextRun(shown, false, null, null)], fontSize, bold, horizontal, vertical);
        // The layout centres the line box, whose baseline sits a full ascent down; a button's
        // caption looks centred when the glyphs' ascent-to-descent span is, so move it up by the difference.
        using var font = new SKFont((bold ? Fonts.SemiBold : Fonts.Regular).Typeface, fontSize);
        var m = font.Metrics;
        middleShift = vertical == VerticalAlign.Middle ? fontSize / 2 + (m.Ascent - m.Descent) / 2 : 0;
        return layout;
    }

    void Invalidate()
    {
        layout?.Dispose();
        layout = null;
    }

    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        if (text.Length == 0) return;
        var laidOut = Layout();
        var r = paint.Pixels;
        var x = horizontal switch { HorizontalAlign.Left => r.Left, HorizontalAlign.Right => r.Right, _ => r.MidX };
        var y = vertical switch { VerticalAlign.Top => r.Top, VerticalAlign.Bottom => r.Bottom, _ => r.MidY + middleShift * paint.PixelsPerUnit };
        canvas.Translate(x, y);
        canvas.Scale(paint.PixelsPerUnit);
        var tint = TintWithOpacity(paint);
        using var ink = new SKPaint { IsAntialias = true };
        foreach (var run in laidOut.Runs)
        {
            ink.Color = run.Color is { } c ? c.ToSkColor(tint.Alpha / 255f) : tint;
            canvas.DrawText(run.Blob, run.X, run.Baseline, ink);
        }
    }

    protected override void OnDestroyed() => Invalidate();
}
