/*
 * Measures how long the renderer takes per frame for a fixed, busy scene, first on a raster
 * surface and then on a GPU surface if one can be made. For each surface Measure runs twice, with
 * the sheet still and with it moving, and Report prints the spread. Each Measure call builds its
 * own scene through BuildScene, so no state passes from one run to the next, and GrowingPath feeds
 * the live stroke one point per frame.
 */
using System.Diagnostics;
using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Bench;

/// <summary>
/// Frame times of the renderer at 1280 x 800: 200 line strips of 60 points with varying widths
/// and gradients (some translucent), a live stroke growing a point per frame, and 300 Japanese
/// glyphs, on the raster path and on the GPU path (OpenGL, when a display is there).
/// </summary>
public sealed class RenderBench : IBench
{
    const int Width = 1280, Height = 800, Strips = 200, PointsPerStrip = 60, WarmUp = 30, Frames = 300, StrokeFrames = 120;

    public string Name => "render";
    public string Description => "frame time of 200 gradient strips and 300 glyphs, raster and GPU";

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        // A missing first argument, or one that is not a whole number, falls back to Frames.
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : Frames;
        Console.WriteLine($"render: {Width}x{Height}, {Strips} strips x {PointsPerStrip} points, 300 glyphs, {frames} frames");

        using (var raster = SKSurface.Create(new SKImageInfo(Width, Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul)))
        {
            Report("raster", Measure(raster, frames, () => { }, moving: false));
            Report("raster, everything moving", Measure(raster, Math.Min(frames, 100), () => { }, moving: true));
        }

        using var gpu = OffscreenGpu.TryCreate(out var failure);
        // The raster figures are already printed by now, so a machine without a usable GPU still
        // gets that half of the report.
        if (gpu == null)
        {
            Console.WriteLine($"  gpu     not measured: {failure}");
            return;
        }
        // Declared after gpu and therefore disposed before it, so the surface is gone before the
        // context that made it.
        using var surface = gpu.CreateSurface(Width, Height);
        Console.WriteLine($"  gpu: {gpu.Renderer}");
        Report("gpu", Measure(surface, frames, gpu.Finish, moving: false));
        Report("gpu, everything moving", Measure(surface, Math.Min(frames, 100), gpu.Finish, moving: true));
    }

    /// <summary>
    /// Frame times; moving shifts the whole sheet by a fraction of a pixel every frame, so no
    /// drawing can be reused (as while a letter frame shrinks away).
    /// </summary>
    static List<double> Measure(SKSurface surface, int frames, Action finish, bool moving)
    {
        var scene = BuildScene(out var sheet, out var growing);
        scene.Camera.Resize(Width, Height);
        var renderer = new Renderer { ClearColor = new SKColor(0xFB, 0xF7, 0xF0) };
        var times = new List<double>();
        var growth = GrowingPath().GetEnumerator();
        // The first WarmUp frames are drawn like the others but not recorded, so 330 frames are
        // run for 300 figures.
        for (var f = 0; f < WarmUp + frames; f++)
        {
            // An enumerator stands before its first element, so it has to move before Current is
            // read. Doing this ahead of the timestamp keeps the path's own arithmetic out of the
            // figure.
            growth.MoveNext();
            var start = Stopwatch.GetTimestamp();
            // Clearing must keep step with GrowingPath, which restarts on the same count: at f =
            // 120 the strip is emptied and the next point is again the one at x = -4. Out of step,
            // a line would join the end of one stroke to the start of the next.
            if (f % StrokeFrames == 0) growing.ClearPositions();
            growing.AddPosition(growth.Current);
            // The shift runs from 0 to 0.147 and then jumps back, so the sheet stays in view
            // however many frames are run.
            if (moving) sheet.LocalPosition2 = new Vector2(0.003f * (f % 50), 0);
            scene.Step(1f / 60f);
            renderer.Draw(scene, surface.Canvas);
            surface.Flush();
            // Still inside the timed span: on the GPU path the call to gpu.Finish counts towards
            // the frame, while the raster path passes an empty action.
            finish();
            if (f >= WarmUp) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return times;
    }

    static void Report(string path, List<double> times)
    {
        times.Sort();
        // Takes the value at floor(q * count) of the sorted list, capped at the last index. With
        // 300 frames p99 is index 297, the third slowest; with 100 it is index 99, the same as the
        // maximum.
        double At(double q) => times[Math.Min(times.Count - 1, (int)Math.Floor(q * times.Count))];
        Console.WriteLine($"  {path,-26} median {At(0.5):F2} ms   p99 {At(0.99):F2} ms   (min {times[0]:F2}, max {times[^1]:F2})");
    }

    static Scene BuildScene(out SceneObject sheet, out LineStrip growing)
    {
        var scene = new Scene();
        sheet = scene.Add(new SceneObject("Sheet"));
        // The fixed seed gives each run within the process the same sheet, which makes raster and
        // GPU figures comparable. Adding, removing or reordering a random call changes the strips
        // that follow it.
        var random = new Random(12345);
        var halfWidth = Camera.ViewHeight * Width / Height / 2;
        for (var s = 0; s < Strips; s++)
        {
            var origin = new Vector2((random.NextSingle() * 2 - 1) * (halfWidth - 1.5f), (random.NextSingle() * 2 - 1) * 3.5f);
            var heading = random.NextSingle() * MathF.Tau;
            var turn = (random.NextSingle() - 0.5f) * 0.2f;
            var points = new List<Vector2>();
            var p = origin;
            for (var i = 0; i < PointsPerStrip; i++)
            {
                points.Add(p);
                heading += turn + (random.NextSingle() - 0.5f) * 0.1f;
                p += new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * 0.04f;
            }
            // Strips 0, 3, 6 and so on to 198 are translucent, 67 of the 200.
            var alpha = (byte)(s % 3 == 0 ? 160 : 255);
            var strip = sheet.AddChild(new LineStrip($"strip{s}")
            {
                Width = 0.06f + random.NextSingle() * 0.18f,
                WidthCurve = new WidthCurve(new WidthKey(0, 0.3f + random.NextSingle() * 0.5f), new WidthKey(0.3f, 1f), new WidthKey(1, random.NextSingle() * 0.4f)),
                StartColor = new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), alpha),
                EndColor = new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), alpha),
                Order = s,
            });
            strip.SetPositions(points);
        }
        growing = scene.Add(new LineStrip("growing")
        {
            Width = 0.2f, UseWorldSpace = true, StartColor = SKColors.Black, EndColor = new SKColor(0x40, 0x20, 0x80), Order = Strips,
            WidthCurve = new WidthCurve(new WidthKey(0, 0.5f), new WidthKey(0.2f, 1f), new WidthKey(1, 0.4f)),
        });
        const string line = "かんじを かいて あそぼう ふでさき帳 一二三四五六七八九十";
        var glyphs = 0;
        // A full line holds 26 glyphs besides its spaces, so 11 rows give 286. The 12th row is cut
        // to 14 characters, of which 11 are glyphs, and the 13th adds the last 3. The cut cannot
        // overshoot 300, and as the line starts with a glyph each row makes progress.
        for (var row = 0; glyphs < 300; row++)
        {
            var text = line[..Math.Min(line.Length, 300 - glyphs)];
            glyphs += text.Count(c => c != ' ');
            sheet.AddChild(new TextLabel($"text{row}") { Text = text, FontSize = 0.32f, LocalPosition2 = new Vector2(0, 4.4f - row * 0.45f), Layer = 1, Color = new SKColor(0x33, 0x22, 0x22) });
        }
        return scene;
    }

    // A stroke that grows a point per frame and starts over every StrokeFrames frames, like live ink.
    static IEnumerable<Vector2> GrowingPath()
    {
        // Endless on purpose: the caller takes one point per frame and decides when to stop.
        for (var i = 0; ; i++)
        {
            var t = (i % StrokeFrames) / (float)StrokeFrames;
            yield return new Vector2(-4 + 8 * t, 2.5f * MathF.Sin(t * 9f));
        }
    }
}
