/*
 * Draws each artwork in PenArt.All once, sorts the bitmaps by name prefix, and lays them out on
 * one raster surface saved as a PNG. Strips come first, one labelled row each, with stamps below
 * in a grid of eight columns. A running y carries the layout downwards, so the height computed
 * beforehand must agree with the steps taken while drawing.
 */
using SkiaSharp;

namespace QuillMoor.AssetGen;

/// <summary>One picture of every pen artwork on paper, strips tinted a few ways, for a person to look at.</summary>
public static class PenArtSheet
{
    public static void Write(string file)
    {
        // ToList makes every Draw run once; left lazy, the two filters and the disposal loop would
        // each draw new bitmaps.
        var art = PenArt.All.Select(a => (a.Name, Bitmap: a.Draw())).ToList();
        var strips = art.Where(a => a.Name.StartsWith("strip_", StringComparison.Ordinal)).ToList();
        var stamps = art.Where(a => a.Name.StartsWith("stamp_", StringComparison.Ordinal)).ToList();
        // Adding 7 before dividing rounds the stamp rows up: 10 stamps give 17 / 8 = 2 rows, 272
        // pixels.
        int width = 1100, height = 40 + strips.Count * 76 + 40 + (stamps.Count + 7) / 8 * 136;
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var c = surface.Canvas;
        c.Clear(new SKColor(0xFD, 0xF8, 0xEC));
        using var label = new SKPaint { Color = new SKColor(0x40, 0x40, 0x40), IsAntialias = true };
        using var font = new SKFont(SKTypeface.Default, 14);
        SKColor[] tints = [SKColors.White, new(0x30, 0x30, 0x38), new(0x3A, 0x7B, 0xE0), new(0xE0, 0x4A, 0x6A)];
        float y = 20;
        foreach (var (name, bitmap) in strips)
        {
            c.DrawText(name, 10, y + 36, SKTextAlign.Left, font, label);
            for (int i = 0; i < tints.Length; i++)
            {
                // Modulate multiplies colours, so the white tint shows the strip unchanged.
                using var paint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(tints[i], SKBlendMode.Modulate) };
                c.DrawBitmap(bitmap, new SKRect(170 + i * 230, y + 6, 170 + i * 230 + 220, y + 61), SKSamplingOptions.Default, paint);
            }
            y += 76;
        }
        y += 20;
        for (int i = 0; i < stamps.Count; i++)
        {
            float x = 10 + (i % 8) * 136, top = y + (i / 8) * 136;
            c.DrawBitmap(stamps[i].Bitmap, new SKRect(x, top, x + 128, top + 128), SKSamplingOptions.Default);
        }
        foreach (var a in art) a.Bitmap.Dispose();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }
}
