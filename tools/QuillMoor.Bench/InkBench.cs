/*
 * Compares what growing ink costs with each pen. Run makes one pen active at a time and writes the
 * same letter in several rounds, each with a new scene and renderer but on one reused surface.
 * Each step of the writing enumerator adds a point, and the step and draw that follow complete the
 * frame. The two lists of times gathered per pen are reduced by at to medians, 99th percentiles
 * and a maximum.
 */
using System.Diagnostics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Ink;

namespace QuillMoor.Bench;

/// <summary>
/// Writing a letter with a few kinds of pen at 1280 x 800 on the raster path: each frame adds one
/// ink point (all strips of the path rebuilt, as while drawing), steps the scene and draws it.
/// Prints the time of the point alone and of the whole frame.
/// </summary>
public sealed class InkBench : IBench
{
    const int Width = 1280, Height = 800, Rounds = 5;
    const float FrameWidth = 7f;
    static readonly string[] pens = ["DefaultPen", "WritingBrush", "BlueCrayon", "Rainbow", "Blue3dPen", "Flower", "Gear"];

    public string Name => "ink";
    public string Description => "frame time while ink grows a point per frame, per pen, raster";

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        var kanji = args.Length > 0 ? args[0] : "永";
        Console.WriteLine($"ink: {Width}x{Height}, letter {kanji} in a {FrameWidth}-unit frame, {Rounds} rounds per pen");
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        var manager = ReferenceInk.SamplePens();
        foreach (var pen in pens)
        {
            manager.SetActivePenType(manager.GetPenTypeList().First(e => e.Type == pen));
            var point = new List<double>();
            var frame = new List<double>();
            int points = 0;
            for (int round = 0; round < Rounds; round++)
            {
                var scene = new Scene();
                scene.Camera.Resize(Width, Height);
                var renderer = new Renderer { ClearColor = new SKColor(0xFB, 0xF7, 0xF0) };
                var root = scene.Add(new SceneObject("frame"));
                var writing = ReferenceInk.WritePointByPoint(root, manager, kanji, default, FrameWidth, FrameWidth / scene.Camera.ViewWidth).GetEnumerator();
                points = 0;
                while (true)
                {
                    // The enumerator does its work inside MoveNext, so the clock starts before
                    // that call; the call that only finds the end of the letter leaves the loop
                    // untimed.
                    var start = Stopwatch.GetTimestamp();
                    if (!writing.MoveNext()) break;
                    var added = Stopwatch.GetTimestamp();
                    scene.Step(1f / 60f);
                    renderer.Draw(scene, surface.Canvas);
                    surface.Flush();
                    // Round 0 is a warm-up whose times are dropped, so first-use costs stay out of
                    // the figures: 5 rounds give 4 measured ones.
                    if (round > 0)
                    {
                        point.Add(Stopwatch.GetElapsedTime(start, added).TotalMilliseconds);
                        frame.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    }
                    points++;
                }
            }
            Console.WriteLine($"  {pen,-13} {points} points   add point: median {at(point, 0.5):F3} ms p99 {at(point, 0.99):F3} ms   frame: median {at(frame, 0.5):F2} ms p99 {at(frame, 0.99):F2} ms max {at(frame, 1):F2} ms");
        }
    }

    /// <summary>
    /// Picks the sorted value at index floor(q * count), without interpolating: of 200 times, q
    /// 0.99 takes index 198. For q = 1 the index would be 200, one past the end, so it is capped at
    /// 199, the maximum. The list must not be empty.
    /// </summary>
    static double at(List<double> times, double q)
    {
        var sorted = times.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(q * sorted.Count))];
    }
}
