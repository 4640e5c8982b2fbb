using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Text in Klee One, plain or with the rich subset of <see cref="RichText"/>. FontSize is in the
/// label's units: world units for world labels, pixels for screen-space ones. The text is shaped
/// once per change.
/// </summary>
public sealed class TextLabel(string name = "TextLabel") : Drawable(name)
{
    string text = "";
    bool rich = true;
    float fontSize = 0.5f;
    bool bold;
    HorizontalAlign horizontal = HorizontalAlign.Center;
    VerticalAlign vertical = VerticalAlign.Middle;
    TextLayout? layout;
    readonly SKPaint paint = new() { IsAntialias = true };
    readonly RasterCache cache = new();
    int version;
    SKColorF color = SKColors.Black;
    float outlineWidth;
    SKColorF outlineColor = SKColors.White;

    public string Text { get => text; set { if (text != value) { text = value; Invalidate(); } } }
    /// <summary>Whether tags in the text are read as styling (on by default).</summary>
    public bool RichTextEnabled { get => rich; set { rich = value; Invalidate(); } }
    public float FontSize { get => fontSize; set { fontSize = value; Invalidate(); } }
    /// <summary>Draws the whole label in the SemiBold face.</summary>
    public bool Bold { get => bold; set { bold = value; Invalidate(); } }
    public HorizontalAlign HorizontalAlign { get => horizontal; set { horizontal = value; Invalidate(); } }
    public VerticalAlign VerticalAlign { get => vertical; set { vertical = value; Invalidate(); } }
    public SKColorF Color { get => color; set { color = value; version++; } }
    /// <summary>A stroke drawn under the glyphs (width in the label's units; 0 for none).</summary>
    public float OutlineWidth { get => outlineWidth; set { outlineWidth = value; version++; } }
    public SKColorF OutlineColor { get => outlineColor; set { outlineColor = value; version++; } }

    /// <summary>The laid out text's box around the label's origin, y down, in the label's units.</summary>
    public SKRect Bounds => Layout().Bounds;

    TextLayout Layout() => layout ??= TextLayout.Build(
        rich ? RichText.Parse(text) : [new TextRun(text, false, null, null)], fontSize, bold, horizontal, vertical);

    void Invalidate()
    {
        layout?.Dispose();
        layout = null;
        version++;
    }

    public override void Paint(SKCanvas canvas, RenderContext context)
    {
        var laidOut = Layout();
        if (laidOut.Runs.Count == 0) return;
        ApplyScreenPlacement(canvas);
        if (!ScreenSpace) canvas.Scale(1, -1);
        var bounds = laidOut.Bounds;
        var pad = outlineWidth + fontSize * 0.5f;
        bounds.Inflate(pad, pad);
        cache.Draw(canvas, bounds, version, WorldOpacity, PaintText);
    }

    void PaintText(SKCanvas canvas)
    {
        var laidOut = Layout();
        if (outlineWidth > 0)
        {
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = outlineWidth * 2;
            paint.StrokeJoin = SKStrokeJoin.Round;
            paint.Color = outlineColor.ToSkColor();
            foreach (var run in laidOut.Runs) canvas.DrawText(run.Blob, run.X, run.Baseline, paint);
            paint.Style = SKPaintStyle.Fill;
        }
        foreach (var run in laidOut.Runs)
        {
            paint.Color = (run.Color ?? color).ToSkColor();
            canvas.DrawText(run.Blob, run.X, run.Baseline, paint);
        }
    }

    protected override void OnDestroyed()
    {
        Invalidate();
        cache.Dispose();
    }
}
