/*
 * Renders built letter data to PNG sheets, eight tiles to a row, so that outlines, centre lines
 * and joins can be judged by eye. DrawGrades picks sample letters from the grade table and calls
 * Draw once per grade; Draw lays out the tiles and labels and calls drawLetter for each one. A
 * letter's file only lists its stroke entries, and drawLetter loads each entry's shape by name
 * from the Strokes folder. The resource files must therefore be built before this runs.
 */
using System.Numerics;
using System.Text.Json;
using SkiaSharp;

namespace QuillMoor.DataBuilder;

/// <summary>
/// Draws letters from the built resource files for a visual check: each outline filled, the centre
/// line on top, a dot where each entry begins (green for a new counted stroke, orange for a piece
/// joined to the previous one), hooks in red and sweeps in blue, borders as purple ticks.
/// </summary>
public static class ContactSheet
{
    const int cell = 190;
    const int columns = 8;
    const int labelHeight = 26;

    const string labelFont = "/usr/share/fonts/truetype/klee/KleeOne-SemiBold.ttf";

    /// <summary>One sheet per grade, gradeN.png, of letters spread evenly over the grade's table order.</summary>
    public static void DrawGrades(string resourcesRoot, string outDir, int perGrade)
    {
        // The font in the resource folder wins over the installed one; when neither file exists,
        // Draw falls back to the default typeface.
        var font = File.Exists(Path.Combine(resourcesRoot, "Fonts", "KleeOne-SemiBold.ttf")) ? Path.Combine(resourcesRoot, "Fonts", "KleeOne-SemiBold.ttf") : labelFont;
        using var grades = JsonDocument.Parse(File.ReadAllText(Path.Combine(resourcesRoot, "Questions", TableBuild.GradeFile)));
        Directory.CreateDirectory(outDir);
        int grade = 1;
        foreach (var entry in grades.RootElement.GetProperty("KanjiGradeEntries").EnumerateArray())
        {
            // Splitting by rune keeps a kanji outside the basic plane whole, where splitting by
            // char would give two halves.
            var letters = entry.GetProperty("Letters").GetString()!.EnumerateRunes().Select(r => r.ToString()).ToList();
            int count = Math.Min(perGrade, letters.Count);
            // Multiplying before dividing spreads the picks over the whole list: 24 of 80 letters
            // take indexes 0, 3, 6, 10 and so on up to 76. A step rounded down to 3 would stop at
            // 69.
            var pick = Enumerable.Range(0, count).Select(i => letters[i * letters.Count / count]).ToList();
            // The number in the file name counts the table's entries from 1 and is not read from
            // the entry, so the table has to be in grade order.
            Draw(resourcesRoot, pick, Path.Combine(outDir, $"grade{grade++}.png"), font);
        }
    }

    public static void Draw(string resourcesRoot, IReadOnlyList<string> letters, string pngPath, string fontPath)
    {
        // Rounds up so that a partly filled last row gets its space: 9 letters give 16 / 8 = 2
        // rows.
        int rows = (letters.Count + columns - 1) / columns;
        using var surface = SKSurface.Create(new SKImageInfo(columns * cell, rows * (cell + labelHeight)));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        using var typeface = File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : SKTypeface.Default;
        using var font = new SKFont(typeface, 20);
        using var small = new SKFont(SKTypeface.Default, 11);
        for (int i = 0; i < letters.Count; i++)
        {
            float x0 = i % columns * cell, y0 = i / columns * (cell + labelHeight);
            using var text = new SKPaint { Color = SKColors.Black, IsAntialias = true };
            var letterText = File.ReadAllText(Path.Combine(resourcesRoot, "LetterPaths", letters[i]));
            using var doc = JsonDocument.Parse(letterText);
            int entryCount = doc.RootElement.GetProperty("StrokeEntries").GetArrayLength();
            canvas.DrawText(letters[i], x0 + 6, y0 + 21, SKTextAlign.Left, font, text);
            canvas.DrawText($"{entryCount} entries", x0 + 36, y0 + 19, SKTextAlign.Left, small, text);
            drawLetter(canvas, resourcesRoot, doc.RootElement, x0, y0 + labelHeight);
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        using var file = File.Create(pngPath);
        data.SaveTo(file);
    }

    static void drawLetter(SKCanvas canvas, string resourcesRoot, JsonElement letter, float x0, float y0)
    {
        var corner = letter.GetProperty("Corner");
        float half = MathF.Abs(corner.GetProperty("x").GetSingle());
        // The letter's square reaches from -half to +half around the origin and is fitted to the
        // tile less 5 pixels on each side. With half = 1.5 the scale is 180 / 3 = 60 pixels per
        // unit, and the point (-1.5, 1.5) lands on the frame's top left corner. The y term is
        // subtracted because the canvas counts y downwards.
        float scale = (cell - 10) / (2 * half);
        SKPoint map(Vector2 p) => new(x0 + cell / 2f + p.X * scale, y0 + cell / 2f - p.Y * scale);

        using var frame = new SKPaint { Color = new SKColor(220, 220, 220), Style = SKPaintStyle.Stroke };
        canvas.DrawRect(x0 + 5, y0 + 5, cell - 10, cell - 10, frame);
        var entries = letter.GetProperty("StrokeEntries").EnumerateArray().ToList();
        // Holds one centre line per entry in entry order, so the border pass below can use the
        // same index for both lists.
        var centers = new List<List<Vector2>>();
        foreach (var entry in entries)
        {
            var name = entry.GetProperty("Name").GetString()!;
            using var shape = JsonDocument.Parse(File.ReadAllText(Path.Combine(resourcesRoot, "LetterPaths", "Strokes", name)));
            var center = points(shape.RootElement.GetProperty("Center"));
            var contour = points(shape.RootElement.GetProperty("Contour"));
            centers.Add(center);
            // The first match decides, so a name containing "hane" is red whatever else it
            // contains. The two sweep directions get different blues, and sweep pieces marked
            // "_cont" stay grey like plain strokes.
            var color = name.Contains("hane", StringComparison.Ordinal) ? new SKColor(230, 60, 60)
                : name.Contains("naname_left", StringComparison.Ordinal) && !name.Contains("_cont", StringComparison.Ordinal) ? new SKColor(60, 110, 230)
                : name.Contains("naname_right", StringComparison.Ordinal) && !name.Contains("_cont", StringComparison.Ordinal) ? new SKColor(40, 170, 230)
                : new SKColor(90, 90, 90);
            using var pathBuilder = new SKPathBuilder();
            pathBuilder.AddPoly(contour.Select(map).ToArray(), close: true);
            using var fill = new SKPaint { Color = color.WithAlpha(90), Style = SKPaintStyle.Fill, IsAntialias = true };
            using var edge = new SKPaint { Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = 1, IsAntialias = true };
            using var path = pathBuilder.Detach();
            canvas.DrawPath(path, fill);
            canvas.DrawPath(path, edge);
            using var line = new SKPaint { Color = SKColors.Black.WithAlpha(160), Style = SKPaintStyle.Stroke, StrokeWidth = 1, IsAntialias = true };
            for (int i = 1; i < center.Count; i++) canvas.DrawLine(map(center[i - 1]), map(center[i]), line);
            bool joined = entry.GetProperty("IsConnectedToPrev").GetBoolean();
            using var dot = new SKPaint { Color = joined ? new SKColor(255, 150, 0) : new SKColor(0, 160, 0), IsAntialias = true };
            canvas.DrawCircle(map(center[0]), joined ? 2.5f : 3.5f, dot);
        }
        using var border = new SKPaint { Color = new SKColor(160, 0, 200), Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, IsAntialias = true };
        // A second pass puts the borders above all the fills, which would otherwise cover those of
        // earlier entries. A circle marks a start border and a square an end border; an empty
        // array means none.
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].GetProperty("StartBorder").GetArrayLength() > 0) canvas.DrawCircle(map(centers[i][0]), 5, border);
            if (entries[i].GetProperty("EndBorder").GetArrayLength() > 0) canvas.DrawRect(SKRect.Create(map(centers[i][^1]).X - 4, map(centers[i][^1]).Y - 4, 8, 8), border);
        }
    }

    /// <summary>
    /// The list has to be filled here, because the shape document it reads from is disposed at the
    /// end of each loop turn while the centre points are used again afterwards.
    /// </summary>
    static List<Vector2> points(JsonElement array) =>
        array.EnumerateArray().Select(p => new Vector2(p.GetProperty("x").GetSingle(), p.GetProperty("y").GetSingle())).ToList();
}
