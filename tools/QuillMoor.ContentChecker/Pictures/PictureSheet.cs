/*
 * Renders picture rows as PNG contact sheets for checking by eye. Write takes the rows from the
 * source columns through PictureBuild.Rows but loads the images from the resources folder, so a
 * changed scene shows its new picture only after PictureBuild.Write has run. Rows are filtered and
 * thinned first, then cut into pages of a fixed grid, each drawn on its own surface and saved
 * before the next begins.
 */
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.ContentChecker;

/// <summary>
/// Contact sheets for looking at the pictures: pages of 20 drawn pictures, each with its name,
/// its sentence and its scene beside it, as the game draws them from the committed resources.
/// </summary>
public static class PictureSheet
{
    const int columns = 4, rowsPerPage = 5, pictureWidth = 320, pictureHeight = 240, textHeight = 70, gap = 12;

    /// <summary>Writes pages of the pictures whose names start with the prefix, every step-th one; returns the files.</summary>
    public static List<string> Write(ContentPaths paths, string out_folder, string prefix, int step)
    {
        var findings = new List<Finding>();
        // The step counts the rows left by the prefix filter: step 3 keeps the 1st, 4th and 7th.
        // Zero or a negative step acts as 1, which also avoids a division by zero.
        var rows = PictureBuild.Rows(paths, findings).Where(r => r.Name.StartsWith(prefix, StringComparison.Ordinal))
            .Where((_, i) => i % Math.Max(1, step) == 0).ToList();
        var pictures = new RewardPictures(new ResourceLoader(paths.ResourcesFolder));
        Directory.CreateDirectory(out_folder);
        var pages = new List<string>();
        using var font = new SKFont(Fonts.Regular.Typeface, 15);
        using var small = new SKFont(Fonts.Regular.Typeface, 12);
        using var ink = new SKPaint { Color = new SKColor(0x33, 0x33, 0x33), IsAntialias = true };
        using var grey = new SKPaint { Color = new SKColor(0x88, 0x88, 0x88), IsAntialias = true };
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
                // Cells fill row by row, counted from 0: i = 5 is column 1 of row 1, so x = 12 +
                // 332 = 344 and y = 12 + 322 = 334.
                var x = gap + i % columns * (pictureWidth + gap);
                var y = gap + i / columns * (pictureHeight + textHeight + gap);
                var square = row.Folder == PictureBuild.GradeFolder;
                var image = pictures.Load($"{row.Folder}/{row.Name}", square ? pictureHeight : pictureWidth, pictureHeight);
                // A null image leaves the cell blank, but its captions are still drawn.
                if (image != null) canvas.DrawImage(image, x, y, SKSamplingOptions.Default);
                canvas.DrawText(row.Name, x, y + pictureHeight + 15, SKTextAlign.Left, small, grey);
                // Rows from the other pictures file carry no sentence, so their scene text is
                // shown in its place.
                var sentence = row.Sentence.Length > 0 ? row.Sentence : row.Scene;
                canvas.DrawText(sentence.Length > 21 ? sentence[..21] : sentence, x, y + pictureHeight + 35, SKTextAlign.Left, font, ink);
                if (sentence.Length > 21) canvas.DrawText(sentence[21..], x, y + pictureHeight + 52, SKTextAlign.Left, font, ink);
                canvas.DrawText(row.Scene, x, y + pictureHeight + 67, SKTextAlign.Left, small, grey);
            }
            // Pages are numbered from 1: start = 20 gives 20 / 20 + 1 = 2, written 002.
            var file = Path.Combine(out_folder, $"pictures_{prefix}{start / (columns * rowsPerPage) + 1:D3}.png");
            using (var data = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 100))
            using (var stream = File.Create(file))
                data.SaveTo(stream);
            pages.Add(file);
        }
        return pages;
    }
}
