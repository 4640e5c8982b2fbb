using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Family;

/// <summary>The report page of one child drawn into its rectangle, at a size a parent reads at arm's length.</summary>
public sealed class ReportView() : UiDrawable("ReportView")
{
    /// <summary>Canvas units per report point.</summary>
    public const float UnitsPerPoint = 2.1f;

    public ReportPainter? Painter { get; set; }

    /// <summary>The height the report needs at a width, in canvas units.</summary>
    public float HeightFor(float width) => Painter == null ? 0 : Painter.Measure(width / UnitsPerPoint) * UnitsPerPoint;

    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        if (Painter == null) return;
        float scale = paint.PixelsPerUnit * UnitsPerPoint;
        canvas.Translate(paint.Pixels.Left, paint.Pixels.Top);
        canvas.Scale(scale);
        Painter.Paint(canvas, paint.Pixels.Width / scale);
    }
}
