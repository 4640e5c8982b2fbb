using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Play;
using QuillMoor.Pictures;

namespace QuillMoor.ContentChecker;

/// <summary>
/// Contact sheets for looking at the pictures: pages of 20 drawn pictures, each with its name, its
/// sentence, its note and its scene below it. Pictures are composed from the scene columns as they
/// stand, so an edit shows before the scene files are rebuilt.
/// </summary>
public static class PictureSheet
{
    const int columns = 4, rowsPerPage = 5, pictureWidth = 320, pictureHeight = 240, textHeight = 86, gap = 12;

    /// <summary>The rows whose names start with the prefix, every step-th one.</summary>
    public static List<PictureRow> ByPrefix(ContentPaths paths, string prefix, int step) =>
        PictureBuild.Rows(paths, []).Where(r => r.Name.StartsWith(prefix, StringComparison.Ordinal))
            .Where((_, i) => i % Math.Max(1, step) == 0).ToList();

    /// <summary>
    /// The rows of a list: each line a picture name ("g6_4e26_1") or a scene of its own
    /// ("river: child-sitting/in/canoe"); blank lines and lines starting with '#' are skipped.
    /// A name no row has is an error.
    /// </summary>
    public static List<PictureRow> ByList(ContentPaths paths, IEnumerable<string> lines, List<Finding> findings)
    {
        var byName = PictureBuild.Rows(paths, findings).GroupBy(r => r.Name).ToDictionary(g => g.Key, g => g.First());
        var rows = new List<PictureRow>();
        var n = 0;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            n++;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.Contains(':')) rows.Add(new PictureRow(PictureBuild.MainFolder, $"list_{n}", line, "", $"list:{n}"));
            else if (byName.TryGetValue(line, out var row)) rows.Add(row);
            else findings.Add(new Finding(Severity.Error, $"list:{n}", $"no picture named {line}"));
        }
        return rows;
    }

    /// <summary>Writes pages of the rows as PNG files named NAME001.png ...; returns the files.</summary>
    public static List<string> Write(ContentPaths paths, IReadOnlyList<PictureRow> rows, string out_folder, string name)
    {
        var pictures = new RewardPictures(new ResourceLoader(paths.ResourcesFolder));
        Directory.CreateDirectory(out_folder);
        var pages = new List<string>();
        using var font = new SKFont(Fonts.Regular.Typeface, 15);
        using var small = new SKFont(Fonts.Regular.Typeface, 12);
        using var ink = new SKPaint { Color = new SKColor(0x33, 0x33, 0x33), IsAntialias = true };
        using var grey = new SKPaint { Color = new SKColor(0x88, 0x88, 0x88), IsAntialias = true };
        using var warning = new SKPaint { Color = new SKColor(0xD0, 0x30, 0x30), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        for (var start = 0; start < rows.Count; start += columns * rowsPerPage)
        {
            var page = rows.Skip(start).Take(columns * rowsPerPage).ToList();
            var width = columns * (pictureWidth + gap) + gap;
            var height = rowsPerPage * (pictureHeight + textHeight + gap) + gap;
            using var surface = SKSurface.Create(new SKImageInfo(width, height));
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.White);
            for (var i = 0; i < page.Count; i++)
            {
                var row = page[i];
                var x = gap + i % columns * (pictureWidth + gap);
                var y = gap + i / columns * (pictureHeight + textHeight + gap);
                var square = row.Folder == PictureBuild.GradeFolder;
                var w = square ? pictureHeight : pictureWidth;
                var scene = SceneText.Parse(row.Scene, out var error);
                canvas.Save();
                canvas.ClipRect(SKRect.Create(x, y, w, pictureHeight));
                canvas.Translate(x, y);
                if (scene != null) pictures.Draw(canvas, SceneComposer.Compose(MotifCatalog.Load(paths), row.Name, scene, PictureBuild.AspectOf(row)).Scene, w, pictureHeight);
                canvas.Restore();
                if (scene == null || SceneLayoutCheck.Faults(MotifCatalog.Load(paths), row.Name, scene, PictureBuild.AspectOf(row)).Count > 0)
                    canvas.DrawRect(SKRect.Create(x, y, w, pictureHeight), warning);
                canvas.DrawText(row.Name, x, y + pictureHeight + 15, SKTextAlign.Left, small, grey);
                var sentence = row.Sentence;
                canvas.DrawText(sentence.Length > 21 ? sentence[..21] : sentence, x, y + pictureHeight + 33, SKTextAlign.Left, font, ink);
                if (sentence.Length > 21) canvas.DrawText(sentence[21..], x, y + pictureHeight + 50, SKTextAlign.Left, font, ink);
                var note = scene?.Note ?? error;
                canvas.DrawText(note.Length > 52 ? note[..52] : note, x, y + pictureHeight + 66, SKTextAlign.Left, small, ink);
                var layout = scene?.LayoutText ?? row.Scene;
                canvas.DrawText(layout.Length > 52 ? layout[..52] : layout, x, y + pictureHeight + 81, SKTextAlign.Left, small, grey);
            }
            var file = Path.Combine(out_folder, $"{name}{start / (columns * rowsPerPage) + 1:D3}.png");
            using (var data = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 100))
            using (var stream = File.Create(file))
                data.SaveTo(stream);
            pages.Add(file);
        }
        return pages;
    }
}
