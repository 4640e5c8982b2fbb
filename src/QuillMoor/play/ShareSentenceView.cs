/*
 * Draws a sentence as centred rows of equal square cells, setting printed letters in a font and
 * tracing handwritten strokes into the blanks. ShareImageLoader fills Pieces from the question
 * plate and passes the strokes through SetLetters; the two meet only at paint time, when the nth
 * blank takes the nth stroke list. PaintUi works out the cell size from the whole sentence on each
 * paint, then walks the pieces once and hands each blank's strokes to drawLetter.
 */
using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Play;

/// <summary>
/// The solved sentence of the share picture: its letters in the plate's font, and in each blank the
/// player's own strokes, fitted into the blank's square.
/// </summary>
public sealed class ShareSentenceView() : UiDrawable("ShareSentence")
{
    /// <summary>A letter of the sentence ("\n" ends a line), or a blank (Ink not null) for a written letter.</summary>
    public sealed record Piece(string Text, IReadOnlyList<IReadOnlyList<Vector2>>? Ink);

    public IReadOnlyList<Piece> Pieces { get; set; } = [];
    IReadOnlyList<IReadOnlyList<IReadOnlyList<Vector2>>> letters = [];

    /// <summary>
    /// Keeps one entry per blank in sentence order; an unwritten letter needs an empty entry, or
    /// later ink moves into the wrong blank.
    /// </summary>
    public void SetLetters(IReadOnlyList<IReadOnlyList<IReadOnlyList<Vector2>>> strokes_per_letter) => letters = strokes_per_letter;

    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        var area = paint.Pixels;
        var lines = Pieces.Count(p => p.Text == "\n");
        // Rows are counted by their "\n" pieces, so a sentence without one draws nothing, and the
        // last row needs its own.
        if (Pieces.Count == 0 || lines == 0) return;
        var longest = 1;
        var run = 0;
        foreach (var piece in Pieces)
        {
            run = piece.Text == "\n" ? 0 : run + 1;
            longest = Math.Max(longest, run);
        }
        // The tighter direction sets the cell, with a tenth of a cell between rows: in 620 by 210
        // pixels, 10 letters and 2 rows give min(62, 95.4) = 62.
        var cell = MathF.Min(area.Width / longest, area.Height / lines / 1.1f);
        using var font = new SKFont(Fonts.Regular.Typeface, cell * 0.86f);
        using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        using var pen = new SKPaint { Color = new SKColor(0x22, 0x22, 0x22), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, StrokeWidth = cell * 0.08f };
        using var blankEdge = new SKPaint { Color = new SKColor(0xCC, 0xCC, 0xCC), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
        var y = area.MidY - lines * cell * 1.1f / 2;
        var x = 0f;
        var lineStart = 0;
        var blank = 0;
        for (var i = 0; i < Pieces.Count; i++)
        {
            if (i == lineStart)
            {
                var count = 0;
                for (var j = i; j < Pieces.Count && Pieces[j].Text != "\n"; j++) count++;
                x = area.MidX - count * cell / 2;
            }
            var piece = Pieces[i];
            if (piece.Text == "\n")
            {
                y += cell * 1.1f;
                lineStart = i + 1;
                continue;
            }
            var box = SKRect.Create(x, y, cell, cell);
            if (piece.Ink != null)
            {
                // Ink only marks the piece as a blank; the strokes come from letters, and a blank
                // beyond that list stays an empty box.
                canvas.DrawRect(box, blankEdge);
                if (blank < letters.Count) drawLetter(canvas, letters[blank], box, pen);
                blank++;
            }
            else canvas.DrawText(piece.Text, box.MidX, box.Bottom - cell * 0.18f, SKTextAlign.Center, font, ink);
            x += cell;
        }
    }

    /// <summary>The strokes fitted into the box by their own extent (y up in the frame, down on screen).</summary>
    static void drawLetter(SKCanvas canvas, IReadOnlyList<IReadOnlyList<Vector2>> strokes, SKRect box, SKPaint pen)
    {
        var points = strokes.SelectMany(s => s).ToList();
        if (points.Count == 0) return;
        var min = new Vector2(points.Min(p => p.X), points.Min(p => p.Y));
        var max = new Vector2(points.Max(p => p.X), points.Max(p => p.Y));
        // The floor avoids dividing by zero when all points coincide.
        var extent = MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y), 1e-3f);
        // The longer side fills 80% of the box: an extent of 200 in a 62 pixel box gives 0.248.
        var scale = box.Width * 0.8f / extent;
        var centre = (min + max) / 2;
        foreach (var stroke in strokes)
        {
            // A single point makes no line, though it still counted towards the extent.
            if (stroke.Count < 2) continue;
            using var builder = new SKPathBuilder();
            for (var i = 0; i < stroke.Count; i++)
            {
                var p = new SKPoint(box.MidX + (stroke[i].X - centre.X) * scale, box.MidY - (stroke[i].Y - centre.Y) * scale);
                if (i == 0) builder.MoveTo(p);
                else builder.LineTo(p);
            }
            using var path = builder.Detach();
            canvas.DrawPath(path, pen);
        }
    }
}
