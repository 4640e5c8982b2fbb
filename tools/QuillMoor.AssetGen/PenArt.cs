/*
 * Draws the pen textures and stamps from code and writes them as PNG files. WriteAll walks the All
 * table, calls each entry's draw function, encodes the bitmap and frees it before the next. Strips
 * are either computed pixel by pixel through PerPixel, often from Noise, or painted with shapes on
 * a Canvas bitmap; stamps go through Stamp, which hands the drawing code a canvas whose origin is
 * the centre. The only state kept between pictures is the table and the rainbow colours, so a
 * picture does not depend on which others were drawn before it.
 */
using SkiaSharp;
using QuillMoor.Ui;

namespace QuillMoor.AssetGen;

/// <summary>
/// The pens' artwork, drawn here as vector art: strip textures (u along the stroke, v across it;
/// mostly white so the pen's strip colours tint them) and stamp sprites laid along a stroke.
/// Every picture is drawn from a fixed seed, so a rerun writes the same files.
/// </summary>
public static class PenArt
{
    /// <summary>
    /// The strip patterns assume these sizes. Motifs repeat at 32, 64 or 128 pixels so that whole
    /// ones fill 256, and several shapes use fixed rows around the middle at 32. Changing a size
    /// means checking those literals too.
    /// </summary>
    const int StripWidth = 256, StripHeight = 64, StampSize = 128;

    /// <summary>
    /// Building the table draws nothing, since each entry holds only a function. That is also why
    /// it may stand above the rainbow array, which is initialized after it but read only when
    /// Rainbow runs. Names become file names, so they must be unique or a later picture overwrites
    /// an earlier one.
    /// </summary>
    public static IReadOnlyList<(string Name, Func<SKBitmap> Draw)> All { get; } =
    [
        ("strip_crayon", () => Grain(seed: 1, coverage: 0.72f, streak: 0.5f)),
        ("strip_pencil", () => Grain(seed: 2, coverage: 0.85f, streak: 0.9f)),
        ("strip_brush", () => Brush(seed: 3, dry: 0.15f)),
        ("strip_brush_harai", () => Brush(seed: 4, dry: 0.45f)),
        ("strip_pen3d", Pen3d),
        ("strip_scroll", Scroll),
        ("strip_wood", Wood),
        ("strip_bamboo", Bamboo),
        ("strip_sand", Sand),
        ("strip_rainbow", Rainbow),
        ("strip_road", Road),
        ("strip_railway", Railway),
        ("strip_metal", Metal),
        ("strip_stitch", Stitch),
        ("strip_slime", Slime),
        ("strip_roller", Roller),
        ("strip_gloss", Gloss),
        ("stamp_flower_pink", () => Flower(new SKColor(0xFF, 0x8F, 0xB8), new SKColor(0xFF, 0xE0, 0x6A))),
        ("stamp_flower_yellow", () => Flower(new SKColor(0xFF, 0xD4, 0x4F), new SKColor(0xF0, 0x8A, 0x24))),
        ("stamp_flower_blue", () => Flower(new SKColor(0x7F, 0xB8, 0xFF), new SKColor(0xFF, 0xF4, 0xC0))),
        ("stamp_maple_red", () => Maple(new SKColor(0xE2, 0x3B, 0x2E))),
        ("stamp_maple_orange", () => Maple(new SKColor(0xF2, 0x8C, 0x28))),
        ("stamp_maple_yellow", () => Maple(new SKColor(0xF5, 0xC5, 0x2C))),
        ("stamp_dog_paw", DogPaw),
        ("stamp_dino_foot", DinoFoot),
        ("stamp_gear_silver", () => Gear(new SKColor(0xA8, 0xB0, 0xBA), 10)),
        ("stamp_gear_gold", () => Gear(new SKColor(0xE0, 0xB0, 0x40), 8)),
        ("stamp_bubble_blue", () => Bubble(new SKColor(0x5A, 0xB4, 0xFF))),
        ("stamp_bubble_orange", () => Bubble(new SKColor(0xFF, 0x9A, 0x3C))),
        ("stamp_goldfish", Goldfish),
        ("stamp_spark_red", () => Spark(new SKColor(0xFF, 0x50, 0x50))),
        ("stamp_spark_gold", () => Spark(new SKColor(0xFF, 0xD0, 0x40))),
        ("stamp_spark_green", () => Spark(new SKColor(0x60, 0xE0, 0x80))),
        ("stamp_spark_violet", () => Spark(new SKColor(0xB0, 0x78, 0xFF))),
        ("stamp_hammer", Hammer),
        ("stamp_slime", SlimeDrop),
        ("particle_glow", Glow),
    ];

    /// <summary>Writes every picture as NAME.png into the folder; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        // An exception in one picture ends the loop and leaves the files already written in place.
        foreach (var (name, draw) in All)
        {
            // The draw function gives up ownership of its bitmap, so it is released here, once per
            // round.
            using var bitmap = draw();
            var path = Path.Combine(folder, name + ".png");
            using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
                File.WriteAllBytes(path, data.ToArray());
            files.Add(path);
        }
        return files;
    }

    /// <summary>
    /// Gives a transparent bitmap and a canvas that draws into it. The caller owns both: it
    /// disposes the canvas when the drawing is done and passes the bitmap on.
    /// </summary>
    static (SKBitmap, SKCanvas) Canvas(int w, int h)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        return (bitmap, canvas);
    }

    static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    static SKPaint Line(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };

    /// <summary>Runs a per-pixel shader over a strip; u wraps so the texture tiles along the stroke.</summary>
    static SKBitmap PerPixel(int w, int h, Func<int, int, SKColor> color)
    {
        // Unpremultiplied, unlike the bitmaps from Canvas, because the shaders return plain colour
        // with a separate alpha.
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // x simply runs from 0 to w - 1, so a seamless join at the ends depends on the shader
        // repeating over that width.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                bitmap.SetPixel(x, y, color(x, y));
        return bitmap;
    }

    /// <summary>Smooth value noise that wraps every `period` cells along u.</summary>
    sealed class Noise(int seed, int period)
    {
        // An integer hash per lattice cell: no visible repeats inside one period.
        float Cell(int x, int y)
        {
            // The double remainder brings a negative x into range as well: with period 8, -1
            // becomes 7 and 8 becomes 0. Only x wraps; y goes into the hash as it is. The unsigned
            // products are meant to overflow, which mixes the bits.
            uint h = (uint)(((x % period) + period) % period) * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // The low 24 bits fit a float exactly, so the result runs from 0 up to but never
            // reaching 1.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }

        /// <summary>
        /// Blends the four lattice cells around the point. To tile over a strip, the scaled x must
        /// cover a whole number of periods: x / 32 over 256 pixels covers 8 cells and so needs
        /// period 8.
        /// </summary>
        public float At(float x, float y)
        {
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            // Smoothstep flattens the blend at the lattice points, so no creases show where cells
            // meet; 0.25 becomes about 0.156 and 0.5 stays 0.5.
            fx = fx * fx * (3 - 2 * fx);
            fy = fy * fy * (3 - 2 * fy);
            // Cell wraps the right-hand neighbour too: with period 8, x = 7.5 blends cells 7 and
            // 0, which closes the seam.
            float a = Cell(x0, y0) + (Cell(x0 + 1, y0) - Cell(x0, y0)) * fx;
            float b = Cell(x0, y0 + 1) + (Cell(x0 + 1, y0 + 1) - Cell(x0, y0 + 1)) * fx;
            return a + (b - a) * fy;
        }
    }

    /// <summary>
    /// Turns a 0 to 1 channel into a byte. Values outside the range are clamped, so shaders may
    /// overshoot: 1.05 gives 255 rather than wrapping round to a dark value.
    /// </summary>
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Alpha factor that rises from both long edges, measured from pixel centres so that top and
    /// bottom match. Softness is the share of the height used for the rise: 0.02 spans 1.28 rows,
    /// so only the outermost row is dimmed, to about 0.39, while 0.25 spans 16 rows. It counts on
    /// StripHeight, so it suits only pictures of that height.
    /// </summary>
    static float EdgeFade(int y, float softness) => Math.Clamp(MathF.Min(y + 0.5f, StripHeight - 0.5f - y) / (StripHeight * softness), 0f, 1f);

    // Wax or graphite on paper: holes where the paper's tooth shows through, streaks along the stroke.
    static SKBitmap Grain(int seed, float coverage, float streak)
    {
        var fine = new Noise(seed, StripWidth);
        var mid = new Noise(seed + 50, StripWidth / 4);
        var coarse = new Noise(seed + 100, StripWidth / 16);
        return PerPixel(StripWidth, StripHeight, (x, y) =>
        {
            // A larger streak samples the noise more slowly along the stroke, drawing the grain
            // out: 0.5 stretches it 2.5 times and 0.9 stretches it 3.7 times.
            float stretch = 1f + streak * 3f;
            // The three weights add up to 1, which keeps tooth between 0 and 1 as the threshold
            // below expects.
            float tooth = fine.At(x / stretch, y) * 0.45f + mid.At(x / (4f * stretch), y / 3f) * 0.35f + coarse.At(x / 16f, y / 8f) * 0.2f;
            // Coverage sets the threshold. At 0.72, a tooth of 0.28 or less gives the floor of 0.2
            // and 0.44 or more is opaque. The floor leaves a faint tint in the holes; only the
            // edge fade goes below it.
            float alpha = Math.Clamp((tooth - (1 - coverage)) * 5f + 0.2f, 0.2f, 1f) * EdgeFade(y, 0.18f);
            float shade = 0.86f + 0.14f * tooth;
            return new SKColor(B(shade), B(shade), B(shade), B(alpha));
        });
    }

    // Ink that soaks evenly in the middle, with bristle streaks and a ragged dry edge.
    static SKBitmap Brush(int seed, float dry)
    {
        // The periods match the scales used below, 256 / 32 = 8 cells and 256 / 2 = 128 cells, so
        // both noises close at the strip's ends.
        var bristles = new Noise(seed, StripWidth / 32);
        var speck = new Noise(seed + 50, StripWidth / 2);
        return PerPixel(StripWidth, StripHeight, (x, y) =>
        {
            float v = (y + 0.5f) / StripHeight;
            // 0 at the long edges, 1 along the middle.
            float edge = MathF.Min(v, 1 - v) * 2f;
            // Slow along x and almost a new cell on each row, which turns the noise into long thin
            // bristle lines.
            float streaks = bristles.At(x / 32f, y * 0.9f);
            // Gaps open where the noise exceeds 1 - dry: above 0.85 for dry 0.15, above 0.55 for
            // dry 0.45. The last factor weakens them to 0.3 of their strength in the middle, so
            // the stroke breaks up mostly near its edges.
            float gap = Math.Clamp((streaks - (1 - dry)) * 5f, 0f, 1f) * (1 - edge * 0.7f);
            // The noise eats up to 1.5 out of edge * 6, so the outline wanders, but from edge 0.42
            // inward the ink is solid whatever the noise says.
            float ragged = Math.Clamp(edge * 6f - speck.At(x / 2f, y / 2f) * 1.5f, 0f, 1f);
            float alpha = ragged * (1 - gap);
            float shade = 0.9f + 0.1f * edge;
            return new SKColor(B(shade), B(shade), B(shade), B(alpha));
        });
    }

    // Rounded tube: a bright highlight near the top edge, darker towards the bottom.
    static SKBitmap Pen3d() => PerPixel(StripWidth, StripHeight, (x, y) =>
    {
        float v = (y + 0.5f) / StripHeight;
        // The height of a half circle across the strip: 1 in the middle, falling towards 0 at both
        // edges.
        float tube = MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow(v * 2 - 1, 2)));
        float highlight = MathF.Exp(-MathF.Pow((v - 0.28f) / 0.08f, 2));
        // The middle comes to about 0.95. At the highlight the sum is about 1.5, and the clamp
        // turns it into a band of pure white.
        float shade = Math.Clamp(0.45f + 0.5f * tube + 0.6f * highlight, 0f, 1f);
        return new SKColor(B(shade), B(shade), B(shade), 255);
    });

    // A ribbon with fine gold-like edges and a repeating wave pattern.
    static SKBitmap Scroll()
    {
        var (bitmap, c) = Canvas(StripWidth, StripHeight);
        using (var bg = Fill(new SKColor(0xE8, 0xE8, 0xE8))) c.DrawRect(0, 4, StripWidth, StripHeight - 8, bg);
        using (var edge = Fill(new SKColor(0xFF, 0xFF, 0xFF))) { c.DrawRect(0, 4, StripWidth, 5, edge); c.DrawRect(0, StripHeight - 9, StripWidth, 5, edge); }
        using var wave = Line(new SKColor(0xFF, 0xFF, 0xFF, 0xE0), 3f);
        for (int i = 0; i < 4; i++)
        {
            // Four motifs of 64 pixels fill the 256 exactly, so the pattern carries on across the
            // seam.
            float x0 = i * 64f;
            for (int r = 0; r < 3; r++)
            {
                using var arcBuilder = new SKPathBuilder();
                // Each step shrinks the box by 8 on all sides, giving radii 24, 16 and 8 around
                // one centre at y = 42. Starting at 180 degrees and sweeping 180 draws the upper
                // half.
                arcBuilder.AddArc(new SKRect(x0 + 8 + r * 8, 18 + r * 8, x0 + 56 - r * 8, 66 - r * 8), 180, 180);
                using var arc = arcBuilder.Detach();
                c.DrawPath(arc, wave);
            }
        }
        c.Dispose();
        return bitmap;
    }

    static SKBitmap Wood()
    {
        var rings = new Noise(11, StripWidth / 32);
        return PerPixel(StripWidth, StripHeight, (x, y) =>
        {
            // The noise shifts each row's place in the sine by up to 14 pixels, bending otherwise
            // straight lines that lie about 11 rows apart.
            float grain = MathF.Sin((y + rings.At(x / 32f, y / 16f) * 14f) * 0.55f) * 0.5f + 0.5f;
            float r = 0.72f + 0.16f * grain, g = 0.50f + 0.12f * grain, b = 0.30f + 0.08f * grain;
            return new SKColor(B(r), B(g), B(b), B(EdgeFade(y, 0.02f)));
        });
    }

    static SKBitmap Bamboo() => PerPixel(StripWidth, StripHeight, (x, y) =>
    {
        float v = (y + 0.5f) / StripHeight;
        float round = MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow(v * 2 - 1, 2)));
        // A dark joint at x = 120 and 248. It fades within a few pixels, so almost nothing of it
        // is left at the strip's end and the seam does not show.
        float node = MathF.Exp(-MathF.Pow(((x % 128) - 120f) / 3f, 2));
        float shine = MathF.Exp(-MathF.Pow((v - 0.3f) / 0.1f, 2)) * 0.3f;
        float r = 0.35f + 0.2f * round + shine - 0.25f * node, g = 0.62f + 0.25f * round + shine - 0.3f * node, b = 0.25f + 0.1f * round + shine;
        return new SKColor(B(r), B(g), B(b), B(EdgeFade(y, 0.02f)));
    });

    static SKBitmap Sand()
    {
        var grain = new Noise(21, StripWidth);
        return PerPixel(StripWidth, StripHeight, (x, y) =>
        {
            float n = grain.At(x, y);
            // Noise below about 0.06 leaves a hole and above about 0.69 gives a solid grain,
            // before the edge fade.
            float alpha = Math.Clamp(n * 1.6f - 0.1f, 0f, 1f) * EdgeFade(y, 0.25f);
            float shade = 0.8f + 0.2f * n;
            return new SKColor(B(0.93f * shade), B(0.80f * shade), B(0.55f * shade), B(alpha));
        });
    }

    /// <summary>
    /// Bands from top to bottom. The array's length sets their height, so adding a colour narrows
    /// them all: seven give about 9 rows each.
    /// </summary>
    static readonly SKColor[] rainbow =
    [
        new(0xF2, 0x4B, 0x4B), new(0xF7, 0x9A, 0x3E), new(0xF7, 0xD9, 0x4C), new(0x6C, 0xD0, 0x6A),
        new(0x4C, 0xA8, 0xF2), new(0x5B, 0x6B, 0xE8), new(0xA0, 0x66, 0xE0),
    ];

    static SKBitmap Rainbow() => PerPixel(StripWidth, StripHeight, (x, y) =>
    {
        float v = (y + 0.5f) / StripHeight * rainbow.Length;
        int i = Math.Min((int)v, rainbow.Length - 1);
        int j = Math.Min(i + 1, rainbow.Length - 1);
        // A band keeps its own colour for 70 percent of its height and then blends into the next.
        // For y = 8, v is about 0.93, so band 0 is mixed about 77 percent towards band 1. In the
        // last band j equals i and the blend changes nothing.
        float f = Math.Clamp((v - i - 0.7f) / 0.3f, 0f, 1f);
        var a = rainbow[i];
        var b = rainbow[j];
        return new SKColor(B((a.Red + (b.Red - a.Red) * f) / 255f), B((a.Green + (b.Green - a.Green) * f) / 255f), B((a.Blue + (b.Blue - a.Blue) * f) / 255f), B(EdgeFade(y, 0.02f)));
    });

    static SKBitmap Road()
    {
        var (bitmap, c) = Canvas(StripWidth, StripHeight);
        using (var asphalt = Fill(new SKColor(0x5A, 0x5E, 0x66))) c.DrawRect(0, 0, StripWidth, StripHeight, asphalt);
        using (var kerb = Fill(new SKColor(0xF2, 0xF2, 0xF2))) { c.DrawRect(0, 2, StripWidth, 4, kerb); c.DrawRect(0, StripHeight - 6, StripWidth, 4, kerb); }
        // Each dash is 36 long in a 64 pixel step. The 20 pixels left after the last one and the 8
        // before the first make the same gap of 28 across the seam.
        using (var dash = Fill(new SKColor(0xFF, 0xE0, 0x5A)))
            for (int i = 0; i < 4; i++) c.DrawRoundRect(new SKRect(i * 64 + 8, 29, i * 64 + 44, 35), 3, 3, dash);
        c.Dispose();
        return bitmap;
    }

    static SKBitmap Railway()
    {
        var (bitmap, c) = Canvas(StripWidth, StripHeight);
        using (var ballast = Fill(new SKColor(0x9C, 0x92, 0x88, 0xD0))) c.DrawRect(0, 4, StripWidth, StripHeight - 8, ballast);
        using (var tie = Fill(new SKColor(0x8A, 0x5A, 0x34)))
            for (int i = 0; i < 8; i++) c.DrawRoundRect(new SKRect(i * 32 + 6, 6, i * 32 + 22, StripHeight - 6), 2, 2, tie);
        // Drawn last so that the rails lie over the ties. The second is placed from the bottom
        // edge to mirror the first.
        using (var rail = Fill(new SKColor(0xC8, 0xCE, 0xD6))) { c.DrawRect(0, 16, StripWidth, 5, rail); c.DrawRect(0, StripHeight - 21, StripWidth, 5, rail); }
        c.Dispose();
        return bitmap;
    }

    static SKBitmap Metal() => PerPixel(StripWidth, StripHeight, (x, y) =>
    {
        float v = (y + 0.5f) / StripHeight;
        // The cosine is brightest at v = 0.35 and darkest, 0.35, near v = 0.70, then rises again
        // like a reflection. The narrow second peak pushes the sum above 1, which the clamp cuts
        // off.
        float band = 0.6f + 0.25f * MathF.Cos((v - 0.35f) * 9f) + 0.35f * MathF.Exp(-MathF.Pow((v - 0.3f) / 0.06f, 2));
        float shade = Math.Clamp(band, 0f, 1f);
        return new SKColor(B(shade * 0.95f), B(shade * 0.97f), B(shade), B(EdgeFade(y, 0.02f)));
    });

    static SKBitmap Stitch()
    {
        var (bitmap, c) = Canvas(StripWidth, StripHeight);
        using var thread = Line(SKColors.White, 7f);
        for (int i = 0; i < 8; i++) c.DrawLine(i * 32 + 6, 32, i * 32 + 24, 32, thread);
        using var hole = Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x60));
        // The holes sit where the thread's rounded ends stop, half transparent, so they stay
        // visible in the gap between stitches.
        for (int i = 0; i < 8; i++) { c.DrawCircle(i * 32 + 2, 32, 2.5f, hole); c.DrawCircle(i * 32 + 28, 32, 2.5f, hole); }
        c.Dispose();
        return bitmap;
    }

    static SKBitmap Slime() => PerPixel(StripWidth, StripHeight, (x, y) =>
    {
        float v = (y + 0.5f) / StripHeight;
        float body = MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow(v * 2 - 1, 2)));
        // The sine makes two full turns over 256 pixels, so the shine swells between 0.2 and 1 of
        // its strength and meets itself at the seam.
        float shine = MathF.Exp(-MathF.Pow((v - 0.25f) / 0.07f, 2)) * (0.6f + 0.4f * MathF.Sin(x / 256f * MathF.PI * 4));
        float shade = Math.Clamp(0.55f + 0.35f * body + shine, 0f, 1f);
        // Thicker in the middle, about 0.95, and thinner at the edges, about 0.62. There is no
        // edge fade, so the border stays visible.
        return new SKColor(B(shade), B(shade), B(shade), B(0.55f + 0.4f * body));
    });

    static SKBitmap Roller() => PerPixel(StripWidth, StripHeight, (x, y) =>
    {
        float v = (y + 0.5f) / StripHeight;
        // About 11 ridges across the strip, their phase pushed by up to one radian along it so
        // that they waver.
        float nap = 0.85f + 0.15f * MathF.Sin(v * 70f + MathF.Sin(x * 0.2f));
        return new SKColor(B(nap), B(nap), B(nap), B(EdgeFade(y, 0.02f)));
    });

    static SKBitmap Gloss() => PerPixel(StripWidth, StripHeight, (x, y) =>
    {
        float v = (y + 0.5f) / StripHeight;
        float shine = 0.15f * MathF.Exp(-MathF.Pow((v - 0.32f) / 0.1f, 2));
        float shade = Math.Clamp(0.88f + shine, 0f, 1f);
        return new SKColor(B(shade), B(shade), B(shade), B(EdgeFade(y, 0.02f)));
    });

    // Stamps: drawn in a 128 px square, centred, pointing up (the stroke direction turns them).
    static SKBitmap Stamp(Action<SKCanvas> draw)
    {
        // After the shift, coordinates run from -64 to 64 with negative y upwards. Anything
        // outside is cut off, so shapes must allow for their stroke width too. The canvas is
        // thrown away afterwards, so a drawing may leave it rotated.
        var (bitmap, c) = Canvas(StampSize, StampSize);
        c.Translate(StampSize / 2f, StampSize / 2f);
        draw(c);
        c.Dispose();
        return bitmap;
    }

    // A soft round glow for particle trails: overlapping glows blend into one smooth band.
    static SKBitmap Glow() => PerPixel(StampSize / 2, StampSize / 2, (x, y) =>
    {
        // Half the side of this smaller 64 pixel square, so the glow reaches zero at the middle of
        // each side and the corners stay empty.
        float half = StampSize / 4f;
        float d = MathF.Sqrt(MathF.Pow(x + 0.5f - half, 2) + MathF.Pow(y + 0.5f - half, 2)) / half;
        float a = Math.Clamp(1 - d, 0f, 1f);
        // Smoothstep flattens the fall at the centre and at the rim, leaving no point or visible
        // edge; halfway out the alpha is 0.5.
        return new SKColor(255, 255, 255, B(a * a * (3 - 2 * a)));
    });

    static SKBitmap Flower(SKColor petal, SKColor heart) => Stamp(c =>
    {
        using var petals = Fill(petal);
        using var outline = Line(petal.WithAlpha(255).Darker(0.2f), 3f);
        for (int i = 0; i < 5; i++)
        {
            // Save and Restore keep the turns from adding up; without them the angles would be 0,
            // 72, 216 and so on.
            c.Save();
            c.RotateDegrees(i * 72f);
            var oval = new SKRect(-17, -56, 17, -8);
            c.DrawOval(oval, petals);
            c.DrawOval(oval, outline);
            c.Restore();
        }
        using var centre = Fill(heart);
        c.DrawCircle(0, 0, 15, centre);
        using var dots = Fill(heart.Darker(0.25f));
        // Different factors inside the cosine and sine scatter the dots instead of ringing them,
        // yet repeat exactly on a rerun. They stay within about 12.5 of the centre, inside the
        // heart's radius of 15.
        for (int i = 0; i < 6; i++) c.DrawCircle(7 * MathF.Cos(i), 7 * MathF.Sin(i * 1.3f), 2.5f, dots);
    });

    static SKBitmap Maple(SKColor color) => Stamp(c =>
    {
        // Seven pointed lobes, the middle three longest, on a short stem.
        float[] lengths = [40, 52, 58, 52, 40, 26, 26];
        // Degrees, with -90 pointing up because y grows downwards; each entry belongs to the
        // length at the same index.
        float[] angles = [-90 - 100, -90 - 55, -90, -90 + 55, -90 + 100, 90 - 40, 90 + 40];
        using var leafBuilder = new SKPathBuilder();
        for (int i = 0; i < 5; i++)
        {
            float a = angles[i] * MathF.PI / 180f, l = lengths[i];
            // The notches lie 32 degrees to either side of a lobe's tip at 45 percent of its
            // length. For the upright lobe, length 58, the tip is (0, -50) and the left notch
            // about (-14, -14), with the 8 that lowers the whole leaf included.
            float side = 16f * MathF.PI / 180f;
            var tip = new SKPoint(l * MathF.Cos(a), l * MathF.Sin(a) + 8);
            var left = new SKPoint(l * 0.45f * MathF.Cos(a - side * 2), l * 0.45f * MathF.Sin(a - side * 2) + 8);
            var right = new SKPoint(l * 0.45f * MathF.Cos(a + side * 2), l * 0.45f * MathF.Sin(a + side * 2) + 8);
            if (i == 0) leafBuilder.MoveTo(0, 20);
            leafBuilder.LineTo(left);
            leafBuilder.LineTo(tip);
            leafBuilder.LineTo(right);
        }
        leafBuilder.LineTo(0, 20);
        leafBuilder.Close();
        using var fill = Fill(color);
        using var leaf = leafBuilder.Detach();
        c.DrawPath(leaf, fill);
        using var vein = Line(color.Darker(0.25f), 2.5f);
        c.DrawLine(0, 20, 0, 52, vein);
        for (int i = 0; i < 5; i++)
        {
            float a = angles[i] * MathF.PI / 180f;
            // Stopping at 80 percent of the lobe's length, with the same shift of 8, keeps the
            // vein short of the tip.
            c.DrawLine(0, 12, lengths[i] * 0.8f * MathF.Cos(a), lengths[i] * 0.8f * MathF.Sin(a) + 8, vein);
        }
    });

    static SKBitmap DogPaw() => Stamp(c =>
    {
        using var pad = Fill(new SKColor(0x8A, 0x5A, 0x3C));
        c.DrawOval(new SKRect(-26, -4, 26, 38), pad);
        c.DrawOval(new SKRect(-44, -30, -22, -2), pad);
        c.DrawOval(new SKRect(-22, -50, 0, -18), pad);
        c.DrawOval(new SKRect(0, -50, 22, -18), pad);
        c.DrawOval(new SKRect(22, -30, 44, -2), pad);
    });

    static SKBitmap DinoFoot() => Stamp(c =>
    {
        // Three thick, rounded toes with claws, spread from a round heel.
        using var print = Fill(new SKColor(0x5E, 0x8C, 0x46));
        c.DrawOval(new SKRect(-24, 4, 24, 46), print);
        using var claw = Fill(new SKColor(0x3E, 0x5E, 0x2E));
        foreach (var angle in new[] { -34f, 0f, 34f })
        {
            c.Save();
            // Moving before turning makes each toe swing around (0, 18), inside the heel, so the
            // toes stay joined to it at any angle.
            c.Translate(0, 18);
            c.RotateDegrees(angle);
            c.DrawRoundRect(new SKRect(-11, -62, 11, 0), 11, 11, print);
            using var tipBuilder = new SKPathBuilder();
            // The claw's base lies inside the toe's rounded end, so no gap shows between them.
            tipBuilder.MoveTo(-7, -58);
            tipBuilder.LineTo(0, -72);
            tipBuilder.LineTo(7, -58);
            tipBuilder.Close();
            using var tip = tipBuilder.Detach();
            c.DrawPath(tip, claw);
            c.Restore();
        }
    });

    static SKBitmap Gear(SKColor color, int teeth) => Stamp(c =>
    {
        using var bodyBuilder = new SKPathBuilder();
        for (int i = 0; i < teeth * 4; i++)
        {
            float a = i * MathF.PI * 2 / (teeth * 4);
            // Four points make one tooth, two on the outer radius and two on the inner. With 10
            // teeth they are 9 degrees apart: 54 at 0 and 9 degrees, 42 at 18 and 27, then the
            // next tooth.
            float r = (i % 4) < 2 ? 54 : 42;
            var p = new SKPoint(r * MathF.Cos(a), r * MathF.Sin(a));
            if (i == 0) bodyBuilder.MoveTo(p); else bodyBuilder.LineTo(p);
        }
        bodyBuilder.Close();
        bodyBuilder.AddCircle(0, 0, 16, SKPathDirection.CounterClockwise);
        using var body = bodyBuilder.Detach();
        // Even-odd filling leaves the inner circle open as the axle hole. Because it belongs to
        // the same path, the rim stroke below outlines it as well.
        body.FillType = SKPathFillType.EvenOdd;
        using var fill = Fill(color);
        c.DrawPath(body, fill);
        using var rim = Line(color.Darker(0.3f), 3f);
        c.DrawPath(body, rim);
        c.DrawCircle(0, 0, 30, rim);
    });

    static SKBitmap Bubble(SKColor tint) => Stamp(c =>
    {
        // The gradient's centre is off to the upper left, so the bubble is clearest there and
        // densest at the lower right. Part of the circle lies beyond the radius of 62, where Clamp
        // holds the last colour.
        using var body = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(-10, -12), 62, [tint.WithAlpha(0x30), tint.WithAlpha(0x70), tint.WithAlpha(0xD0)], [0f, 0.75f, 1f], SKShaderTileMode.Clamp) };
        c.DrawCircle(0, 0, 52, body);
        using var rim = Line(tint.WithAlpha(0xE0), 3f);
        c.DrawCircle(0, 0, 52, rim);
        using var shine = Fill(new SKColor(255, 255, 255, 0xD0));
        c.DrawOval(new SKRect(-34, -38, -12, -22), shine);
    });

    static SKBitmap Goldfish() => Stamp(c =>
    {
        // The fish is laid out along x, eye on the negative side and tail on the positive. This
        // turn comes first, so it applies to all the shapes below.
        c.RotateDegrees(-90);
        var orange = new SKColor(0xFF, 0x72, 0x2A);
        using var fill = Fill(orange);
        c.DrawOval(new SKRect(-36, -22, 26, 22), fill);
        using var tailBuilder = new SKPathBuilder();
        tailBuilder.MoveTo(20, 0);
        tailBuilder.CubicTo(44, -34, 60, -30, 56, -8);
        tailBuilder.LineTo(48, 0);
        tailBuilder.LineTo(56, 8);
        tailBuilder.CubicTo(60, 30, 44, 34, 20, 0);
        using var fin = Fill(orange.WithAlpha(0xC8));
        using var tail = tailBuilder.Detach();
        c.DrawPath(tail, fin);
        using var eye = Fill(SKColors.White);
        c.DrawCircle(-22, -6, 6, eye);
        using var pupil = Fill(new SKColor(0x20, 0x20, 0x30));
        c.DrawCircle(-23, -6, 3, pupil);
        using var scale = Line(orange.Darker(0.2f), 2f);
        // From -60 degrees through 120, each arc bulges towards the tail; they are open curves, 10
        // apart.
        for (int i = 0; i < 3; i++) c.DrawArc(new SKRect(-8 + i * 10, -10, 6 + i * 10, 10), -60, 120, false, scale);
    });

    static SKBitmap Spark(SKColor color) => Stamp(c =>
    {
        using var ray = Line(color, 5f);
        using var glow = Line(color.WithAlpha(0x50), 11f);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            // Long and short rays alternate every 30 degrees. The longest glow ends at 56 plus a
            // cap of 5.5, just inside the square's 64.
            float inner = 14, outer = i % 2 == 0 ? 56 : 40;
            c.DrawLine(inner * MathF.Cos(a), inner * MathF.Sin(a), outer * MathF.Cos(a), outer * MathF.Sin(a), glow);
            c.DrawLine(inner * MathF.Cos(a), inner * MathF.Sin(a), outer * MathF.Cos(a), outer * MathF.Sin(a), ray);
        }
        using var core = Fill(new SKColor(255, 255, 255, 0xF0));
        c.DrawCircle(0, 0, 9, core);
    });

    static SKBitmap Hammer() => Stamp(c =>
    {
        c.RotateDegrees(-30);
        using var handle = Fill(new SKColor(0xC0, 0x88, 0x50));
        c.DrawRoundRect(new SKRect(-7, -18, 7, 56), 6, 6, handle);
        using var head = Fill(new SKColor(0x8A, 0x94, 0xA0));
        // The head reaches 2 pixels below the handle's top and is drawn over it, hiding the joint.
        c.DrawRoundRect(new SKRect(-34, -44, 34, -16), 6, 6, head);
        using var shine = Fill(new SKColor(0xD8, 0xDE, 0xE6));
        c.DrawRect(new SKRect(-30, -40, 30, -34), shine);
    });

    static SKBitmap SlimeDrop() => Stamp(c =>
    {
        using var dropBuilder = new SKPathBuilder();
        dropBuilder.MoveTo(0, -54);
        // Four curves run clockwise from the tip and back, the left side mirroring the right. The
        // control points beside (44, 20) and (0, 52) line up with them, so the outline is smooth
        // there and pointed only at the top.
        dropBuilder.CubicTo(22, -24, 44, 0, 44, 20);
        dropBuilder.CubicTo(44, 44, 22, 52, 0, 52);
        dropBuilder.CubicTo(-22, 52, -44, 44, -44, 20);
        dropBuilder.CubicTo(-44, 0, -22, -24, 0, -54);
        var blue = new SKColor(0x3C, 0x9C, 0xF0);
        using var body = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, -54), new SKPoint(0, 52), [blue.WithAlpha(0xB0), blue], SKShaderTileMode.Clamp) };
        using var drop = dropBuilder.Detach();
        c.DrawPath(drop, body);
        using var eyes = Fill(new SKColor(0x1E, 0x2A, 0x40));
        c.DrawOval(new SKRect(-18, 12, -8, 26), eyes);
        c.DrawOval(new SKRect(8, 12, 18, 26), eyes);
        using var shine = Fill(new SKColor(255, 255, 255, 0xC0));
        c.DrawOval(new SKRect(-30, -6, -16, 8), shine);
    });
}

static class ColorExtensions
{
    /// <summary>
    /// Scales each colour channel by 1 - amount and drops the fraction: 0xFF with 0.25 gives 191.
    /// Alpha is kept, so a translucent colour stays as translucent. The amount should lie from 0,
    /// unchanged, to 1, black.
    /// </summary>
    public static SKColor Darker(this SKColor c, float amount) =>
        new((byte)(c.Red * (1 - amount)), (byte)(c.Green * (1 - amount)), (byte)(c.Blue * (1 - amount)), c.Alpha);
}
