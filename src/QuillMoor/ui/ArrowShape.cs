/*
 * Paints a solid triangle with softened corners, sized from the shorter side of the rectangle and
 * centred in it, so a long rectangle doesn't stretch it. The direction becomes a unit axis, and
 * one set of corner offsets is turned onto that axis.
 */
using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Ui;

/// <summary>A rounded triangle pointing left, right, up or down, filling its rectangle.</summary>
public sealed class ArrowShape(string name = "Arrow") : UiDrawable(name)
{
    public enum Direction { Left, Right, Up, Down }

    public Direction PointsTo { get; set; } = Direction.Right;

    /// <summary>
    /// A two-way view of the direction: false is also read for Up and Down, while setting false
    /// picks Left.
    /// </summary>
    public bool PointsRight
    {
        get => PointsTo == Direction.Right;
        set => PointsTo = value ? Direction.Right : Direction.Left;
    }

    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        var r = paint.Pixels;
        var s = MathF.Min(r.Width, r.Height) * 0.5f;
        // The tip along the pointing axis, the base across it; pixels run y down.
        var (ax, ay) = PointsTo switch
        {
            Direction.Left => (-1f, 0f),
            Direction.Up => (0f, -1f),
            Direction.Down => (0f, 1f),
            _ => (1f, 0f),
        };
        // For Up the axis is (0, -1), so along 10 and across 4 land 4 right of the centre and 10
        // above it.
        SKPoint at(float along, float across) => new(r.MidX + ax * along - ay * across, r.MidY + ay * along + ax * across);
        using var builder = new SKPathBuilder();
        builder.MoveTo(at(s * 0.75f, 0));
        builder.LineTo(at(-s * 0.45f, -s * 0.8f));
        builder.LineTo(at(-s * 0.45f, s * 0.8f));
        builder.Close();
        using var path = builder.Detach();
        using var fill = new SKPaint { IsAntialias = true, Color = TintWithOpacity(paint) };
        // The round-joined stroke reaches 0.15 s past the path, which rounds the corners and puts
        // the tip at 0.9 s, still inside the rectangle.
        using var round = new SKPaint { IsAntialias = true, Color = TintWithOpacity(paint), Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.3f, StrokeJoin = SKStrokeJoin.Round };
        canvas.DrawPath(path, round);
        canvas.DrawPath(path, fill);
    }
}
