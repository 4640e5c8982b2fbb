using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Ink;

namespace QuillMoor.Tests.Frame;

/// <summary>The frame's dotted square and cross, drawn as one shape.</summary>
public class FrameGuideLinesTests
{
    // A side of 8 units at 50 pixels a unit: slots of 1/3 unit (16.7 px), dashes half a slot long.
    const float side = 8, pixelsPerUnit = 50;
    const int size = 440;

    static SKBitmap draw(FrameGuideLines lines)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.SetMatrix(SKMatrix.CreateTranslation(size / 2f, size / 2f).PreConcat(SKMatrix.CreateScale(pixelsPerUnit, -pixelsPerUnit)));
        lines.Paint(canvas, new RenderContext(new Camera()));
        return bitmap;
    }

    static byte alphaAt(SKBitmap bitmap, float x, float y) =>
        bitmap.GetPixel((int)MathF.Floor(size / 2f + x * pixelsPerUnit), (int)MathF.Floor(size / 2f - y * pixelsPerUnit)).Alpha;

    [Fact]
    public void Each_of_the_six_lines_has_24_dashes_at_one_alpha_with_empty_gaps_and_an_open_centre()
    {
        var lines = new FrameGuideLines { Color = SKColors.Black, Width = 0.1f, Opacity = 0.5f };
        lines.Build(side);
        Assert.Equal(144, lines.DashCount);
        using var bitmap = draw(lines);
        float a = side / 2, slot = side / FrameGuideLines.DashesPerLine;
        // Points along each line at a share of its slots: the top, right, bottom and left edges and the cross.
        Func<float, (float X, float Y)>[] along =
        [
            s => (-a + s, a), s => (a, a - s), s => (a - s, -a), s => (-a, -a + s), s => (0, a - s), s => (-a + s, 0),
        ];
        foreach (var at in along)
            for (int i = 0; i < FrameGuideLines.DashesPerLine; i++)
            {
                var dash = at((i + 0.5f) * slot);
                Assert.InRange(alphaAt(bitmap, dash.X, dash.Y), 126, 130);
                if (i == 0) continue;
                var gap = at(i * slot);
                if (MathF.Abs(MathF.Abs(gap.X) - a) < 1e-3f && MathF.Abs(MathF.Abs(gap.Y) - a) < 1e-3f) continue;
                Assert.Equal(0, alphaAt(bitmap, gap.X, gap.Y));
            }
        Assert.Equal(0, alphaAt(bitmap, 0, 0));
    }

    [Fact]
    public void A_new_width_redraws_the_dashes_at_that_width()
    {
        var lines = new FrameGuideLines { Color = SKColors.Black, Width = 0.05f };
        lines.Build(side);
        float slot = side / FrameGuideLines.DashesPerLine;
        // Beside the middle of the first dash of the cross's horizontal line, 0.06 units off its centre line.
        float x = -side / 2 + 0.5f * slot, y = 0.06f;
        using (var thin = draw(lines)) Assert.Equal(0, alphaAt(thin, x, y));
        lines.Width = 0.2f;
        using (var wide = draw(lines)) Assert.Equal(255, alphaAt(wide, x, y));
        lines.Build(side / 2);
        using (var smaller = draw(lines)) Assert.Equal(0, alphaAt(smaller, -side / 2 + 0.5f * slot, side / 2));
    }
}
