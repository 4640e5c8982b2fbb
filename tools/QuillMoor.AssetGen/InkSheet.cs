using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Ink;
using QuillMoor.Looks;

namespace QuillMoor.AssetGen;

/// <summary>
/// Pictures of every pen writing the same letter through the real ink paths, with the pen's icon,
/// for a person to look at; optionally with the radical glow on every path, some seconds after it started.
/// </summary>
public static class InkSheet
{
    const int Columns = 4, Rows = 3, CellPixels = 400, LabelPixels = 22;
    /// <summary>A drawing-mode frame is this wide in scene units (the view is 10 high), as on a desktop window.</summary>
    const float FrameWidth = 8f;

    /// <summary>Writes pages of twelve pens: FILE with -1, -2, ... before its extension.</summary>
    public static IReadOnlyList<string> Write(string file, string kanji = "永", float? glowSeconds = null)
    {
        var pens = ReferenceInk.SamplePens();
        var types = pens.GetPenTypeList();
        var files = new List<string>();
        int perPage = Columns * Rows;
        for (int page = 0; page * perPage < types.Count; page++)
        {
            var name = Path.ChangeExtension(file, null) + $"-{page + 1}" + Path.GetExtension(file);
            WritePage(name, pens, types.Skip(page * perPage).Take(perPage).ToList(), kanji, glowSeconds);
            files.Add(name);
        }
        return files;
    }

    static void WritePage(string file, PenManager pens, List<PenTypeEntry> types, string kanji, float? glowSeconds)
    {
        int width = Columns * CellPixels, height = Rows * (CellPixels + LabelPixels);
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var c = surface.Canvas;
        c.Clear(Paper);
        using var label = new SKPaint { Color = new SKColor(0x40, 0x40, 0x40), IsAntialias = true };
        using var font = new SKFont(SKTypeface.Default, 15);
        for (int i = 0; i < types.Count; i++)
        {
            pens.SetActivePenType(types[i]);
            using var cell = DrawLetter(pens, kanji, CellPixels, glowSeconds);
            float x = (i % Columns) * CellPixels, y = (i / Columns) * (CellPixels + LabelPixels);
            c.DrawImage(cell, x, y + LabelPixels, SKSamplingOptions.Default);
            using var icon = PenIcons.Draw(pens);
            c.DrawImage(icon, x + CellPixels - icon.Width - 4, y + LabelPixels + 4, SKSamplingOptions.Default);
            c.DrawText($"{types[i].Type} ({types[i].Price})", x + 8, y + 17, SKTextAlign.Left, font, label);
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }

    static readonly SKColor Paper = new(0xFD, 0xF8, 0xEC);

    /// <summary>The letter written with the active pen on a square of paper.</summary>
    public static SKImage DrawLetter(PenManager pens, string kanji, int pixels, float? glowSeconds = null)
    {
        using var host = new HeadlessHost(pixels, pixels);
        host.Renderer.ClearColor = Paper;
        var root = host.Scene.Add(new SceneObject("sheet"));
        var paths = ReferenceInk.WriteLetter(root, pens, kanji, Vector2.Zero, FrameWidth, FrameWidth / host.Scene.Camera.ViewWidth);
        host.Step();
        if (glowSeconds is { } seconds)
        {
            foreach (var path in paths) path.BurnEmphasize(InkLooks.RadicalGlow);
            host.StepSeconds(seconds);
        }
        using var frame = host.Draw();
        return SKImage.FromBitmap(SKBitmap.FromImage(frame));
    }
}
