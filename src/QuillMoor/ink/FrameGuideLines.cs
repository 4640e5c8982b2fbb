using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Ink;

/// <summary>
/// The dotted guides of a letter frame, its square and centre cross, as one shape: six lines of
/// round-capped dashes. The dashes' centre lines are laid once for the frame's size and their
/// outline once per width, so a frame that moves or fades redraws a single path instead of a
/// picture or a hundred small ones.
/// </summary>
public sealed class FrameGuideLines() : Drawable("FrameGuideLines")
{
    /// <summary>Dashes on each of the six lines.</summary>
    public const int DashesPerLine = 24;
    /// <summary>The share of each dash's slot left empty, half before and half after it.</summary>
    const float spaceRatio = 0.5f;
    readonly SKPathBuilder builder = new();
    SKPath centreLines = new();
    SKPath outline = new();
    readonly SKPaint strokePaint = new() { Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
    readonly SKPaint fillPaint = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    float outlineWidth = float.NaN;

    public SKColorF Color { get; set; } = new SKColor(0xD0, 0x4A, 0x3A);
    /// <summary>Each dash's width, in the guide lines' own units.</summary>
    public float Width { get; set; } = 0.03f;
    /// <summary>Half the side of the square, in the guide lines' own units.</summary>
    public float HalfSide { get; private set; }
    public int DashCount { get; private set; }

    /// <summary>Lays the dashes on a square of the side, centred on the object.</summary>
    public void Build(float side)
    {
        float a = side / 2;
        HalfSide = a;
        builder.Reset();
        DashCount = 0;
        addLine(new(-a, a), new(a, a));
        addLine(new(a, a), new(a, -a));
        addLine(new(a, -a), new(-a, -a));
        addLine(new(-a, -a), new(-a, a));
        addLine(new(0, a), new(0, -a));
        addLine(new(-a, 0), new(a, 0));
        centreLines.Dispose();
        centreLines = builder.Detach();
        outlineWidth = float.NaN;
    }

    void addLine(SKPoint start, SKPoint end)
    {
        var d = new SKPoint((end.X - start.X) / DashesPerLine, (end.Y - start.Y) / DashesPerLine);
        for (int i = 0; i < DashesPerLine; i++)
        {
            float from = i + spaceRatio / 2, to = i + 1 - spaceRatio / 2;
            builder.MoveTo(start.X + d.X * from, start.Y + d.Y * from);
            builder.LineTo(start.X + d.X * to, start.Y + d.Y * to);
            DashCount++;
        }
    }

    public override void Paint(SKCanvas canvas, RenderContext context)
    {
        if (DashCount == 0 || Width <= 0) return;
        if (outlineWidth != Width)
        {
            strokePaint.StrokeWidth = Width;
            builder.Reset();
            strokePaint.GetFillPath(centreLines, builder);
            outline.Dispose();
            outline = builder.Detach();
            outlineWidth = Width;
        }
        // The dashes never overlap, so one fill at the colour's alpha looks like each dash faded on its own.
        fillPaint.Color = Color.ToSkColor(WorldOpacity);
        canvas.DrawPath(outline, fillPaint);
    }

    protected override void OnDestroyed()
    {
        builder.Dispose();
        centreLines.Dispose();
        outline.Dispose();
        strokePaint.Dispose();
        fillPaint.Dispose();
    }
}
