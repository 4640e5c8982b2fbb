/*
 * Paints the two button pictures with Skia and saves them as PNG files. WriteAll calls Draw once
 * per state; Draw sets up a transparent canvas scaled to 100 units a side, paints the loudspeaker,
 * then adds either waves or a cross in the space to its right. The drawing helpers rely on that
 * scale being set before they run.
 */
using SkiaSharp;

namespace QuillMoor.AssetGen;

/// <summary>
/// The sound buttons' pictures "UiImages/SoundOn" and "UiImages/SoundOff": a round loudspeaker in
/// the shell's warm ink, with sound waves when on and a soft red cross when off, on a transparent
/// square so the button face shows through.
/// </summary>
public static class SoundButtonArt
{
    const int Size = 192;

    static readonly SKColor speakerInk = new(0x4A, 0x33, 0x28);
    static readonly SKColor speakerFace = new(0xFF, 0xC2, 0x2E);
    static readonly SKColor waveInk = new(0x3C, 0x8C, 0xE8);
    static readonly SKColor crossInk = new(0xE0, 0x4A, 0x3A);

    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        foreach (var (name, on) in new[] { ("SoundOn", true), ("SoundOff", false) })
        {
            using var image = Draw(on);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            // The name becomes the file name, and an existing file of that name is overwritten.
            var file = Path.Combine(folder, name + ".png");
            File.WriteAllBytes(file, data.ToArray());
            files.Add(file);
        }
        return files;
    }

    public static SKImage Draw(bool on)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        // At 192 pixels the factor is 1.92, so Size can change without touching any coordinate
        // below.
        c.Scale(Size / 100f);
        drawSpeaker(c);
        if (on) drawWaves(c);
        else drawCross(c);
        return surface.Snapshot();
    }

    /// <summary>A box and a flaring cone, drawn in 100 x 100 units, facing right.</summary>
    static void drawSpeaker(SKCanvas c)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(14, 38);
        builder.LineTo(30, 38);
        builder.LineTo(52, 18);
        builder.LineTo(52, 82);
        builder.LineTo(30, 62);
        builder.LineTo(14, 62);
        builder.Close();
        using var body = builder.Detach();
        using var fill = new SKPaint { IsAntialias = true, Color = speakerFace, Style = SKPaintStyle.Fill };
        using var edge = new SKPaint { IsAntialias = true, Color = speakerInk, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeJoin = SKStrokeJoin.Round };
        // The fill goes first because the 6-unit outline is centred on the path; filling
        // afterwards would cover its inner half.
        c.DrawPath(body, fill);
        c.DrawPath(body, edge);
    }

    static void drawWaves(SKCanvas c)
    {
        using var wave = new SKPaint { IsAntialias = true, Color = waveInk, Style = SKPaintStyle.Stroke, StrokeWidth = 6.5f, StrokeCap = SKStrokeCap.Round };
        foreach (var radius in new[] { 12f, 24f, 36f })
        {
            // The arcs share the centre (52, 50), the middle of the cone's open edge. Sweeping 100
            // degrees from -50 ends at +50, symmetrical about the rightward direction. The widest
            // reaches x = 52 + 36 = 88, plus 3.25 for half the stroke, which stays inside the 100
            // units.
            var arc = SKRect.Create(52 - radius, 50 - radius, radius * 2, radius * 2);
            c.DrawArc(arc, -50, 100, false, wave);
        }
    }

    static void drawCross(SKCanvas c)
    {
        using var cross = new SKPaint { IsAntialias = true, Color = crossInk, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round };
        // Both diagonals cross at (76, 50), level with the speaker's middle and clear of its edge
        // at x = 52.
        c.DrawLine(64, 36, 88, 64, cross);
        c.DrawLine(88, 36, 64, 64, cross);
    }
}
