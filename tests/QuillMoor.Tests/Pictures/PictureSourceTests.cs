/*
 * Checks the picture scenes from the text of the question files to the drawn pixels. PictureBuild
 * turns question rows into scene files, SceneText parses one scene line, SceneSuggester proposes a
 * scene for a sentence, SceneComposer places the motifs and RewardPictures draws them. Several
 * tests read the real content folder through the shared paths field, so a change to the content
 * can fail them as well as a change to the code. The class belongs to the logging collection, so
 * xUnit does not run it in parallel with that collection's other classes, which matters where log
 * lines are counted.
 */
using System.Text;
using QuillMoor.ContentChecker;
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Tests.Pictures;

/// <summary>The picture scenes: every sentence names one, the committed files are what a rebuild makes, and they draw.</summary>
[Collection(QuillMoor.Tests.Questions.LoggingTestsCollection.Name)]
public class PictureSourceTests
{
    /// <summary>
    /// Looked up once from the test program's own folder. The ! merely quiets the compiler: if
    /// nothing is found, the tests that use it fail on a null.
    /// </summary>
    static readonly ContentPaths paths = ContentPaths.Find(AppContext.BaseDirectory)!;

    [Fact]
    public void CommittedPictureFilesAreWhatARebuildMakes()
    {
        var findings = new List<Finding>();
        var rows = PictureBuild.Rows(paths, findings);
        // Rows and Check add to the same list, so one empty list clears both the reading and the
        // checking.
        PictureBuild.Check(paths, rows, findings);
        Assert.Empty(findings);
        var built = PictureBuild.BuildFiles(rows);
        // Every sentence of both question files, the training picture and the six grade pictures.
        Assert.Equal(3141 + 1 + 6, built.Count);
        Assert.Contains($"RewardImages/{QuestionLoader.TrainingImageFile}.json", built.Keys);
        foreach (var (relative, text) in built)
        {
            var path = Path.Combine(paths.ResourcesFolder, relative);
            Assert.True(File.Exists(path), $"{relative} is not built");
            // Compared byte for byte, so a byte order mark or changed line endings in a committed
            // file count as a difference.
            Assert.True(Encoding.UTF8.GetBytes(text).AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"{relative} differs from a rebuild");
        }
        // The other direction: a file left in a folder after its sentence was removed is not among
        // the built keys and fails here.
        foreach (var folder in new[] { PictureBuild.MainFolder, PictureBuild.AdditionalFolder, PictureBuild.GradeFolder })
            Assert.All(Directory.GetFiles(Path.Combine(paths.ResourcesFolder, folder)), f => Assert.Contains($"{folder}/{Path.GetFileName(f)}", built.Keys));
    }

    [Theory]
    [InlineData("night: star*7 child", "night", "star", 7)]
    [InlineData("park:dog", "park", "dog", 1)]
    [InlineData("room: 1st-place-medal*2", "room", "1st-place-medal", 2)]
    public void SceneColumnsParse(string text, string backdrop, string first, int count)
    {
        var scene = SceneText.Parse(text, out var error);
        Assert.NotNull(scene);
        Assert.Equal("", error);
        Assert.Equal(backdrop, scene.Backdrop);
        Assert.Equal(new SceneMotif(first, count), scene.Motifs[0]);
        // Compared in written form after a round trip, because the input may be spaced
        // differently: "park:dog" has no space after its colon.
        Assert.Equal(scene.ToString(), SceneText.Parse(scene.ToString(), out _)!.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("dog tree")]
    [InlineData("park:")]
    [InlineData("park: dog*0")]
    [InlineData("park: dog*11")]
    [InlineData("park: Dog")]
    public void MalformedSceneColumnsAreRefusedWithAReason(string text)
    {
        Assert.Null(SceneText.Parse(text, out var error));
        Assert.NotEqual("", error);
    }

    [Fact]
    public void ACheckedRowNamingAnUnknownBackdropOrMotifIsAnError()
    {
        var findings = new List<Finding>();
        // One fault a row, so exactly two errors also shows that the valid half of each row raises
        // none.
        PictureBuild.Check(paths, [new PictureRow("RewardImages", "x", "moon-base: dog", "", "t:1"), new PictureRow("RewardImages", "y", "park: no-such-motif", "", "t:2")], findings);
        Assert.Equal(2, findings.Count(f => f.Severity == Severity.Error));
        Assert.Contains(findings, f => f.Message.Contains("moon-base"));
        Assert.Contains(findings, f => f.Message.Contains("no-such-motif"));
    }

    [Theory]
    // Counted things come in their number; the place picks the backdrop; nobody named gets a child.
    [InlineData("空に七つの星が光る。", "七", "night: star*7 child")]
    [InlineData("りんごを三つ食べた。", "三", "kitchen: red-apple*3 fork-and-knife-with-plate")]
    [InlineData("川で魚をつった。", "川", "river: fish child")]
    [InlineData("先生が黒板に字を書く。", "先", "classroom: teacher pencil")]
    public void SuggestionsFollowTheSentence(string sentence, string kanji, string expected)
    {
        var suggester = SceneSuggester.Load(paths.SceneWordsFile);
        Assert.Equal(expected, suggester.Suggest(sentence, kanji).ToString());
    }

    [Fact]
    public void ComposingIsStableAndKeepsEveryMotifInsideThePicture()
    {
        var scene = SceneText.Parse("park: dog*3 tree cat sun star*4", out _)!;
        var first = SceneComposer.Compose("g1_test", scene);
        var again = SceneComposer.Compose("g1_test", scene);
        // Compared as JSON, so the contents must agree, not the object references.
        Assert.Equal(Json.Write(first), Json.Write(again));
        Assert.Equal(3 + 1 + 1 + 1 + 4, first.Motifs.Count);
        Assert.All(first.Motifs, m =>
        {
            Assert.InRange(m.X, 0.05f, 0.95f);
            Assert.InRange(m.Y + m.Size, 0.1f, 1f);
        });
    }

    [Fact]
    public void APictureDrawsItsBackdropAndMotifs()
    {
        var pictures = new RewardPictures(new ResourceLoader(paths.ResourcesFolder));
        var image = pictures.Load("RewardImages/g1_4e03_1", 256, 192);
        Assert.NotNull(image);
        // A second request for the same name and size must return the very same image object, not
        // an equal one drawn again.
        Assert.Same(image, pictures.Load("RewardImages/g1_4e03_1", 256, 192));
        using var bitmap = SKBitmap.FromImage(image);
        // Night sky at the top corner; a yellow star somewhere in the sky band.
        Assert.True(bitmap.GetPixel(2, 2).Blue > bitmap.GetPixel(2, 2).Red);
        // Counts over the upper half, rows 0 to 95 of 192. The limits on red, green and blue let
        // yellow through but not the bluish sky.
        var yellow = 0;
        for (var y = 0; y < 96; y++)
            for (var x = 0; x < 256; x++)
            {
                var p = bitmap.GetPixel(x, y);
                if (p.Red > 200 && p.Green > 160 && p.Blue < 120) yellow++;
            }
        Assert.True(yellow > 100, $"only {yellow} star pixels");
    }

    [Fact]
    public void AMissingOrBrokenSceneIsLoggedAndGivesNoPicture()
    {
        var folder = Directory.CreateTempSubdirectory("qm_pictures");
        File.WriteAllText(Path.Combine(folder.FullName, "broken.json"), "{ not json");
        var pictures = new RewardPictures(new ResourceLoader(folder.FullName));
        using var log = new LogCapture();
        Assert.Null(pictures.Load("broken", 64, 48));
        Assert.Null(pictures.Load("missing", 64, 48));
        // Two failed loads must log one error each, two in all.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void TheGreyPictureKeepsBrightnessAndDropsColour()
    {
        using var surface = SKSurface.Create(new SKImageInfo(4, 4));
        surface.Canvas.Clear(new SKColor(0xFF, 0x20, 0x20));
        using var grey = RewardPictures.Greyscale(surface.Snapshot());
        using var bitmap = SKBitmap.FromImage(grey);
        var p = bitmap.GetPixel(1, 1);
        Assert.Equal(p.Red, p.Green);
        Assert.Equal(p.Green, p.Blue);
        // The range is 64 to 128. Copying the red channel would give 255 and copying green 32, so
        // both fail; a plain average, (255 + 32 + 32) / 3 = 106, passes.
        Assert.InRange(p.Red, 0x40, 0x80);
    }
}
