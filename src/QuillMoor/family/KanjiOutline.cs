using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Stroke;

namespace QuillMoor.Family;

/// <summary>
/// A kanji's brush marks from its reference file, grouped by counted stroke, in a unit square with y
/// downwards: for printing, not judging. Null for a kanji without a readable file.
/// </summary>
public sealed class KanjiOutline
{
    /// <summary>
    /// Each counted stroke: the outlines of its entries, where its pen starts, the way it first goes
    /// (a unit vector), and whether it begins as a sweep (a slanting stroke that thins out).
    /// </summary>
    public sealed record Kaku(SKPath Shape, SKPoint Head, SKPoint Way, bool IsSweep);

    public IReadOnlyList<Kaku> Strokes { get; }

    KanjiOutline(IReadOnlyList<Kaku> strokes) => Strokes = strokes;

    public static KanjiOutline? Load(string kanji, ResourceLoader resources)
    {
        if (kanji.Length == 0 || kanji.IndexOfAny(['/', '\\', '.']) >= 0) return null;
        var letter = resources.LoadText(LetterPathChecker.LetterFolder + kanji) is { } text ? LetterFileJson.ParseLetter(text, kanji) : null;
        if (letter == null || letter.StrokeEntries.Count == 0) return null;
        float half = MathF.Max(MathF.Abs(letter.Corner.X), MathF.Abs(letter.Corner.Y));
        if (half <= 0) return null;
        SKPoint toUnit(Vector2 p) => new(0.5f + p.X / (2 * half), 0.5f - p.Y / (2 * half));

        var kaku = new List<(List<SKPoint[]> Outlines, SKPoint Head, SKPoint Way, bool IsSweep)>();
        foreach (var entry in letter.StrokeEntries)
        {
            var shape = resources.LoadText(LetterPathChecker.StrokeFolder + entry.Name) is { } s ? LetterFileJson.ParseStroke(s, entry.Name) : null;
            if (shape == null || shape.Center.Count == 0)
            {
                Log.Error($"Stroke {entry.Name} of {kanji} could not be read; the printed letter lacks it");
                continue;
            }
            SKPoint place(Vector2 p)
            {
                var r = PathGate.RotateVector2(p, entry.Rotation);
                return toUnit(new Vector2(r.X * entry.Scale.X, r.Y * entry.Scale.Y) + entry.Offset);
            }
            var outline = shape.Contour.Count > 2 ? shape.Contour.Select(place).ToArray() : [];
            if (entry.IsConnectedToPrev && kaku.Count > 0) kaku[^1].Outlines.Add(outline);
            // The shape files are named by kind: "…_yoko", "…_tate", "…_naname_left" (a sweep) and so on.
            else kaku.Add(([outline], place(shape.Center[0]), wayOf(shape.Center.Select(place).ToList()), entry.Name.Contains("_naname", StringComparison.Ordinal)));
        }
        if (kaku.Count == 0) return null;
        return new KanjiOutline(kaku.Select(k => new Kaku(pathOf(k.Outlines), k.Head, k.Way, k.IsSweep)).ToList());
    }

    /// <summary>From the head to the first point a tenth of the box away (or the tail).</summary>
    static SKPoint wayOf(List<SKPoint> centre)
    {
        var head = centre[0];
        var to = centre.FirstOrDefault(p => SKPoint.Distance(p, head) >= 0.1f, centre[^1]);
        var d = to - head;
        var length = d.Length;
        return length > 0 ? new SKPoint(d.X / length, d.Y / length) : new SKPoint(0, 1);
    }

    static SKPath pathOf(List<SKPoint[]> outlines)
    {
        using var builder = new SKPathBuilder();
        foreach (var outline in outlines.Where(o => o.Length > 2))
        {
            builder.MoveTo(outline[0]);
            foreach (var p in outline.Skip(1)) builder.LineTo(p);
            builder.Close();
        }
        return builder.Detach();
    }

    /// <summary>The first strokes (count of them) filled into the box.</summary>
    public void Draw(SKCanvas canvas, SKRect box, SKColor colour, int count = int.MaxValue)
    {
        using var paint = new SKPaint { Color = colour, IsAntialias = true, Style = SKPaintStyle.Fill };
        canvas.Save();
        canvas.Translate(box.Left, box.Top);
        canvas.Scale(box.Width, box.Height);
        foreach (var kaku in Strokes.Take(count)) canvas.DrawPath(kaku.Shape, paint);
        canvas.Restore();
    }
}
