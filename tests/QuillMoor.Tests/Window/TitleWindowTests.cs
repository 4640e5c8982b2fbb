using System.Diagnostics;
using SkiaSharp;

namespace QuillMoor.Tests.Window;

[Collection(RealPointerCollection.Name)]
public class TitleWindowTests
{
    [WindowFact]
    public void RealAppWindowShowsTheTitle()
    {
        using var run = new TempDir();
        var shot = Path.Combine(run.Path, "title.png");
        using var app = new AppProcess("--screenshot", shot, "--data-dir", Path.Combine(run.Path, "data"));
        var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");
        Assert.Contains("Window ", output);
        Assert.DoesNotContain("No window", output);
        Assert.Contains("First frame drawn after", File.ReadAllText(Path.Combine(run.Path, "data", "state", "quillmoor.log")));

        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        Assert.True(bitmap.Height > bitmap.Width, $"{bitmap.Width}x{bitmap.Height} is not portrait");
        var colours = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 4)
        for (var x = 0; x < bitmap.Width; x += 4)
            colours.Add((uint)bitmap.GetPixel(x, y));
        Assert.True(colours.Count > 50, $"only {colours.Count} colours: blank or flat");

        // The title's dark letters fill the upper third.
        var dark = CountPixels(bitmap, new SKRectI(bitmap.Width / 8, bitmap.Height / 8, bitmap.Width * 7 / 8, bitmap.Height / 3), IsDark);
        Assert.True(dark > bitmap.Width * bitmap.Height / 400, $"only {dark} dark title pixels");
    }

    [WindowFact(Tool = "xdotool")]
    public void MouseDragLeavesInkAndTypedTextReachesTheNameField()
    {
        var xdotool = WindowFactAttribute.FindOnPath("xdotool");
        using var run = new TempDir();
        var shot = Path.Combine(run.Path, "ink.png");
        using var app = new AppProcess("--screenshot", shot, "--frames", "480", "--data-dir", Path.Combine(run.Path, "data"));

        var (_, x, y, w, h) = Window.Xdotool.FindWindow(xdotool!, app.Id);
        // Across the practice card, which fills the middle of the window.
        Xdotool(xdotool!, "mousemove", $"{x + w / 4}", $"{y + h / 2}", "mousedown", "1");
        for (var i = 1; i <= 20; i++)
        {
            Xdotool(xdotool!, "mousemove", $"{x + w / 4 + i * w / 40}", $"{y + h / 2 + i * h / 200}");
            Thread.Sleep(15);
        }
        Xdotool(xdotool!, "mouseup", "1");
        // The name field sits at the bottom, 552 of 1280 reference units below the centre.
        Xdotool(xdotool!, "mousemove", $"{x + w / 2}", $"{y + h / 2 + h * 552 / 1280}", "click", "1");
        Thread.Sleep(500);
        // Kana would take the same SDL text path, but the X tool remaps keys to send them and
        // loses some on the way; plain letters arrive reliably.
        Xdotool(xdotool!, "type", "--delay", "60", "Yamada Hanako");

        var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");
        using var bitmap = SKBitmap.Decode(shot);
        var band = new SKRectI(bitmap.Width / 4, bitmap.Height / 2 - bitmap.Height / 40, bitmap.Width * 3 / 4, bitmap.Height / 2 + bitmap.Height / 8);
        var ink = CountPixels(bitmap, band, IsInk);
        Assert.True(ink > bitmap.Width / 2, $"only {ink} ink pixels along the drag");

        // Untouched, the field shows only its pale placeholder; typed letters are dark and the name
        // spans a good part of the field (the caret alone is a column or two).
        var fieldTop = bitmap.Height / 2 + bitmap.Height * 520 / 1280;
        var field = new SKRectI(bitmap.Width / 5, fieldTop, bitmap.Width * 4 / 5, fieldTop + bitmap.Height * 60 / 1280);
        var darkColumns = Enumerable.Range(field.Left, field.Width)
            .Count(x => Enumerable.Range(field.Top, field.Height).Any(y => IsDark(bitmap.GetPixel(x, y))));
        Assert.True(darkColumns > bitmap.Width / 6, $"only {darkColumns} columns of typed text in the name field");
    }

    static bool IsDark(SKColor c) => 0.3 * c.Red + 0.59 * c.Green + 0.11 * c.Blue < 100;
    // The free ink is a deep violet: blue above red and green, and dark.
    static bool IsInk(SKColor c) => IsDark(c) && c.Blue > c.Green + 20;

    static int CountPixels(SKBitmap bitmap, SKRectI area, Func<SKColor, bool> test)
    {
        var count = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        for (var x = area.Left; x < area.Right; x++)
            if (test(bitmap.GetPixel(x, y))) count++;
        return count;
    }

    static string Xdotool(string tool, params string[] args) => Window.Xdotool.Run(tool, args);

    sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("qm-window-").FullName;
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
