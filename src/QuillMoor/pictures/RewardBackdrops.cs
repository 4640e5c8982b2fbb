/*
 * Paints a picture's background in layers. A name picks a table entry, whose painter calls the
 * layer methods from back to front, so a later layer covers an earlier one. RewardPictures.Draw
 * calls Paint first, places the motifs on top, and asks GroundLine whether a motif is low enough
 * to get a shadow. Layer sizes are fractions of the width and height passed in, so a backdrop
 * scales to whatever size is asked for. The shared table and colours are only read once
 * initialised, and a painter keeps nothing between calls, so drawing the same name at the same
 * size repeats the same picture.
 */
using SkiaSharp;

namespace QuillMoor.Pictures;

/// <summary>
/// The backgrounds of the reward pictures, drawn in code so that a picture is only its scene
/// description. Each has a ground line (fraction of the height from the bottom) where standing
/// motifs put their feet, and a sky band above it for what flies.
/// </summary>
public static class RewardBackdrops
{
    /// <summary>
    /// Paints a whole backdrop at w by h canvas units. Canvas y grows downwards, so a height given
    /// from the bottom has to be turned round as h * (1 - fraction).
    /// </summary>
    delegate void Painter(SKCanvas canvas, float w, float h);

    /// <summary>
    /// GroundLine is where feet go, not where the ground is drawn. In "park" the grass starts at
    /// 0.36 but the ground line is 0.3, so motifs stand a little inside the grass instead of on its
    /// edge.
    /// </summary>
    sealed record Backdrop(float GroundLine, Painter Paint);

    /// <summary>
    /// The daytime sky, also used by Window for its pane, so a change here shows indoors too.
    /// </summary>
    static readonly SKColor skyTop = new(0x8F, 0xCB, 0xF5), skyBottom = new(0xD8, 0xF0, 0xFF);
    static readonly SKColor grass = new(0x9C, 0xD6, 0x6E), grassDark = new(0x7C, 0xBF, 0x55);

    /// <summary>
    /// Keys match by exact case. The order of calls inside a painter matters: Sky and Wall fill the
    /// whole picture and must come first, and Ground or Floor comes after what it has to cover the
    /// foot of. The "plain" entry must stay, as Paint falls back to it by index. Several layers
    /// have fixed heights that fit the numbers given here, so changing a ground height may mean
    /// changing its companion layer.
    /// </summary>
    static readonly Dictionary<string, Backdrop> backdrops = new(StringComparer.Ordinal)
    {
        ["sky"] = new(0.18f, (c, w, h) => { Sky(c, w, h, skyTop, skyBottom); Ground(c, w, h, 0.18f, grass, grassDark); }),
        ["park"] = new(0.3f, (c, w, h) => { Sky(c, w, h, skyTop, skyBottom); Hills(c, w, h, 0.42f, new SKColor(0xB5, 0xE0, 0x8C)); Ground(c, w, h, 0.36f, grass, grassDark); Path(c, w, h, new SKColor(0xE8, 0xD3, 0xA6)); }),
        ["field"] = new(0.3f, (c, w, h) => { Sky(c, w, h, skyTop, new SKColor(0xFF, 0xF6, 0xD8)); Hills(c, w, h, 0.45f, new SKColor(0xC6, 0xE3, 0x8A)); Ground(c, w, h, 0.38f, new SKColor(0xB8, 0xDB, 0x6A), new SKColor(0xA0, 0xC8, 0x55)); Rows(c, w, h); }),
        ["mountain"] = new(0.25f, (c, w, h) => { Sky(c, w, h, skyTop, skyBottom); Mountains(c, w, h); Ground(c, w, h, 0.3f, grass, grassDark); }),
        ["river"] = new(0.22f, (c, w, h) => { Sky(c, w, h, skyTop, skyBottom); Hills(c, w, h, 0.5f, new SKColor(0xB5, 0xE0, 0x8C)); Ground(c, w, h, 0.46f, grass, grassDark); River(c, w, h); }),
        ["sea"] = new(0.2f, (c, w, h) => { Sky(c, w, h, skyTop, skyBottom); Water(c, w, h, 0.55f, 0.24f); Sand(c, w, h, 0.24f); }),
        ["underwater"] = new(0.12f, (c, w, h) => { Sky(c, w, h, new SKColor(0x3B, 0x9B, 0xD6), new SKColor(0x1E, 0x5F, 0xA8)); Bubbles(c, w, h); Sand(c, w, h, 0.12f); }),
        ["night"] = new(0.2f, (c, w, h) => { Sky(c, w, h, new SKColor(0x1B, 0x24, 0x52), new SKColor(0x3D, 0x4B, 0x8A)); Stars(c, w, h); Hills(c, w, h, 0.3f, new SKColor(0x2B, 0x3A, 0x5E)); Ground(c, w, h, 0.24f, new SKColor(0x34, 0x52, 0x4A), new SKColor(0x2A, 0x44, 0x3D)); }),
        ["evening"] = new(0.22f, (c, w, h) => { Sky(c, w, h, new SKColor(0xF4, 0x9B, 0x6B), new SKColor(0xFF, 0xE0, 0xA8)); Hills(c, w, h, 0.34f, new SKColor(0xC9, 0x8A, 0x74)); Ground(c, w, h, 0.28f, new SKColor(0x9A, 0xB8, 0x62), new SKColor(0x86, 0xA4, 0x52)); }),
        ["town"] = new(0.2f, (c, w, h) => { Sky(c, w, h, skyTop, skyBottom); Buildings(c, w, h); Road(c, w, h); }),
        ["snow"] = new(0.25f, (c, w, h) => { Sky(c, w, h, new SKColor(0xC8, 0xD6, 0xE8), new SKColor(0xEE, 0xF3, 0xFA)); Hills(c, w, h, 0.4f, new SKColor(0xF4, 0xF8, 0xFF)); Ground(c, w, h, 0.32f, SKColors.White, new SKColor(0xE2, 0xEA, 0xF5)); Flakes(c, w, h); }),
        ["rain"] = new(0.22f, (c, w, h) => { Sky(c, w, h, new SKColor(0x9A, 0xA8, 0xB8), new SKColor(0xCD, 0xD6, 0xDF)); Ground(c, w, h, 0.28f, new SKColor(0x8F, 0xB8, 0x7A), new SKColor(0x7A, 0xA3, 0x66)); Streaks(c, w, h); }),
        ["room"] = new(0.14f, (c, w, h) => { Wall(c, w, h, new SKColor(0xFB, 0xEE, 0xD9)); Window(c, w, h, 0.68f, 0.42f); Floor(c, w, h, 0.3f, new SKColor(0xD9, 0xAE, 0x7E)); }),
        ["kitchen"] = new(0.2f, (c, w, h) => { Tiles(c, w, h); Window(c, w, h, 0.2f, 0.5f); Counter(c, w, h); }),
        ["classroom"] = new(0.12f, (c, w, h) => { Wall(c, w, h, new SKColor(0xF3, 0xE9, 0xCF)); Blackboard(c, w, h); Floor(c, w, h, 0.26f, new SKColor(0xC9, 0x9A, 0x66)); }),
        ["shop"] = new(0.14f, (c, w, h) => { Wall(c, w, h, new SKColor(0xFF, 0xF1, 0xE0)); Awning(c, w, h); Shelves(c, w, h); Floor(c, w, h, 0.24f, new SKColor(0xE0, 0xC8, 0xA8)); }),
        ["station"] = new(0.3f, (c, w, h) => { Sky(c, w, h, skyTop, skyBottom); Buildings(c, w, h); Rails(c, w, h); }),
        ["library"] = new(0.14f, (c, w, h) => { Wall(c, w, h, new SKColor(0xF4, 0xEA, 0xD8)); Bookcases(c, w, h); Floor(c, w, h, 0.26f, new SKColor(0xC9, 0x9A, 0x66)); }),
        ["stage"] = new(0.16f, (c, w, h) => { Wall(c, w, h, new SKColor(0x3A, 0x1E, 0x38)); Spotlight(c, w, h); Curtains(c, w, h); Floor(c, w, h, 0.28f, new SKColor(0xC8, 0x8A, 0x4E)); }),
        ["space"] = new(0.3f, (c, w, h) => { Sky(c, w, h, new SKColor(0x0B, 0x0E, 0x2A), new SKColor(0x22, 0x1A, 0x4E)); Stars(c, w, h); }),
        ["plain"] = new(0.18f, (c, w, h) => { Sky(c, w, h, new SKColor(0xFF, 0xF4, 0xD6), new SKColor(0xFF, 0xFB, 0xEE)); Floor(c, w, h, 0.2f, new SKColor(0xF5, 0xE2, 0xB8)); }),
    };

    public static IReadOnlyCollection<string> Names => backdrops.Keys;

    /// <summary>
    /// Lets RewardPictures.LoadScene log a bad name early; the lookup throws on null, so the caller
    /// tests for that first.
    /// </summary>
    public static bool Exists(string name) => backdrops.ContainsKey(name);

    /// <summary>Where standing motifs stand, as a fraction of the height from the bottom.</summary>
    public static float GroundLine(string name) => backdrops.TryGetValue(name, out var b) ? b.GroundLine : 0.18f;

    /// <summary>Paints the backdrop over (0, 0, w, h); an unknown name paints the plain one.</summary>
    public static void Paint(SKCanvas canvas, string name, float w, float h)
    {
        // GroundLine answers 0.18 for an unknown name, which is the plain backdrop's own value;
        // change both together or motifs will stand at the wrong height on the fallback.
        if (!backdrops.TryGetValue(name, out var backdrop)) backdrop = backdrops["plain"];
        backdrop.Paint(canvas, w, h);
    }

    /// <summary>
    /// Makes a new native paint for each call, which the caller owns and must dispose; the callers
    /// here do so with a using declaration.
    /// </summary>
    static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true };

    /// <summary>
    /// The gradient runs over the full height even where ground will cover it, so the bottom colour
    /// is not fully reached at the horizon: with ground at 0.36, the sky there is about 64% of the
    /// way to it.
    /// </summary>
    static void Sky(SKCanvas c, float w, float h, SKColor top, SKColor bottom)
    {
        using var p = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [top, bottom], SKShaderTileMode.Clamp) };
        c.DrawRect(0, 0, w, h, p);
    }

    /// <summary>
    /// Fills from a wavy edge down to the bottom of the picture. The top argument is the fraction
    /// from the bottom: at h = 300 and top = 0.36, y is 192, and the edge starts at 198 on the left
    /// and ends at 189 on the right.
    /// </summary>
    static void Ground(SKCanvas c, float w, float h, float top, SKColor color, SKColor edge)
    {
        using var p = Fill(color);
        var y = h * (1 - top);
        using var builder = new SKPathBuilder();
        builder.MoveTo(0, y + h * 0.02f);
        builder.CubicTo(w * 0.3f, y - h * 0.03f, w * 0.7f, y + h * 0.04f, w, y - h * 0.01f);
        builder.LineTo(w, h);
        builder.LineTo(0, h);
        builder.Close();
        using var path = builder.Detach();
        c.DrawPath(path, p);
        // The stroke follows the whole closed outline, but its sides and bottom lie on the
        // picture's border, so what stands out is the darker line along the wavy top.
        using var e = new SKPaint { Color = edge, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = h * 0.008f };
        c.DrawPath(path, e);
    }

    /// <summary>
    /// Two wide ovals that run past the sides of the picture. The left one peaks at the given
    /// height and the right one 0.05h above it. Their lower halves are not meant to be seen, so
    /// Ground has to be drawn afterwards with a smaller top.
    /// </summary>
    static void Hills(SKCanvas c, float w, float h, float top, SKColor color)
    {
        using var p = Fill(color);
        c.DrawOval(new SKRect(-w * 0.2f, h * (1 - top), w * 0.55f, h * (1 - top) + h * 0.4f), p);
        c.DrawOval(new SKRect(w * 0.4f, h * (1 - top) - h * 0.05f, w * 1.25f, h * (1 - top) + h * 0.45f), p);
    }

    /// <summary>
    /// A strip widening from 0.08w to 0.44w towards the viewer. Its far end at 0.66h sits just
    /// below the park's grass edge, which is near 0.645h in the middle; raising or lowering that
    /// ground means moving this too.
    /// </summary>
    static void Path(SKCanvas c, float w, float h, SKColor color)
    {
        using var p = Fill(color);
        using var builder = new SKPathBuilder();
        builder.MoveTo(w * 0.46f, h * 0.66f);
        builder.LineTo(w * 0.54f, h * 0.66f);
        builder.LineTo(w * 0.72f, h);
        builder.LineTo(w * 0.28f, h);
        builder.Close();
        using var path = builder.Detach();
        c.DrawPath(path, p);
    }

    static void Rows(SKCanvas c, float w, float h)
    {
        using var p = new SKPaint { Color = new SKColor(0x8E, 0xB8, 0x48), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = h * 0.01f };
        for (var i = 0; i < 5; i++)
        {
            // Gives lines at 0.7h, 0.765h, 0.83h, 0.895h and 0.96h, which are below the field's
            // ground edge at about 0.62h.
            var y = h * (0.7f + i * 0.065f);
            c.DrawLine(0, y, w, y, p);
        }
    }

    /// <summary>
    /// Drawn from far to near, so the green slopes overlap the blue peak. The feet end at 0.72h, as
    /// low as the wavy edge of the ground at 0.3 dips, so no sky shows between them once Ground is
    /// painted.
    /// </summary>
    static void Mountains(SKCanvas c, float w, float h)
    {
        using var far = Fill(new SKColor(0x9D, 0xB7, 0xD9));
        using var near = Fill(new SKColor(0x7F, 0xA8, 0x8C));
        using var snow = Fill(SKColors.White);
        Triangle(c, far, w * 0.1f, h * 0.72f, w * 0.42f, h * 0.22f, w * 0.78f, h * 0.72f);
        // The cap shares the far peak's tip and keeps to its slopes: at 0.33h the left slope is at
        // x = 0.42 - 0.32 * 0.11 / 0.5, about 0.35. Moving the peak means working out these
        // corners again.
        Triangle(c, snow, w * 0.35f, h * 0.33f, w * 0.42f, h * 0.22f, w * 0.49f, h * 0.33f);
        Triangle(c, near, w * 0.45f, h * 0.72f, w * 0.78f, h * 0.34f, w * 1.15f, h * 0.72f);
        Triangle(c, near, -w * 0.15f, h * 0.72f, w * 0.12f, h * 0.42f, w * 0.4f, h * 0.72f);
    }

    /// <summary>
    /// Joins the three points in the order given and closes the shape; the paint stays the caller's
    /// to dispose.
    /// </summary>
    static void Triangle(SKCanvas c, SKPaint p, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(x0, y0);
        builder.LineTo(x1, y1);
        builder.LineTo(x2, y2);
        builder.Close();
        using var path = builder.Detach();
        c.DrawPath(path, p);
    }

    /// <summary>
    /// One closed outline: down the left bank, across the bottom edge, and back up the right bank.
    /// It widens from 0.1w at 0.54h, the height of the ground in "river", to 0.4w at the bottom.
    /// </summary>
    static void River(SKCanvas c, float w, float h)
    {
        using var p = Fill(new SKColor(0x6F, 0xC0, 0xEE));
        using var builder = new SKPathBuilder();
        builder.MoveTo(w * 0.44f, h * 0.54f);
        builder.CubicTo(w * 0.2f, h * 0.66f, w * 0.9f, h * 0.76f, w * 0.55f, h);
        builder.LineTo(w * 0.95f, h);
        // This bank is traced upwards, so its control points come in the opposite order of height
        // to the left bank's (0.76h, then 0.66h).
        builder.CubicTo(w * 1.15f, h * 0.76f, w * 0.45f, h * 0.66f, w * 0.54f, h * 0.54f);
        builder.Close();
        using var path = builder.Detach();
        c.DrawPath(path, p);
        using var glint = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 0x90), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = h * 0.006f, StrokeCap = SKStrokeCap.Round };
        c.DrawLine(w * 0.62f, h * 0.8f, w * 0.7f, h * 0.8f, glint);
        c.DrawLine(w * 0.72f, h * 0.9f, w * 0.82f, h * 0.9f, glint);
    }

    static void Water(SKCanvas c, float w, float h, float top, float bottom)
    {
        using var p = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * (1 - top)), new SKPoint(0, h * (1 - bottom)), [new SKColor(0x3F, 0xA9, 0xE0), new SKColor(0x7F, 0xD2, 0xF0)], SKShaderTileMode.Clamp) };
        // Goes 0.05h below the stated bottom because the sand's edge is wavy and dips 0.02h under
        // its nominal height on the left. For 0.55 and 0.24 the water covers 0.45h to 0.81h, and
        // the sand drawn next hides the surplus.
        c.DrawRect(0, h * (1 - top), w, h * (top - bottom) + h * 0.05f, p);
        using var wave = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 0xA0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = h * 0.006f, StrokeCap = SKStrokeCap.Round };
        for (var i = 0; i < 6; i++)
        {
            var x = w * (0.08f + i * 0.16f);
            // The remainder cycles through three depths, so with top = 0.55 the dashes lie at
            // 0.51h, 0.58h and 0.65h, then start again at 0.51h further right.
            var y = h * (1 - top + 0.06f + (i % 3) * 0.07f);
            c.DrawLine(x, y, x + w * 0.06f, y, wave);
        }
    }

    /// <summary>
    /// Borrows the wavy edge of Ground, so Water has to allow for its dips.
    /// </summary>
    static void Sand(SKCanvas c, float w, float h, float top) => Ground(c, w, h, top, new SKColor(0xF6, 0xE0, 0xA8), new SKColor(0xE6, 0xCB, 0x8A));

    /// <summary>
    /// Spreads the circles by fixed steps wrapped with a remainder, not by random numbers. For i =
    /// 3, x is 1.21 % 1 = 0.21w and y is 0.1 + 0.69 % 0.6 = 0.19h. Heights stay between 0.1h and
    /// 0.7h, above the sand.
    /// </summary>
    static void Bubbles(SKCanvas c, float w, float h)
    {
        using var p = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 0x70), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = h * 0.005f };
        for (var i = 0; i < 9; i++)
            c.DrawCircle(w * ((i * 0.37f + 0.1f) % 1), h * (0.1f + (i * 0.23f) % 0.6f), h * (0.012f + (i % 3) * 0.006f), p);
    }

    /// <summary>
    /// The same kind of wrapped steps: i = 2 lands at 0.236w and 0.154h with a radius of 0.007h.
    /// Centres stay in the upper 0.6h, above the hills of "night".
    /// </summary>
    static void Stars(SKCanvas c, float w, float h)
    {
        using var p = Fill(new SKColor(0xFF, 0xF6, 0xC8));
        for (var i = 0; i < 24; i++)
            c.DrawCircle(w * ((i * 0.618f) % 1), h * ((i * 0.377f) % 0.6f), h * (0.003f + (i % 3) * 0.002f), p);
    }

    /// <summary>
    /// Called after the ground so that flakes fall in front of the hills. Their centres reach down
    /// to 0.7h; i = 4 gives 0.472w, 0.464h and a radius of 0.009h.
    /// </summary>
    static void Flakes(SKCanvas c, float w, float h)
    {
        using var p = Fill(SKColors.White);
        for (var i = 0; i < 30; i++)
            c.DrawCircle(w * ((i * 0.618f) % 1), h * ((i * 0.291f) % 0.7f), h * (0.006f + (i % 3) * 0.003f), p);
    }

    /// <summary>
    /// Short strokes leaning left as they fall: i = 1 runs from (0.618w, 0.377h) to (0.603w,
    /// 0.427h). Starts go down to 0.75h, so some rain crosses the grass, which is why this layer
    /// comes last.
    /// </summary>
    static void Streaks(SKCanvas c, float w, float h)
    {
        using var p = new SKPaint { Color = new SKColor(0x5E, 0x8F, 0xC8, 0xB0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = h * 0.005f, StrokeCap = SKStrokeCap.Round };
        for (var i = 0; i < 28; i++)
        {
            var x = w * ((i * 0.618f) % 1);
            var y = h * ((i * 0.377f) % 0.75f);
            c.DrawLine(x, y, x - w * 0.015f, y + h * 0.05f, p);
        }
    }

    static void Buildings(SKCanvas c, float w, float h)
    {
        SKColor[] colors = [new(0xE8, 0xC1, 0x9A), new(0xB9, 0xC9, 0xE0), new(0xF0, 0xD8, 0x8E), new(0xC9, 0xB3, 0xD8), new(0xA9, 0xD3, 0xC0)];
        using var windowPaint = Fill(new SKColor(0xFF, 0xFF, 0xFF, 0xC0));
        for (var i = 0; i < 7; i++)
        {
            // A step of 0.15w with a house width of 0.14w leaves a narrow gap of sky. The row runs
            // from -0.03w to 1.01w, past both sides of the picture.
            var left = w * (i * 0.15f - 0.03f);
            // Varies the roofs in a fixed pattern: the remainders for i = 0 to 6 are 0, 2, 4, 1,
            // 3, 0, 2, giving tops between 0.3h and 0.5h.
            var top = h * (0.3f + (i * 37 % 5) * 0.05f);
            using var p = Fill(colors[i % colors.Length]);
            // The walls end at 0.75h whatever the roof height, lower than where Road (0.72h) and
            // Rails (0.7h) begin, so those must be drawn afterwards to hide the feet.
            c.DrawRect(left, top, w * 0.14f, h * 0.75f - top, p);
            // Rows start above 0.66h and are 0.04h tall, so they finish above the street or
            // platform. A house with its top at 0.4h gets rows at 0.44h, 0.52h and 0.6h, with two
            // windows in each.
            for (var y = top + h * 0.04f; y < h * 0.66f; y += h * 0.08f)
                for (var x = left + w * 0.025f; x < left + w * 0.12f; x += w * 0.05f)
                    c.DrawRect(x, y, w * 0.025f, h * 0.04f, windowPaint);
        }
    }

    /// <summary>
    /// Pavement from 0.72h to 0.82h, then the roadway to the bottom. The town's ground line of 0.2
    /// is 0.8h from the top, so motifs stand on the pavement and not among the traffic lines.
    /// </summary>
    static void Road(SKCanvas c, float w, float h)
    {
        using var walk = Fill(new SKColor(0xD8, 0xD2, 0xC8));
        c.DrawRect(0, h * 0.72f, w, h * 0.1f, walk);
        using var road = Fill(new SKColor(0x8A, 0x8F, 0x98));
        c.DrawRect(0, h * 0.82f, w, h * 0.18f, road);
        using var line = new SKPaint { Color = SKColors.White, StrokeWidth = h * 0.012f, IsAntialias = true };
        for (var x = w * 0.02f; x < w; x += w * 0.16f)
            c.DrawLine(x, h * 0.91f, x + w * 0.08f, h * 0.91f, line);
    }

    /// <summary>
    /// A flat platform with a yellow strip along its far edge. It begins at 0.7h, which is exactly
    /// the ground line of "station"; keep the two equal.
    /// </summary>
    static void Rails(SKCanvas c, float w, float h)
    {
        using var platform = Fill(new SKColor(0xC8, 0xC0, 0xB4));
        c.DrawRect(0, h * 0.7f, w, h * 0.3f, platform);
        using var edge = Fill(new SKColor(0xF2, 0xD2, 0x4B));
        c.DrawRect(0, h * 0.7f, w, h * 0.015f, edge);
    }

    /// <summary>
    /// Covers the whole picture, so anything drawn before it is lost.
    /// </summary>
    static void Wall(SKCanvas c, float w, float h, SKColor color)
    {
        using var p = Fill(color);
        c.DrawRect(0, 0, w, h, p);
    }

    static void Floor(SKCanvas c, float w, float h, float top, SKColor color)
    {
        using var p = Fill(color);
        c.DrawRect(0, h * (1 - top), w, h * top, p);
        using var board = new SKPaint { Color = color.WithAlpha(0xFF), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = h * 0.004f };
        // Darkens the floor's own colour to 85% a channel, so one colour argument gives matching
        // board lines: a red of 217 becomes 184, the fraction being cut off.
        board.Color = new SKColor((byte)(color.Red * 0.85f), (byte)(color.Green * 0.85f), (byte)(color.Blue * 0.85f));
        c.DrawLine(0, h * (1 - top), w, h * (1 - top), board);
        // Five seams start at 0.1w, 0.3w and so on to 0.9w, and lean 0.08w to the left on their
        // way down, which suggests depth.
        for (var x = w * 0.1f; x < w; x += w * 0.2f)
            c.DrawLine(x, h * (1 - top), x - w * 0.08f, h, board);
    }

    /// <summary>
    /// Only the width follows size; the height is fixed at 0.38h. In "room", left 0.68 and size
    /// 0.42 give a window from 0.68w to 0.932w.
    /// </summary>
    static void Window(SKCanvas c, float w, float h, float left, float size)
    {
        var rect = SKRect.Create(w * left, h * 0.12f, w * size * 0.6f, h * 0.38f);
        using var frame = Fill(new SKColor(0xB0, 0x84, 0x5A));
        c.DrawRoundRect(rect, h * 0.01f, h * 0.01f, frame);
        // Shrinks the rectangle in place, so what follows uses the pane and not the frame. Both
        // insets are taken from h, which keeps the frame equally thick on all sides.
        rect.Inflate(-h * 0.015f, -h * 0.015f);
        using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), [skyTop, skyBottom], SKShaderTileMode.Clamp) };
        c.DrawRect(rect, sky);
        using var bar = new SKPaint { Color = new SKColor(0xB0, 0x84, 0x5A), StrokeWidth = h * 0.012f };
        c.DrawLine(rect.MidX, rect.Top, rect.MidX, rect.Bottom, bar);
    }

    /// <summary>
    /// The two steps make square tiles at the 4:3 shape of reward pictures: at 400 by 300, 0.06w
    /// and 0.08h are both 24. Other shapes give oblong tiles.
    /// </summary>
    static void Tiles(SKCanvas c, float w, float h)
    {
        Wall(c, w, h, new SKColor(0xF2, 0xF7, 0xF4));
        using var line = new SKPaint { Color = new SKColor(0xD6, 0xE6, 0xDE), StrokeWidth = h * 0.004f };
        for (var y = h * 0.08f; y < h; y += h * 0.08f) c.DrawLine(0, y, w, y, line);
        for (var x = w * 0.06f; x < w; x += w * 0.06f) c.DrawLine(x, 0, x, h, line);
    }

    /// <summary>
    /// The worktop ends at 0.8h, matching the kitchen's ground line of 0.2, so motifs appear to
    /// stand on its front edge.
    /// </summary>
    static void Counter(SKCanvas c, float w, float h)
    {
        using var top = Fill(new SKColor(0xC6, 0x9C, 0x6D));
        c.DrawRect(0, h * 0.76f, w, h * 0.04f, top);
        using var body = Fill(new SKColor(0xE9, 0xD6, 0xB9));
        c.DrawRect(0, h * 0.8f, w, h * 0.2f, body);
    }

    static void Blackboard(SKCanvas c, float w, float h)
    {
        var rect = SKRect.Create(w * 0.12f, h * 0.1f, w * 0.76f, h * 0.38f);
        using var frame = Fill(new SKColor(0xA6, 0x7B, 0x4E));
        c.DrawRoundRect(rect, h * 0.01f, h * 0.01f, frame);
        // From here the rectangle is the writing surface, and the chalk lines are placed as
        // fractions of it, so they move with the board.
        rect.Inflate(-h * 0.016f, -h * 0.016f);
        using var board = Fill(new SKColor(0x2F, 0x6B, 0x4F));
        c.DrawRect(rect, board);
        using var chalk = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 0xB0), StrokeWidth = h * 0.006f, StrokeCap = SKStrokeCap.Round, IsAntialias = true };
        c.DrawLine(rect.Left + rect.Width * 0.1f, rect.Top + rect.Height * 0.3f, rect.Left + rect.Width * 0.4f, rect.Top + rect.Height * 0.3f, chalk);
        c.DrawLine(rect.Left + rect.Width * 0.1f, rect.Top + rect.Height * 0.55f, rect.Left + rect.Width * 0.3f, rect.Top + rect.Height * 0.55f, chalk);
    }

    /// <summary>
    /// Eight equal stripes across the full width, red on even numbers and white on odd, hanging
    /// 0.1h from the top.
    /// </summary>
    static void Awning(SKCanvas c, float w, float h)
    {
        for (var i = 0; i < 8; i++)
        {
            using var p = Fill(i % 2 == 0 ? new SKColor(0xF0, 0x6E, 0x5A) : SKColors.White);
            c.DrawRect(w * i / 8f, 0, w / 8f, h * 0.1f, p);
        }
    }

    /// <summary>
    /// Two cases with a gap in the middle, each with four shelves of books. The cases end at 0.74h,
    /// exactly where the library's floor of 0.26 begins, so they appear to stand on it.
    /// </summary>
    static void Bookcases(SKCanvas c, float w, float h)
    {
        SKColor[] spines = [new(0xE0, 0x5A, 0x4E), new(0x4E, 0x8F, 0xD6), new(0xF2, 0xC1, 0x4E), new(0x5C, 0xB8, 0x7A), new(0x9C, 0x6A, 0xC9), new(0xF0, 0x8A, 0x4B)];
        using var wood = Fill(new SKColor(0xA6, 0x73, 0x45));
        using var back = Fill(new SKColor(0x7A, 0x52, 0x30));
        foreach (var (left, right) in new[] { (0.03f, 0.47f), (0.53f, 0.97f) })
        {
            c.DrawRect(w * left, h * 0.06f, w * (right - left), h * 0.68f, wood);
            for (var shelf = 0; shelf < 4; shelf++)
            {
                var top = h * (0.09f + shelf * 0.165f);
                var bottom = top + h * 0.14f;
                c.DrawRect(w * (left + 0.015f), top, w * (right - left - 0.03f), bottom - top, back);
                var x = w * (left + 0.02f);
                // The position ends the loop, not the count; i only varies the books. A book is at
                // least 0.018w wide, so x keeps moving and the shelf fills up.
                for (var i = 0; x < w * (right - 0.03f); i++)
                {
                    // Remainders give a fixed mix of sizes that differs between shelves. On shelf
                    // 1, book 2 has 17 % 5 = 2, so 0.026w wide, and 11 % 4 = 3, so 0.93 of the
                    // shelf height; its colour is number 4.
                    var width = w * (0.018f + (i * 7 + shelf * 3) % 5 * 0.004f);
                    var height = (bottom - top) * (0.72f + (i * 5 + shelf) % 4 * 0.07f);
                    using var spine = Fill(spines[(i + shelf * 2) % spines.Length]);
                    // The last book is cut to the space left, so it does not run into the side of
                    // the case.
                    c.DrawRect(x, bottom - height, MathF.Min(width, w * (right - 0.03f) - x), height, spine);
                    x += width + w * 0.003f;
                }
            }
        }
    }

    /// <summary>
    /// Draws one curtain shape twice, mirrored: side 0 hangs from the left edge and side 1 from the
    /// right, with the sign 1 or -1 turning the offsets towards the middle.
    /// </summary>
    static void Curtains(SKCanvas c, float w, float h)
    {
        using var curtain = Fill(new SKColor(0xC0, 0x27, 0x3A));
        using var fold = new SKPaint { Color = new SKColor(0x96, 0x1B, 0x2C), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = h * 0.01f };
        foreach (var side in new[] { 0f, 1f })
        {
            using var builder = new SKPathBuilder();
            var edge = side == 0 ? 0 : w;
            var inner = side == 0 ? w * 0.2f : w * 0.8f;
            builder.MoveTo(edge, 0);
            builder.LineTo(inner, 0);
            // On the left the inner border goes from 0.2w at the top to 0.06w at 0.74h, as if tied
            // back. The stage floor starts at 0.72h and covers the hem, so Floor must follow.
            builder.CubicTo(inner - (side == 0 ? 1 : -1) * w * 0.08f, h * 0.3f, inner + (side == 0 ? 1 : -1) * w * 0.02f, h * 0.55f, edge + (side == 0 ? 1 : -1) * w * 0.06f, h * 0.74f);
            builder.LineTo(edge, h * 0.74f);
            builder.Close();
            using var path = builder.Detach();
            c.DrawPath(path, curtain);
            for (var i = 1; i < 4; i++)
            {
                // Folds at 0.045w, 0.09w and 0.135w from the edge end at 0.57h, 0.52h and 0.47h.
                // The inner ones are shorter because the curtain narrows lower down and a longer
                // line would stick out of it.
                var x = edge + (side == 0 ? 1 : -1) * w * 0.045f * i;
                c.DrawLine(x, 0, x, h * 0.62f - i * h * 0.05f, fold);
            }
        }
        // Comes after both curtains to cover their straight tops and the ends of the folds.
        using var valance = Fill(new SKColor(0xA8, 0x20, 0x33));
        c.DrawRect(0, 0, w, h * 0.08f, valance);
        using var trim = Fill(new SKColor(0xF2, 0xC1, 0x4E));
        c.DrawRect(0, h * 0.08f, w, h * 0.012f, trim);
    }

    /// <summary>
    /// A glow that fades by alpha alone, from 0x90 to 0 in one colour. Beyond the radius of 0.45w
    /// the clamp keeps it clear, so the full rectangle shows no border. Its centre at 0.78h is
    /// below the stage floor's edge, so only the upper part stays visible.
    /// </summary>
    static void Spotlight(SKCanvas c, float w, float h)
    {
        using var light = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.5f, h * 0.78f), w * 0.45f, [new SKColor(0xFF, 0xF1, 0xC4, 0x90), new SKColor(0xFF, 0xF1, 0xC4, 0)], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, w, h, light);
    }

    /// <summary>
    /// Three bare boards at 0.3h, 0.45h and 0.6h, above the shop's floor, which starts at 0.76h.
    /// </summary>
    static void Shelves(SKCanvas c, float w, float h)
    {
        using var shelf = Fill(new SKColor(0xC9, 0xA0, 0x74));
        for (var i = 0; i < 3; i++) c.DrawRect(w * 0.05f, h * (0.3f + i * 0.15f), w * 0.9f, h * 0.02f, shelf);
    }
}
