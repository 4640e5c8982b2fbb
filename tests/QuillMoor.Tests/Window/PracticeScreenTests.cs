using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Scenes;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Window;

/// <summary>
/// 永 written on the practice screen of the real app with the real pointer. A headless twin of
/// the screen at the window's size is given the same pointer pixels, so it knows where the judge
/// expects each next stroke; the app saves its window on F2 after a correct stroke, after a wrong
/// start and at the end.
/// </summary>
[Collection(RealPointerCollection.Name)]
public class PracticeScreenTests
{
    /// <summary>The captures stay here after the run, to be looked at; one folder per X display, so runs side by side keep theirs.</summary>
    static readonly string captureDir = Path.Combine(Path.GetTempPath(), "qm-practice-screen" + (Environment.GetEnvironmentVariable("DISPLAY") ?? "").Replace(":", "-").Replace(".", "-"));
    const string savedMessage = "Capture saved to ";

    [WindowFact(Tool = "xdotool")]
    public void Writing_a_letter_with_the_real_pointer_shows_ink_then_the_hint_then_the_correct_circle()
    {
        var xdotool = WindowFactAttribute.FindOnPath("xdotool")!;
        if (Directory.Exists(captureDir)) Directory.Delete(captureDir, recursive: true);
        Directory.CreateDirectory(captureDir);
        var data = Directory.CreateTempSubdirectory("qm-practice-data-").FullName;
        var log = Path.Combine(data, "state", "quillmoor.log");
        using var app = new AppProcess("--scene", "practice:永", "--captures", captureDir, "--data-dir", data);
        var (window, x, y, w, h) = Xdotool.FindWindow(xdotool, app.Id);

        using var twin = new HeadlessHost(w, h);
        PracticeScene.Build(twin.Scene, "永");
        var screen = twin.Scene.Root.FindChildOfType<PracticeScene>()!;
        twin.StepSeconds(1.2f);
        var frame = screen.Frame!;
        var checker = frame.LetterPathChecker!;
        var frameRect = pixelRect(twin, frame);
        // On a loaded machine the frame may open late: the app says when it takes ink.
        Assert.True(LogFile.WaitForCount(log, LetterFrame.ReadyMessage, 1, TimeSpan.FromSeconds(30)), "the frame never took ink:\n" + LogFile.Tail(log));

        var pointer = new RealPointer(xdotool, x, y, twin, log);
        // Captures are taken until one shows what is wanted (the look of a moment can come late or
        // pass quickly on a loaded machine); the last one is kept, to be asserted on.
        SKBitmap captureUntil(Func<SKBitmap, bool> wanted, float twin_seconds)
        {
            twin.StepSeconds(twin_seconds);
            SKBitmap? last = null;
            var end = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < end)
            {
                int saved = LogFile.Count(log, savedMessage);
                Xdotool.Run(xdotool, "key", "--window", window, "F2");
                // The app logs a capture once the file is written whole.
                if (!LogFile.WaitForCount(log, savedMessage, saved + 1, TimeSpan.FromSeconds(3))) continue;
                var line = LogFile.Lines(log).Last(l => l.Contains(savedMessage, StringComparison.Ordinal));
                last?.Dispose();
                last = SKBitmap.Decode(line[(line.IndexOf(savedMessage, StringComparison.Ordinal) + savedMessage.Length)..].Trim());
                if (last != null && wanted(last)) break;
            }
            return last ?? throw new InvalidOperationException("the app saved no capture:\n" + LogFile.Tail(log));
        }
        List<Vector2> next() => ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(checker), 0.06f);

        // 1: the first stroke, written well: the dot of 永 in black ink, near where it was written, and no marks.
        var firstStroke = next();
        pointer.Write(firstStroke);
        Assert.Equal(1, checker.GetCurrentKakuIndex());
        var strokeBox = boxAround(twin, firstStroke, 0.25f);
        using var afterStroke = captureUntil(b => count(b, strokeBox, isInk) > 60 && count(b, frameRect, isMark) < 40, 0.7f);
        Assert.True(count(afterStroke, strokeBox, isInk) > 60, $"only {count(afterStroke, strokeBox, isInk)} ink pixels at the first stroke");
        Assert.True(count(afterStroke, frameRect, isMark) < 40, "marks showing after a correct stroke");

        // 2: a start in the lower right, far from the second stroke's head: a miss, the head dot swells and the stroke is traced.
        var wrong = new Vector2(frame.DrawingModePosition.X, frame.DrawingModePosition.Y) + new Vector2(0.32f, -0.32f) * frame.FrameWidth;
        pointer.Miss([wrong, wrong + new Vector2(0.3f, 0)]);
        // The hint marks are red-orange, inside the frame: first the head dot, then the traced stroke.
        var secondLine = ReferenceTouches.NextKakuLine(checker);
        var secondStroke = boxAround(twin, secondLine, 0.3f);
        using var afterMiss = captureUntil(b => count(b, frameRect, isMark) > 150, 0.1f);
        Assert.True(count(afterMiss, frameRect, isMark) > 150, $"only {count(afterMiss, frameRect, isMark)} mark pixels after the wrong start");
        using var tracing = captureUntil(b => count(b, secondStroke, isMark) > 150, 0.25f);
        Assert.True(count(tracing, secondStroke, isMark) > 150, $"only {count(tracing, secondStroke, isMark)} trace pixels along the second stroke");

        // 3: the rest of the letter, then the correct circle: a red ring around the frame centre while
        // the letter's ink is still in the frame (it is drawn in by 0.45 s, and the frame is stowed from 0.75 s on).
        while (!checker.HasFinishedAllStrokes()) pointer.Write(next());
        using var atEnd = captureUntil(b => ringPixels(b, twin, frame) > 0.35 && count(b, frameRect, isLetterInk) > 2000, 0.6f);
        var ring = ringPixels(atEnd, twin, frame);
        Assert.True(ring > 0.35, $"only {ring:P0} of the ring is red");
        // The radical may still glow then: its orange turns back into the ink colour over 1.7 s.
        Assert.True(count(atEnd, frameRect, isLetterInk) > 2000, "the letter's ink is gone at the end");

        // The app runs until it is closed.
        app.WaitForExit(TimeSpan.FromSeconds(1));
        Directory.Delete(data, recursive: true);
    }


    static SKRectI pixelRect(HeadlessHost twin, LetterFrame frame)
    {
        float half = frame.FrameWidth / 2;
        var centre = new Vector2(frame.DrawingModePosition.X, frame.DrawingModePosition.Y);
        var a = twin.Scene.Camera.WorldToScreen(centre + new Vector2(-half, half));
        var b = twin.Scene.Camera.WorldToScreen(centre + new Vector2(half, -half));
        return new SKRectI((int)a.X, (int)a.Y, (int)b.X, (int)b.Y);
    }

    static SKRectI boxAround(HeadlessHost twin, IReadOnlyList<Vector2> line, float margin)
    {
        var pixels = line.Select(p => twin.Scene.Camera.WorldToScreen(p)).ToList();
        float m = margin * twin.Scene.Camera.PixelsPerUnit;
        return new SKRectI((int)(pixels.Min(p => p.X) - m), (int)(pixels.Min(p => p.Y) - m), (int)(pixels.Max(p => p.X) + m), (int)(pixels.Max(p => p.Y) + m));
    }

    /// <summary>Share of 72 points on a circle 0.42 of the frame wide around its centre that are red.</summary>
    static double ringPixels(SKBitmap bitmap, HeadlessHost twin, LetterFrame frame)
    {
        var centre = new Vector2(frame.DrawingModePosition.X, frame.DrawingModePosition.Y);
        int red = 0;
        for (int i = 0; i < 72; i++)
        {
            float a = i * MathF.PI * 2 / 72;
            bool any = false;
            // The ring is drawn by hand: look a little in and out.
            for (float r = 0.36f; r <= 0.48f && !any; r += 0.02f)
            {
                var p = twin.Scene.Camera.WorldToScreen(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * frame.FrameWidth);
                if (p.X >= 0 && p.Y >= 0 && p.X < bitmap.Width && p.Y < bitmap.Height) any = isMark(bitmap.GetPixel((int)p.X, (int)p.Y));
            }
            if (any) red++;
        }
        return red / 72.0;
    }

    static bool isInk(SKColor c) => c.Red < 70 && c.Green < 70 && c.Blue < 70;
    static bool isLetterInk(SKColor c) => isInk(c) || (c.Red > 90 && c.Green > c.Red * 0.38f && c.Blue < c.Green * 0.6f);
    static bool isMark(SKColor c) => c.Red > 180 && c.Green < 140 && c.Blue < 130 && c.Red - c.Green > 80;

    static int count(SKBitmap bitmap, SKRectI area, Func<SKColor, bool> test)
    {
        int n = 0;
        for (int py = Math.Max(0, area.Top); py < Math.Min(bitmap.Height, area.Bottom); py++)
            for (int px = Math.Max(0, area.Left); px < Math.Min(bitmap.Width, area.Right); px++)
                if (test(bitmap.GetPixel(px, py))) n++;
        return n;
    }
}
