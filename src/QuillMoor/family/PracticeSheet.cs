/*
 * Draws a PDF of handwriting practice, a block for each kanji, on the stream it is given. Write
 * loads the stroke outlines, splits the kanji into pages and calls block, which draws the large
 * letter, the build-up and the practice rows from top to bottom. Outlines come in a unit square
 * and are scaled into each box, whereas box sizes, numbers and text are in PDF points. A kanji
 * without an outline is drawn with the font instead and gets no stroke numbers or build-up.
 */
using System.Globalization;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Family;

/// <summary>
/// Practice sheets to print, three kanji a page: each large with its strokes numbered at their
/// starts, the build-up stroke by stroke, a row of pale letters to trace and a row of empty boxes,
/// all boxes with the cross guide lines, and the readings taught at school, in the game's font.
/// </summary>
public sealed class PracticeSheet(MenuStringManager menu, SKTypeface face, ResourceLoader resources, Func<string, (string On, string Kun)> readings)
{
    /// <summary>
    /// Also sets how tall a block is, and ParentPanel uses it for its limit of 12 kanji and its
    /// fallback choice.
    /// </summary>
    public const int KanjiPerPage = 3;
    const float margin = 36;
    /// <summary>
    /// An upper limit only. On both paper sizes the block's height decides: about 118.7 on A4 and
    /// 102 on Letter.
    /// </summary>
    const float maxBigBox = 124;
    const float stepBox = 34;
    const float practiceBox = 50;

    static readonly SKColor ink = new(0x26, 0x22, 0x1F);
    static readonly SKColor soft = new(0x80, 0x76, 0x6E);
    static readonly SKColor pale = new(0xD5, 0xD0, 0xCB);
    static readonly SKColor guide = new(0xC9, 0xB8, 0xA8);
    static readonly SKColor frame = new(0x9A, 0x8A, 0x7C);
    /// <summary>
    /// Used for the number discs and for the newly added stroke in the build-up, which ties the two
    /// together.
    /// </summary>
    static readonly SKColor number = new(0xD0, 0x3A, 0x2E);

    /// <summary>
    /// The caller owns the stream and must keep it open until this returns, as Close finishes the
    /// PDF.
    /// </summary>
    public void Write(Stream output, IReadOnlyList<string> kanji, string title, PaperSize paper)
    {
        var size = paper.Points();
        using var document = SKDocument.CreatePdf(output, new SKDocumentPdfMetadata { Title = title, Creator = "QuillMoor" });
        var letters = kanji.Select(k => (k, KanjiOutline.Load(k, resources))).ToList();
        // Math.Max gives an empty list one page with just the title. Four kanji make two pages: 0
        // and 3 are below 4, 6 is not.
        for (int page = 0; page * KanjiPerPage < Math.Max(1, letters.Count); page++)
        {
            var canvas = document.BeginPage(size.Width, size.Height);
            float width = size.Width - 2 * margin;
            text(canvas, title, margin, margin + 14, 15, soft);
            // The 30 is the title's strip. On A4 a block gets (842 - 72 - 30) / 3, about 246.7.
            // The large box then gives up two practice rows and 28 for gaps: 10 above them, 6
            // between and 12 before the next block.
            float blockHeight = (size.Height - 2 * margin - 30) / KanjiPerPage;
            var onPage = letters.Skip(page * KanjiPerPage).Take(KanjiPerPage).ToList();
            for (int i = 0; i < onPage.Count; i++)
                block(canvas, onPage[i].k, onPage[i].Item2, margin, margin + 30 + i * blockHeight, width, Math.Min(maxBigBox, blockHeight - 2 * practiceBox - 28));
            document.EndPage();
        }
        document.Close();
    }

    void block(SKCanvas canvas, string kanji, KanjiOutline? outline, float x, float y, float width, float bigBox)
    {
        var big = new SKRect(x, y, x + bigBox, y + bigBox);
        guidedBox(canvas, big);
        if (outline != null)
        {
            var inner = inset(big, 8);
            outline.Draw(canvas, inner, ink);
            // Shared by all of this letter's numbers, so that numberPlace can keep each clear of
            // the earlier ones.
            var placed = new List<SKPoint>();
            for (int k = 0; k < outline.Strokes.Count; k++) strokeNumber(canvas, inner, numberPlace(outline.Strokes[k], placed), k + 1);
        }
        else text(canvas, kanji, big.MidX, big.Bottom - 26, 92, ink, SKTextAlign.Center);

        // Readings, then the build-up, right of the large letter.
        float rx = big.Right + 16, rw = x + width - rx;
        var (on, kun) = readings(kanji);
        text(canvas, $"{menu.GetString("ON_YOMI")}: {on}", rx, y + 14, 12, ink);
        text(canvas, $"{menu.GetString("KUN_YOMI")}: {kun}", rx, y + 32, 12, ink);
        if (outline != null)
        {
            // The last box in a line needs no gap after it, hence the added 4. On A4 that is 392.3
            // / 38, so 10 boxes.
            int perLine = Math.Max(1, (int)((rw + 4) / (stepBox + 4)));
            for (int k = 0; k < outline.Strokes.Count; k++)
            {
                // Only the left and top count here; setting Size next moves the right and bottom
                // edges. With 10 to a line, k = 12 falls in the third column of the second line.
                var cell = new SKRect(rx + k % perLine * (stepBox + 4), y + 44 + k / perLine * (stepBox + 4), 0, 0);
                cell.Size = new SKSize(stepBox, stepBox);
                guidedBox(canvas, cell, thin: true);
                var inner = inset(cell, 3);
                // Draws the k strokes before this one, so none in the first box; stroke k itself
                // follows in drawOne.
                outline.Draw(canvas, inner, soft, k);
                // Saves the canvas and restores it at the end of each pass, undoing both the clip
                // and the scaling drawOne leaves behind. Without it the next box would land in the
                // wrong place.
                using var restore = new SKAutoCanvasRestore(canvas);
                // The stroke added in this box stands out.
                canvas.ClipRect(inner);
                drawOne(canvas, outline, inner, k);
            }
        }

        // A row to trace, then a row to write alone.
        int boxes = Math.Max(1, (int)(width / practiceBox));
        // Spreads the boxes over the width: on A4, 523 points hold 10 boxes, 52.3 apart.
        float step = width / boxes;
        for (int row = 0; row < 2; row++)
        {
            float top = big.Bottom + 10 + row * (practiceBox + 6);
            for (int i = 0; i < boxes; i++)
            {
                var cell = new SKRect(x + i * step, top, x + i * step + practiceBox, top + practiceBox);
                guidedBox(canvas, cell);
                if (row == 0)
                {
                    if (outline != null) outline.Draw(canvas, inset(cell, 4), pale);
                    else text(canvas, kanji, cell.MidX, cell.Bottom - 11, 38, pale, SKTextAlign.Center);
                }
            }
        }
    }

    /// <summary>
    /// Changes the canvas without restoring it, so the caller must save it first.
    /// </summary>
    static void drawOne(SKCanvas canvas, KanjiOutline outline, SKRect box, int index)
    {
        using var paint = new SKPaint { Color = number, IsAntialias = true };
        canvas.Translate(box.Left, box.Top);
        canvas.Scale(box.Width, box.Height);
        canvas.DrawPath(outline.Strokes[index].Shape, paint);
    }

    /// <summary>Just before the stroke's head, against its way; moved further back while it would cover an earlier number.</summary>
    static SKPoint numberPlace(KanjiOutline.Kaku kaku, List<SKPoint> placed)
    {
        // In the unit square: a stroke going straight down gets its number 0.08 above its head.
        var at = kaku.Head - new SKPoint(kaku.Way.X * 0.08f, kaku.Way.Y * 0.08f);
        // Each try also steps sideways, so numbers of strokes in one line can part: for a downward
        // stroke, 0.07 up and 0.05 left. After four tries the place is taken even if still close
        // to another.
        for (int tries = 0; tries < 4 && placed.Any(p => SKPoint.Distance(p, at) < 0.11f); tries++)
            at -= new SKPoint(kaku.Way.X * 0.07f + kaku.Way.Y * 0.05f, kaku.Way.Y * 0.07f - kaku.Way.X * 0.05f);
        placed.Add(at);
        return at;
    }

    void strokeNumber(SKCanvas canvas, SKRect box, SKPoint head, int n)
    {
        var at = new SKPoint(box.Left + head.X * box.Width, box.Top + head.Y * box.Height);
        using var disc = new SKPaint { Color = number.WithAlpha(230), IsAntialias = true };
        canvas.DrawCircle(at, 7.5f, disc);
        // The 3.6 lowers the digits so that size 10 figures sit in the middle of the disc.
        text(canvas, n.ToString(CultureInfo.InvariantCulture), at.X, at.Y + 3.6f, 10, SKColors.White, SKTextAlign.Center);
    }

    /// <summary>
    /// Needs a box more than twice as wide and high as the inset; the smallest use, 34 with 3,
    /// leaves 28.
    /// </summary>
    static SKRect inset(SKRect r, float by) => new(r.Left + by, r.Top + by, r.Right - by, r.Bottom - by);

    /// <summary>A square with the dashed cross through its middle, as in a writing frame.</summary>
    static void guidedBox(SKCanvas canvas, SKRect r, bool thin = false)
    {
        using var dash = SKPathEffect.CreateDash([3, 3], 0);
        using var cross = new SKPaint { Color = guide, StrokeWidth = thin ? 0.5f : 0.7f, Style = SKPaintStyle.Stroke, PathEffect = dash, IsAntialias = true };
        canvas.DrawLine(r.MidX, r.Top, r.MidX, r.Bottom, cross);
        canvas.DrawLine(r.Left, r.MidY, r.Right, r.MidY, cross);
        // The solid edge is drawn after the dashed cross and so covers the ends of its lines.
        using var edge = new SKPaint { Color = frame, StrokeWidth = thin ? 0.6f : 1, Style = SKPaintStyle.Stroke, IsAntialias = true };
        canvas.DrawRect(r, edge);
    }

    void text(SKCanvas canvas, string s, float x, float y, float size, SKColor colour, SKTextAlign align = SKTextAlign.Left)
    {
        using var font = new SKFont(face, size) { Subpixel = true };
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        TextOutline.Draw(canvas, s, x, y, align, font, paint);
    }
}
