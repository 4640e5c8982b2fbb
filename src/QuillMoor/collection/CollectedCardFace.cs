/*
 * Paints a whole card in one PaintUi pass, back to front: face, edge, pressed shade, kanji, then
 * stars. Sizes come from the pixel rectangle or the pixels per unit, so the parts keep their
 * proportions when the card is zoomed. Star outlines come from starPath, whose cache is shared by
 * all cards.
 */
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Looks;

namespace QuillMoor.Collection;

/// <summary>
/// A collected card drawn in one go: the card, its kanji and its row of star marks. The list
/// scrolls hundreds of these, so a card is one drawable, not a dozen.
/// </summary>
public sealed class CollectedCardFace() : UiDrawable("CollectedCardFace")
{
    static readonly SKColor faceColor = new(0xFF, 0xFD, 0xF4);
    static readonly SKColor starOff = new(0xDD, 0xD4, 0xC8);
    /// <summary>
    /// Holds one path per radius for reuse, so a caller must neither dispose nor change the path it
    /// gets.
    /// </summary>
    static readonly Dictionary<int, SKPath> starPaths = new();

    public string Letter { get; set; } = "";
    /// <summary>How many star marks the card has room for, and how many are lit.</summary>
    public int StarCount { get; set; } = 5;
    public int StarsOn { get; set; }

    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        var r = paint.Pixels;
        var unit = paint.PixelsPerUnit;
        using var fill = new SKPaint { IsAntialias = true, Color = Faded(faceColor, paint.Opacity) };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 * unit, Color = Faded(ShellLooks.CardEdge, paint.Opacity) };
        var corner = 14 * unit;
        canvas.DrawRoundRect(r, corner, corner, fill);
        canvas.DrawRoundRect(r, corner, corner, edge);
        // A tint other than white darkens the finished face with a thin black layer, before the
        // kanji and stars go on top.
        if (StateTint != SKColors.White)
        {
            using var pressed = new SKPaint { IsAntialias = true, Color = Faded(new SKColor(0, 0, 0, 0x20), paint.Opacity) };
            canvas.DrawRoundRect(r, corner, corner, pressed);
        }

        using var font = new SKFont(Fonts.Regular.Typeface, r.Height * 0.46f);
        using var ink = new SKPaint { IsAntialias = true, Color = Faded(ShellLooks.Ink, paint.Opacity) };
        canvas.DrawText(Letter, r.MidX, r.Top + r.Height * 0.6f, SKTextAlign.Center, font, ink);

        // The row spans the middle 80% of the width. At 120 by 150 with 5 stars, step is 19.2 and
        // radius is min(9.2, 12) = 9.2; centres run from 21.6 to 98.4. Max keeps step finite when
        // StarCount is 0.
        var step = r.Width * 0.8f / Math.Max(1, StarCount);
        var radius = MathF.Min(step * 0.48f, r.Height * 0.08f);
        var path = starPath(radius);
        using var lit = new SKPaint { IsAntialias = true, Color = Faded(ShellLooks.StarGold, paint.Opacity) };
        using var dim = new SKPaint { IsAntialias = true, Color = Faded(starOff, paint.Opacity) };
        for (var i = 0; i < StarCount; i++)
        {
            canvas.Save();
            canvas.Translate(r.Left + r.Width * 0.1f + step * (i + 0.5f), r.Bottom - r.Height * 0.15f);
            canvas.DrawPath(path, i < StarsOn ? lit : dim);
            canvas.Restore();
        }
    }

    /// <summary>A five-pointed star around the origin, kept per whole-pixel radius.</summary>
    static SKPath starPath(float radius)
    {
        // The rounded key is also the drawn radius, so a cached path fits its key: 9.2 gives 9,
        // and 0.3 is raised to 1.
        var key = Math.Max(1, (int)MathF.Round(radius));
        lock (starPaths)
        {
            if (starPaths.TryGetValue(key, out var cached)) return cached;
            using var builder = new SKPathBuilder();
            for (var i = 0; i < 10; i++)
            {
                // Starts straight up, as y grows downwards, and turns 36 degrees a point; even
                // points lie on the full radius, odd ones at 0.48 of it. For key 9 the first point
                // is (0, -9).
                var angle = -MathF.PI / 2 + i * MathF.PI / 5;
                var rr = (i % 2 == 0 ? 1f : 0.48f) * key;
                var p = new SKPoint(rr * MathF.Cos(angle), rr * MathF.Sin(angle));
                if (i == 0) builder.MoveTo(p);
                else builder.LineTo(p);
            }
            builder.Close();
            return starPaths[key] = builder.Detach();
        }
    }
}
