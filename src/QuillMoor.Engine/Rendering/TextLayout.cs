/*
 * Turns styled text runs into positioned glyph blobs for drawing. Build splits the runs at new
 * lines, shapes each piece through Shape, then makes two passes: one adds up the total height so
 * the vertical alignment can fix the top, the other places the pieces from left to right and grows
 * Bounds. The lines, shaped pieces, ascents and descents are parallel lists sharing one index. The
 * finished layout owns its blobs until Dispose.
 */
using SkiaSharp;

namespace QuillMoor.Engine;

public enum HorizontalAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// Shaped text ready to draw: rich runs broken at new lines, each run shaped with HarfBuzz into
/// a text blob, lines placed by the alignment around the origin (y down). Built once per change
/// of text or style, so drawing costs only the blobs.
/// </summary>
public sealed class TextLayout : IDisposable
{
    public readonly record struct PlacedRun(SKTextBlob Blob, SKColorF? Color, float X, float Baseline);

    readonly List<PlacedRun> runs = new();

    public IReadOnlyList<PlacedRun> Runs => runs;
    public SKRect Bounds { get; private set; }

    public static TextLayout Build(IReadOnlyList<TextRun> textRuns, float fontSize, bool bold,
        HorizontalAlign horizontal, VerticalAlign vertical, float lineSpacing = 1.25f)
    {
        var layout = new TextLayout();
        var lines = SplitLines(textRuns);
        // The inner ToList matters: the pieces are walked several times below, and a lazy query
        // would shape the text and create new blobs on each walk.
        var shaped = lines.Select(line => line.Select(run => Shape(run, fontSize, bold)).ToList()).ToList();
        // A line's box runs from its highest ascent to its lowest descent; lines follow each other
        // at lineSpacing times that box.
        var ascents = shaped.Select(p => p.Count == 0 ? EmptyLine(fontSize).Ascent : p.Max(x => x.Ascent)).ToList();
        var descents = shaped.Select(p => p.Count == 0 ? EmptyLine(fontSize).Descent : p.Max(x => x.Descent)).ToList();
        var totalHeight = 0f;
        // Spacing follows every line but the last. Two boxes of 20 at 1.25 give 25 + 20 = 45, so
        // Middle starts at -22.5 and the second line ends at 22.5.
        for (var l = 0; l < lines.Count; l++)
            totalHeight += (ascents[l] + descents[l]) * (l + 1 < lines.Count ? lineSpacing : 1f);
        var top = vertical switch { VerticalAlign.Top => 0f, VerticalAlign.Middle => -totalHeight / 2, _ => -totalHeight };
        var bounds = SKRect.Empty;
        var y = top;
        for (var l = 0; l < lines.Count; l++)
        {
            var pieces = shaped[l];
            var width = pieces.Sum(p => p.Width);
            var x = horizontal switch { HorizontalAlign.Left => 0f, HorizontalAlign.Center => -width / 2, _ => -width };
            var box = ascents[l] + descents[l];
            var lineBounds = new SKRect(x, y, x + width, y + box);
            bounds = bounds.IsEmpty ? lineBounds : SKRect.Union(bounds, lineBounds);
            foreach (var piece in pieces)
            {
                // Pieces of different sizes share one baseline, set by the line's highest ascent.
                // A piece without a blob is not stored, but its width still moves x.
                if (piece.Blob != null) layout.runs.Add(new PlacedRun(piece.Blob, piece.Color, x, y + ascents[l]));
                x += piece.Width;
            }
            y += box * lineSpacing;
        }
        layout.Bounds = bounds;
        return layout;
    }

    /// <summary>
    /// Gives a line without pieces its height, so blank lines keep their room. Skia's ascent is
    /// negative above the baseline, hence the sign change.
    /// </summary>
    static (float Ascent, float Descent) EmptyLine(float fontSize)
    {
        using var font = new SKFont(Fonts.Regular.Typeface, fontSize);
        return (-font.Metrics.Ascent, font.Metrics.Descent);
    }

    static List<List<TextRun>> SplitLines(IReadOnlyList<TextRun> textRuns)
    {
        // Starting with one open line lets consecutive runs continue on it; "a\n\nb" gives three
        // lines, the middle one empty.
        var lines = new List<List<TextRun>> { new() };
        foreach (var run in textRuns)
        {
            var parts = run.Text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                if (p > 0) lines.Add(new List<TextRun>());
                if (parts[p].Length > 0) lines[^1].Add(run with { Text = parts[p] });
            }
        }
        return lines;
    }

    readonly record struct ShapedPiece(SKTextBlob? Blob, SKColorF? Color, float Width, float Ascent, float Descent);

    static ShapedPiece Shape(TextRun run, float baseSize, bool baseBold)
    {
        var face = run.Bold || baseBold ? Fonts.SemiBold : Fonts.Regular;
        var size = run.Size ?? baseSize;
        using var font = new SKFont(face.Typeface, size) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };
        var ascent = -font.Metrics.Ascent;
        var descent = font.Metrics.Descent;
        if (face.Shaper == null) return new ShapedPiece(null, run.Color, 0, ascent, descent);
        SkiaSharp.HarfBuzz.SKShaper.Result result;
        // The face and its shaper are shared between layouts, so shaping on one face takes turns.
        lock (face) result = face.Shaper.Shape(run.Text, 0, 0, font);
        var count = result.Codepoints.Length;
        if (count == 0) return new ShapedPiece(null, run.Color, result.Width, ascent, descent);
        using var builder = new SKTextBlobBuilder();
        var buffer = builder.AllocatePositionedRun(font, count);
        var glyphs = buffer.Glyphs;
        var points = buffer.Positions;
        for (var i = 0; i < count; i++)
        {
            // After shaping, Codepoints holds glyph indices of this face, not characters.
            glyphs[i] = (ushort)result.Codepoints[i];
            points[i] = result.Points[i];
        }
        return new ShapedPiece(builder.Build(), run.Color, result.Width, ascent, descent);
    }

    public void Dispose()
    {
        foreach (var run in runs) run.Blob.Dispose();
        // Clearing the list makes a second Dispose harmless.
        runs.Clear();
    }
}
