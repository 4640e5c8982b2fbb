/*
 * Measures what the pictures cost and prints the figures to the console. Run silences the log,
 * then times loading reward pictures, drives the card collection and the grade picture dialog
 * frame by frame, and adds up the picture files on disk. The timed parts gather milliseconds in
 * lists and hand them to report, which sorts them and prints the spread. The collection part works
 * on shared instances, so it sets up settings, release mode and stars before it builds the scene.
 */
using System.Diagnostics;
using System.IO.Compression;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Collection;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Scenes;
using QuillMoor.Ui;
using QuillMoor.Pictures;

namespace QuillMoor.Bench;

/// <summary>
/// The pictures: one reward picture drawn at 1024 px wide when first loaded (motifs parsed
/// fresh, and with the motifs already parsed), the card collection with all 1,026 cards scrolled
/// every frame at 1280 x 800 (raster), opening the grade picture dialog, and what the pictures
/// add to the repository.
/// </summary>
public sealed class PictureBench : IBench
{
    const int Width = 1280, Height = 800;

    public string Name => "pictures";
    public string Description => "reward picture first draw, 1,026-card collection scrolling, grade picture dialog, picture bytes";

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        rewardPicture();
        collection();
        repositorySize();
    }

    static void rewardPicture()
    {
        // At most 60 pictures; the cold pass takes the first 20 of them, the warm pass all.
        var names = ResourceLoader.Default.List(RewardImageLoader.MainFolder).Take(60).ToList();
        var cold = new List<double>();
        foreach (var name in names.Take(20))
        {
            // A new loader for each picture keeps motifs parsed for an earlier one out of this
            // time. Creating the loader and disposing the image both fall outside the measured
            // span.
            var pictures = new RewardPictures(ResourceLoader.Default);
            var start = Stopwatch.GetTimestamp();
            using var image = pictures.Load($"{RewardImageLoader.MainFolder}/{name}", RewardImageLoader.PictureWidth, RewardImageLoader.PictureHeight);
            cold.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var shared = new RewardPictures(ResourceLoader.Default);
        // An untimed small pass over the same names gets their motifs parsed, so the loop below
        // times full-size loads without that work.
        foreach (var name in names) shared.Load($"{RewardImageLoader.MainFolder}/{name}", 64, 48);
        var warm = new List<double>();
        foreach (var name in names)
        {
            var start = Stopwatch.GetTimestamp();
            shared.Load($"{RewardImageLoader.MainFolder}/{name}", RewardImageLoader.PictureWidth, RewardImageLoader.PictureHeight);
            warm.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        Console.WriteLine($"pictures: one reward picture at {RewardImageLoader.PictureWidth} x {RewardImageLoader.PictureHeight}, first load");
        report("motif SVGs parsed fresh", cold);
        report("motif SVGs already parsed", warm);
    }

    static void collection()
    {
        PrivateSettings.Install();
        // Must be set before the grade lists are read, or the collection would hold only the short
        // development lists.
        ParamTable.Instance.IsReleaseMode = true;
        var settings = SettingManager.Instance;
        settings.SetIsSetUpFlag(true);
        var today = DateTime.Now;
        settings.SetLastPlayedYear(today.Year);
        settings.SetLastPlayedMonth(today.Month);
        settings.SetLastPlayedDay(today.Day);
        var all = 0;
        for (var g = 1; g <= 6; g++)
            foreach (var rune in KanjiGradeManager.Instance.GetAllLettersInGrade(ParamTable.IntToGrade(g)).EnumerateRunes())
            {
                // Star counts cycle from 1 to the maximum, as all changes only after this loop:
                // with a maximum of 3, successive cards get 1, 2, 3, 1.
                for (var s = 0; s <= all % ParamTable.Instance.NumMaxMasteredStarsPerLetter; s++) settings.IncrementNumKanjiStars(rune.ToString());
                all++;
            }

        var scene = new Scene();
        scene.Camera.Resize(Width, Height);
        GameScene.Build(scene);
        var renderer = new Renderer();
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        // Advances the scene by a fixed 1/60 s however long the drawing takes, so each run plays
        // the same steps. The flush keeps pending drawing inside the caller's measured time.
        void frame()
        {
            scene.Step(1f / 60f);
            renderer.Draw(scene, surface.Canvas);
            surface.Flush();
        }
        frame();
        var panel = PanelManager.Instance.CardViewerPanel;
        panel.Show();
        // One second of scene time, untimed, between showing the panel and the first measurement.
        for (var i = 0; i < 60; i++) frame();
        var scroller = panel.Scroller;
        Console.WriteLine($"pictures: the collection with {all} cards in {panel.scrollerData.Count} list items, {Width} x {Height} raster, scrolled every frame");
        var times = new List<double>();
        const int frames = 600;
        for (var f = 0; f < frames; f++)
        {
            // Down the whole list and back, about two screens a second.
            var t = (float)f / frames;
            // Frame 150 (t = 0.25) stands halfway down, frame 300 at the end, frame 450 halfway
            // back up.
            scroller.ScrollPosition = scroller.ScrollSize * (t < 0.5f ? t * 2 : 2 - t * 2);
            var start = Stopwatch.GetTimestamp();
            frame();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        report("frame", times);
        // The position stays where the last scrolled frame left it, 1/300 of the scroll size from
        // the start.
        var still = new List<double>();
        for (var f = 0; f < 200; f++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            still.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        report("frame, list still", still);

        var open = new List<double>();
        var dialog = TileImageDialog.Instance;
        for (var g = 1; g <= 6; g++)
        {
            var grade = ParamTable.IntToGrade(g);
            var start = Stopwatch.GetTimestamp();
            dialog.Setup(grade, "", "", false, null);
            dialog.Open();
            frame();
            open.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            // Half a second of scene time after opening, and again after closing, stays out of the
            // next grade's figure.
            for (var i = 0; i < 30; i++) frame();
            dialog.Close();
            for (var i = 0; i < 30; i++) frame();
        }
        Console.WriteLine("pictures: opening the grade picture dialog (set up, open, first frame drawn), grades 1-6, first time each");
        report("open", open);
    }

    static void repositorySize()
    {
        Console.WriteLine("pictures: bytes in the repository (files; gzip as a stand-in for git's compression)");
        foreach (var folder in new[] { RewardImageLoader.MainFolder, RewardImageLoader.AdditionalFolder, GradeCompletionImage.PictureFolder, RewardPictures.MotifFolder })
        {
            var dir = Path.Combine(ResourceLoader.Default.Root, folder);
            var files = Directory.GetFiles(dir);
            long raw = 0, packed = 0;
            foreach (var file in files)
            {
                var bytes = File.ReadAllBytes(file);
                raw += bytes.Length;
                using var buffer = new MemoryStream();
                // The inner using block closes the gzip stream, which writes its last bytes,
                // before the length is read; leaveOpen keeps the buffer usable for that.
                using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(bytes);
                packed += buffer.Length;
            }
            Console.WriteLine($"  {folder,-24} {files.Length,5} files  {raw / 1024.0,8:F0} KiB  gzip {packed / 1024.0,6:F0} KiB");
        }
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one entry. Quantiles are picked, not
    /// interpolated: with 6 times the median is the fourth smallest and p99 (index 5) equals the
    /// maximum.
    /// </summary>
    static void report(string what, List<double> times)
    {
        times.Sort();
        double at(double q) => times[Math.Min(times.Count - 1, (int)Math.Floor(q * times.Count))];
        Console.WriteLine($"  {what,-28} median {at(0.5):F2} ms   p99 {at(0.99):F2} ms   (min {times[0]:F2}, max {times[^1]:F2})");
    }
}
