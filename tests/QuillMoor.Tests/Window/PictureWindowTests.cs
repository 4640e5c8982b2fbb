/*
 * Plays each scene twice, in the real app through xdotool and in a headless Twin in this process,
 * and keeps the two in step. A test reads button and card places from the twin, sends each click
 * or stroke through Window, which gives it to both, and calls Capture, which lets the same time
 * pass in both before it loads a screenshot. The twin then tells the state, such as whether a
 * dialog is open, and the colour tests tell whether the app drew it. The tests read the scene's
 * singletons from this process, so the twin must be built first.
 */
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Collection;
using QuillMoor.Ink;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Scenes;
using QuillMoor.Sound;
using QuillMoor.Stroke;
using QuillMoor.Ui;
using QuillMoor.Pictures;

namespace QuillMoor.Tests.Window;

/// <summary>
/// The collection and the grade picture in the real app, driven by the real pointer. A headless
/// twin of the same screen at the window's size is given the same clicks, so it knows where the
/// cards and buttons are; the app saves its window on F2.
/// </summary>
[Collection(RealPointerCollection.Name)]
public class PictureWindowTests
{
    /// <summary>The captures stay here after the run, to be looked at.</summary>
    static readonly string captureRoot = Path.Combine(Path.GetTempPath(), "qm-picture-windows");

    /// <summary>
    /// Building a scene here can replace process-wide singletons, so the twin notes four of them in
    /// its field initializers, which run before the constructor body, and puts them back on
    /// disposal. Two twins alive together would share these singletons, so the tests keep one at a
    /// time.
    /// </summary>
    sealed class Twin : IDisposable
    {
        readonly SettingManager settings = SettingManager.Instance;
        readonly PenManager pens = PenManager.Instance;
        readonly SoundEffectManager sounds = SoundEffectManager.Instance;
        readonly ParamTable param = ParamTable.Instance;
        public readonly HeadlessHost Host;

        public Twin(string scene, int width, int height)
        {
            // The app plays the release lists of kanji; so does its twin.
            ParamTable.Instance = new ParamTable { IsReleaseMode = true };
            Host = new HeadlessHost(width, height);
            // The table is replaced before this line, so that release mode already holds while the
            // scene is built.
            SceneCatalog.Find(scene)!.Build(Host.Scene);
            Host.StepSeconds(1.5f);
        }

        public void Dispose()
        {
            Host.Dispose();
            SettingManager.Instance = settings;
            PenManager.Instance = pens;
            SoundEffectManager.Instance = sounds;
            ParamTable.Instance = param;
        }
    }

    sealed class Window(string xdotool, AppProcess app, string captures)
    {
        /// <summary>
        /// Read once at construction, so the window must keep its place and size for the rest of
        /// the test; Place.X and Place.Y turn window pixels into screen pixels.
        /// </summary>
        public readonly (string Id, int X, int Y, int Width, int Height) Place = Xdotool.FindWindow(xdotool, app.Id);
        int shots;

        /// <summary>
        /// Both get the middle of the target, but xdotool takes whole pixels: a middle of 120.5
        /// becomes 120 for the app and stays 120.5 for the twin. It does not wait for an effect;
        /// the Capture that follows each click does.
        /// </summary>
        public void Click(Twin twin, UiRect target)
        {
            var rect = target.ScreenRect;
            var p = new Vector2(rect.MidX, rect.MidY);
            Xdotool.Run(xdotool, "mousemove", $"{Place.X + (int)p.X}", $"{Place.Y + (int)p.Y}", "sleep", "0.1", "click", "1");
            twin.Host.Tap(p);
        }

        /// <summary>One stroke along world points, by the real pointer and in the twin.</summary>
        public void Stroke(Twin twin, IReadOnlyList<Vector2> world)
        {
            var camera = twin.Host.Scene.Camera;
            // Rounded once here, so the app and the twin get the very same points. The stroke
            // needs at least one point, since pixels[0] is the press.
            var pixels = world.Select(camera.WorldToScreen).Select(p => (X: (int)MathF.Round(p.X), Y: (int)MathF.Round(p.Y))).ToList();
            var args = new List<string> { "mousemove", $"{Place.X + pixels[0].X}", $"{Place.Y + pixels[0].Y}", "sleep", "0.05", "mousedown", "1", "sleep", "0.03" };
            // The sleeps give the app time to see separate points instead of one jump: ten points
            // take nine moves, about 0.18 s, plus 0.11 s around press and release.
            foreach (var p in pixels.Skip(1)) args.AddRange(["mousemove", $"{Place.X + p.X}", $"{Place.Y + p.Y}", "sleep", "0.02"]);
            args.AddRange(["sleep", "0.03", "mouseup", "1"]);
            Xdotool.Run(xdotool, [.. args]);
            twin.Host.Press(new Vector2(pixels[0].X, pixels[0].Y));
            twin.Host.Step();
            foreach (var p in pixels.Skip(1))
            {
                twin.Host.Move(new Vector2(p.X, p.Y));
                twin.Host.Step();
            }
            twin.Host.Release(new Vector2(pixels[^1].X, pixels[^1].Y));
            twin.Host.Step();
        }

        /// <summary>
        /// Sleeps and steps the twin by the same time, so both have come equally far in their
        /// animations when F2 is pressed. The caller disposes the bitmap.
        /// </summary>
        public SKBitmap Capture(Twin twin, float after_seconds)
        {
            Thread.Sleep((int)(after_seconds * 1000));
            twin.Host.StepSeconds(after_seconds);
            Xdotool.Run(xdotool, "key", "--window", Place.Id, "F2");
            // The number is counted here and must agree with the app's own count, so F2 is sent
            // nowhere else in this class and the folder must start empty.
            var file = Path.Combine(captures, $"capture-{++shots}.png");
            // Waits up to 5 s for the file to appear, then 0.2 s more because a file exists before
            // it is completely written.
            for (var i = 0; i < 50 && !File.Exists(file); i++) Thread.Sleep(100);
            Thread.Sleep(200);
            return SKBitmap.Decode(file) ?? throw new InvalidOperationException($"no capture {file}");
        }
    }

    /// <summary>
    /// A capture-1.png from an earlier run would satisfy the wait in Capture at once and be judged
    /// instead of the new one, so the folder is emptied.
    /// </summary>
    static string freshFolder(string name)
    {
        var dir = Path.Combine(captureRoot, name);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        return dir;
    }

    [WindowFact(Tool = "xdotool")]
    public void The_collection_shows_two_grades_a_card_opens_its_detail_and_a_sentence_its_picture()
    {
        var xdotool = WindowFactAttribute.FindOnPath("xdotool")!;
        var captures = freshFolder("collection");
        var data = Directory.CreateTempSubdirectory("qm-collection-data-").FullName;
        using var app = new AppProcess("--scene", "collection", "--captures", captures, "--data-dir", data);
        var window = new Window(xdotool, app, captures);
        using var twin = new Twin("collection", window.Place.Width, window.Place.Height);
        var panel = PanelManager.Instance.CardViewerPanel;
        Thread.Sleep(1500);

        using var list = window.Capture(twin, 0.5f);
        var secondHeader = panel.gradeCaptionIndexTable[Grade.Second];
        // Grade 1's header, then its rows: as many as the window's width needs.
        Assert.True(secondHeader >= 2, $"grade 2's header at row {secondHeader}");
        Assert.True(panel.Scroller.VisibleCells.ContainsKey(0) && panel.Scroller.VisibleCells.ContainsKey(secondHeader + 1), "both grades should be on screen");
        // Row 0 is grade 1's header, so row 1 holds its first cards; with grade 2's header at row
        // 3, its first cards are in row 4.
        var firstRow = panel.Scroller.VisibleCells[1].ScreenRect;
        var secondRow = panel.Scroller.VisibleCells[secondHeader + 1].ScreenRect;
        Assert.True(count(list, firstRow, isCardFace) > 2000, "no grade 1 cards drawn");
        Assert.True(count(list, secondRow, isCardFace) > 2000, "no grade 2 cards drawn");
        Assert.True(count(list, secondRow, isStarGold) > count(list, firstRow, isStarGold), "grade 2 is mastered: more lit stars than grade 1");

        var card = panel.Scroller.VisibleCells[secondHeader + 1].Descendants().OfType<CollectedCard>().First();
        window.Click(twin, card);
        using var detail = window.Capture(twin, 1.0f);
        var detailCard = panel.KanjiDetailCard;
        Assert.True(detailCard.IsOpened, "the detail card did not open in the twin");
        Assert.Equal(card.Letter, detailCard.currentKanjiLetter);
        var letterArea = detailCard.KanjiLetter.Rect!.ScreenRect;
        // A thin kanji such as 引 inks a tenth of its square; an empty square none.
        Assert.True(count(detail, letterArea, isInk) > letterArea.Width * letterArea.Height / 25, $"only {count(detail, letterArea, isInk)} ink pixels of the big kanji in {letterArea}");

        var sentence = detailCard.exampleSentenceButtons[0];
        Assert.False(sentence.IsDisabled);
        window.Click(twin, sentence);
        using var picture = window.Capture(twin, 1.0f);
        Assert.True(panel.RewardImage.IsOpened(), "the reward picture did not open in the twin");
        var pictureArea = panel.RewardImage.RewardImage.Rect!.ScreenRect;
        Assert.True(colours(picture, pictureArea) > 200, "the picture area is flat");
        Assert.True(count(picture, pictureArea, isBackdrop) > pictureArea.Width * pictureArea.Height / 5, "no sky or ground of a picture");

        var (_, output) = app.WaitForExit(TimeSpan.FromSeconds(1));
        Directory.Delete(data, recursive: true);
        Assert.DoesNotContain("[Error]", output);
    }

    [WindowFact(Tool = "xdotool")]
    public void The_grade_picture_is_grey_where_kanji_wait_and_coloured_with_its_caption_once_complete()
    {
        var xdotool = WindowFactAttribute.FindOnPath("xdotool")!;
        foreach (var (scene, complete) in new[] { ("grade-picture:1", false), ("grade-picture:1-full", true) })
        {
            var captures = freshFolder(scene.Replace(':', '-'));
            var data = Directory.CreateTempSubdirectory("qm-grade-data-").FullName;
            using var app = new AppProcess("--scene", scene, "--captures", captures, "--data-dir", data);
            var window = new Window(xdotool, app, captures);
            using var twin = new Twin(scene, window.Place.Width, window.Place.Height);
            var dialog = TileImageDialog.Instance;
            Thread.Sleep(1500);
            // Past the 0.9 s wait and the tiles' removal.
            using var shot = window.Capture(twin, 2.5f);
            var area = dialog.GradeCompletionImage.ScreenRect;
            var total = area.Width * area.Height;
            // The two tests cannot both hold: grey needs a channel spread below 10 and colour one
            // above 40. Pixels between count as neither, so the sums need not reach the total.
            var grey = count(shot, area, isGrey);
            var colourful = count(shot, area, isColourful);
            // In a 600x400 area the unfinished picture needs over 40000 pixels of each kind, the
            // complete one over 80000 in colour.
            if (complete)
            {
                Assert.True(colourful > total / 3, $"{scene}: only {colourful} of {total} pixels in colour");
                Assert.True(dialog.CompletionText.ActiveSelf, $"{scene}: no caption in the twin");
                Assert.True(count(shot, dialog.CompletionText.ScreenRect, isCaption) > 1000, $"{scene}: the caption is not drawn");
            }
            else
            {
                Assert.True(grey > total / 6 && colourful > total / 6, $"{scene}: grey {grey} and colour {colourful} of {total}: should be some of each");
                Assert.False(dialog.CompletionText.ActiveSelf);
            }

            window.Click(twin, dialog.OkButton);
            using var closed = window.Capture(twin, 0.8f);
            Assert.False(dialog.ActiveSelf, $"{scene}: OK did not close the dialog in the twin");
            // The twin only proves that its own dialog closed; comparing the two captures proves
            // that the app's did.
            Assert.True(changed(shot, closed, area) > 0.6, $"{scene}: the picture is still on screen after OK");
            app.WaitForExit(TimeSpan.FromSeconds(1));
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact(Tool = "xdotool")]
    public void A_question_written_well_shows_its_picture_and_share_saves_picture_sentence_and_letter()
    {
        var xdotool = WindowFactAttribute.FindOnPath("xdotool")!;
        var captures = freshFolder("share");
        var data = Directory.CreateTempSubdirectory("qm-share-data-").FullName;
        // Sentence 89: 川の水がつめたい。 with 川 as the blank.
        const string scene = "share:89";
        using var app = new AppProcess("--scene", scene, "--captures", captures, "--data-dir", data);
        var window = new Window(xdotool, app, captures);
        using var twin = new Twin(scene, window.Place.Width, window.Place.Height);
        var screen = twin.Host.Scene.Root.FindChildOfType<SharePictureScene>()!;
        Thread.Sleep(1500);
        twin.Host.StepSeconds(1.5f);
        var frame = Assert.Single(screen.Frames);
        var checker = frame.LetterPathChecker!;
        var written = new List<List<Vector2>>();
        // The twin's checker leads: it gives the next line to draw and decides when the letter is
        // done. The app must accept the same strokes, which shows below when its reward picture is
        // drawn.
        while (!checker.HasFinishedAllStrokes())
        {
            var stroke = ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(checker), 0.06f);
            window.Stroke(twin, stroke);
            written.Add(stroke);
        }
        using var reward = window.Capture(twin, 2.0f);
        Assert.True(screen.RewardImage.IsOpened(), "the reward picture did not open in the twin");
        Assert.True(screen.ShareButton.ActiveSelf, "no share button in the twin");
        var pictureArea = screen.RewardImage.RewardImage.Rect!.ScreenRect;
        Assert.True(count(reward, pictureArea, isBackdrop) > pictureArea.Width * pictureArea.Height / 5, "no picture on screen");
        Assert.True(count(reward, screen.ShareButton.ScreenRect, c => c.Red > 0xF0 && c.Green is > 0xA0 and < 0xC8 && c.Blue < 0x70) > 500, "the share button is not drawn");

        window.Click(twin, screen.ShareButton);
        using var shared = window.Capture(twin, screen.ShareImage.shareImageDisplayTime + 1.5f);
        var (_, output) = app.WaitForExit(TimeSpan.FromSeconds(1));
        var file = Path.Combine(data, "cache", ShareImageLoader.SharedImageFileName);
        Assert.True(File.Exists(file), "no shared image:\n" + output);
        var saved = Directory.GetFiles(Path.Combine(data, "pictures"), "QuillMoor-*.png");
        Assert.Single(saved);
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(saved[0]));
        Assert.Contains("Share result: Saved, selected app: " + saved[0], output);
        Assert.Contains("Analytics: app_share image=g1_5ddd_1", output);
        // The data folder is deleted at the end, so a copy goes to the captures to be looked at.
        File.Copy(file, Path.Combine(captures, "shared.png"), overwrite: true);

        using var png = SKBitmap.Decode(file);
        // The picture fills the top, the sentence the bottom; the written 川 is ink in the sentence's first square.
        var top = new SKRect(0, 0, png.Width, png.Height * 0.6f);
        var bottom = new SKRect(0, png.Height * 0.7f, png.Width, png.Height);
        Assert.True(count(png, top, isBackdrop) > png.Width * png.Height / 6, "no picture in the shared image");
        Assert.True(count(png, bottom, isInk) > 400, $"only {count(png, bottom, isInk)} letter pixels in the shared sentence");
        var pieces = screen.ShareImage.SentencePieces;
        // The handwritten letter is a piece with Ink and the line breaks are pieces of their own;
        // both are left out, so 川 is missing from the expected text.
        Assert.Equal("の水がつめたい。", string.Concat(pieces.Where(p => p.Ink == null && p.Text != "\n").Select(p => p.Text)));
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// A warm near-white: blue must stay between 0xED and 0xF8, so pure white is not taken for a
    /// card.
    /// </summary>
    static bool isCardFace(SKColor c) => c.Red > 0xF8 && c.Green > 0xF8 && c.Blue > 0xEC && c.Blue < 0xF9;
    static bool isStarGold(SKColor c) => c.Red > 0xF0 && c.Green is > 0xA8 and < 0xD8 && c.Blue < 0x60;
    static bool isInk(SKColor c) => c.Red < 0x80 && c.Green < 0x60 && c.Blue < 0x50;
    /// <summary>
    /// Either a strong blue clearly above red, or a strong green clearly above both others. The
    /// sums are ints, so adding 0x20 to a byte cannot wrap around.
    /// </summary>
    static bool isBackdrop(SKColor c) => (c.Blue > 0xC0 && c.Blue > c.Red + 0x20) || (c.Green > 0xA0 && c.Green > c.Red + 0x20 && c.Green > c.Blue + 0x20);
    /// <summary>
    /// Red must also lie between 0x41 and 0xEF, so black lines and white paper, which have no
    /// spread either, are not counted as grey.
    /// </summary>
    static bool isGrey(SKColor c) => Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue)) < 10 && c.Red is > 0x40 and < 0xF0;
    static bool isColourful(SKColor c) => Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue)) > 40;
    static bool isCaption(SKColor c) => c.Red > 0xE8 && c.Green is > 0x70 and < 0xA8 && c.Blue < 0x70;

    /// <summary>
    /// Counts inside the area cut to the bitmap, with right and bottom excluded; an area outside
    /// the bitmap gives 0.
    /// </summary>
    static int count(SKBitmap bitmap, SKRect area, Func<SKColor, bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)area.Top); y < Math.Min(bitmap.Height, (int)area.Bottom); y++)
            for (var x = Math.Max(0, (int)area.Left); x < Math.Min(bitmap.Width, (int)area.Right); x++)
                if (test(bitmap.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>The share of pixels in the area that differ clearly between two captures.</summary>
    static double changed(SKBitmap before, SKBitmap after, SKRect area)
    {
        int n = 0, total = 0;
        // Every second pixel each way is compared. Only the size of before limits the loops, so
        // both captures must have the same size.
        for (var y = Math.Max(0, (int)area.Top); y < Math.Min(before.Height, (int)area.Bottom); y += 2)
            for (var x = Math.Max(0, (int)area.Left); x < Math.Min(before.Width, (int)area.Right); x += 2)
            {
                var a = before.GetPixel(x, y);
                var b = after.GetPixel(x, y);
                total++;
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 40) n++;
            }
        // An empty area gives 0, which the caller reads as unchanged, instead of 0/0.
        return total == 0 ? 0 : (double)n / total;
    }

    static int colours(SKBitmap bitmap, SKRect area)
    {
        // The mask below drops the low three bits of each channel, so slight shades count once:
        // 0x81 and 0x86 both become 0x80, while 0x88 stays apart.
        var seen = new HashSet<uint>();
        for (var y = Math.Max(0, (int)area.Top); y < Math.Min(bitmap.Height, (int)area.Bottom); y += 3)
            for (var x = Math.Max(0, (int)area.Left); x < Math.Min(bitmap.Width, (int)area.Right); x += 3)
                seen.Add((uint)bitmap.GetPixel(x, y) & 0xF8F8F8F8);
        return seen.Count;
    }
}
