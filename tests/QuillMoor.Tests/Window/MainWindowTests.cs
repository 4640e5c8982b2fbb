/*
 * Lets the real app take one screenshot and leave by itself, then checks its exit code, output and
 * log before it measures the picture. The pixel tests go from coarse to specific: landscape shape,
 * enough different colours, then enough dark pixels where the title stands.
 */
using System.Diagnostics;
using SkiaSharp;

namespace QuillMoor.Tests.Window;

[Collection(RealPointerCollection.Name)]
public class MainWindowTests
{
    [WindowFact]
    public void RealAppWindowShowsTheMainPanel()
    {
        // Declared before the app, so it is disposed after it: the folder is deleted only once the
        // process object is gone.
        using var run = new TempDir();
        var shot = Path.Combine(run.Path, "main.png");
        using var app = new AppProcess("--screenshot", shot, "--data-dir", Path.Combine(run.Path, "data"));
        var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");
        Assert.Contains("Window ", output);
        Assert.DoesNotContain("No window", output);
        Assert.Contains("First frame drawn after", File.ReadAllText(Path.Combine(run.Path, "data", "state", "quillmoor.log")));

        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        // The test screen is landscape, and so is a window sized for it.
        Assert.True(bitmap.Width > bitmap.Height, $"{bitmap.Width}x{bitmap.Height} is not landscape");
        var colours = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 4)
        for (var x = 0; x < bitmap.Width; x += 4)
            colours.Add((uint)bitmap.GetPixel(x, y));
        Assert.True(colours.Count > 50, $"only {colours.Count} colours: blank or flat");

        // The title's dark letters fill the upper third.
        var dark = CountPixels(bitmap, new SKRectI(bitmap.Width / 8, bitmap.Height / 8, bitmap.Width * 7 / 8, bitmap.Height / 3), IsDark);
        // In a 1000x800 picture this asks for more than 2000 dark pixels.
        Assert.True(dark > bitmap.Width * bitmap.Height / 400, $"only {dark} dark title pixels");
    }

    /// <summary>
    /// The weights add up to 1, so brightness runs from 0 to 255 and pure red, at 76.5, counts as
    /// dark.
    /// </summary>
    static bool IsDark(SKColor c) => 0.3 * c.Red + 0.59 * c.Green + 0.11 * c.Blue < 100;

    static int CountPixels(SKBitmap bitmap, SKRectI area, Func<SKColor, bool> test)
    {
        var count = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        for (var x = area.Left; x < area.Right; x++)
            if (test(bitmap.GetPixel(x, y))) count++;
        return count;
    }

    sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("qm-window-").FullName;
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
