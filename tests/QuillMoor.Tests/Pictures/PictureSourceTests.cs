/*
 * Checks the way from a scene's text to a drawn picture. A row such as "park: dog*3 house" is
 * parsed into a backdrop and motifs, the composer places them as fractions of the picture with the
 * bottom edge at 0, the layout check looks for faults, and the loader draws the built JSON. Some
 * tests use small scenes written in place, while others run over the project's real question rows
 * and committed files, so changing a sentence, a scene or the composer can fail them until the
 * files are rebuilt.
 */
using System.Text;
using QuillMoor.ContentChecker;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Play;
using QuillMoor.Pictures;

namespace QuillMoor.Tests.Pictures;

/// <summary>The picture scenes: every sentence names one, the committed files are what a rebuild makes, and they draw.</summary>
[Collection(QuillMoor.Tests.Questions.LoggingTestsCollection.Name)]
public class PictureSourceTests
{
    /// <summary>
    /// Found from the folder the tests run in and shared by the tests, so these read the project's
    /// own content and not a copy made for testing.
    /// </summary>
    static readonly ContentPaths paths = ContentPaths.Find(AppContext.BaseDirectory)!;

    /// <summary>
    /// Compares in both directions: each built file must exist with the same content, and each file
    /// in the three folders must be one that the build makes. The second part catches pictures left
    /// behind after a sentence is removed or renamed.
    /// </summary>
    [Fact]
    public void CommittedPictureFilesAreWhatARebuildMakes()
    {
        var findings = new List<Finding>();
        var rows = PictureBuild.Rows(paths, findings);
        PictureBuild.Check(paths, rows, findings);
        // Rows and Check both add to this list, so a problem in reading the rows stops the test
        // before any file is compared.
        Assert.Empty(findings);
        var built = PictureBuild.BuildFiles(paths, rows);
        // Every sentence of both question files, the training picture and the six grade pictures.
        Assert.Equal(3032 + 1 + 6, built.Count);
        Assert.Contains($"RewardImages/{QuestionLoader.TrainingImageFile}.json", built.Keys);
        foreach (var (relative, text) in built)
        {
            var path = Path.Combine(paths.ResourcesFolder, relative);
            Assert.True(File.Exists(path), $"{relative} is not built");
            // Compares bytes, so a different line ending or a byte order mark counts as a
            // difference too.
            Assert.True(Encoding.UTF8.GetBytes(text).AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"{relative} differs from a rebuild");
        }
        // The keys use a forward slash on each platform, which is why the name is put together by
        // hand here and not with Path.Combine.
        foreach (var folder in new[] { PictureBuild.MainFolder, PictureBuild.AdditionalFolder, PictureBuild.GradeFolder })
            Assert.All(Directory.GetFiles(Path.Combine(paths.ResourcesFolder, folder)), f => Assert.Contains($"{folder}/{Path.GetFileName(f)}", built.Keys));
    }

    /// <summary>
    /// A motif is written as name, then an optional count, then an optional relation with its
    /// anchor. The count is 1 when left out, and spaces after the colon do not matter.
    /// </summary>
    [Theory]
    [InlineData("night: star*7 girl-standing", "night", "star", 7, "", "")]
    [InlineData("park:dog", "park", "dog", 1, "", "")]
    [InlineData("room: 1st-place-medal*2", "room", "1st-place-medal", 2, "", "")]
    // An anchor may come later in the row; the note after the bar is not part of the layout.
    [InlineData("sea: crab*2/on/rock rock | two crabs sun on a rock", "sea", "crab", 2, "on", "two crabs sun on a rock")]
    public void SceneColumnsParse(string text, string backdrop, string first, int count, string relation, string note)
    {
        var scene = SceneText.Parse(text, out var error);
        Assert.NotNull(scene);
        Assert.Equal("", error);
        Assert.Equal(backdrop, scene.Backdrop);
        // The one row with a relation has its anchor as the second motif, so the expected anchor
        // name is read from there.
        Assert.Equal(new SceneMotif(first, count, relation, relation.Length > 0 ? scene.Motifs[1].Name : ""), scene.Motifs[0]);
        Assert.Equal(note, scene.Note);
        Assert.DoesNotContain("|", scene.LayoutText);
        // Writing a scene out and parsing it again must give the same text.
        Assert.Equal(scene.ToString(), SceneText.Parse(scene.ToString(), out _)!.ToString());
    }

    /// <summary>
    /// The rows break one rule at a time: a backdrop with a colon, at least one motif, a count from
    /// 1 to 10, names in lower case, a known relation, and an anchor that is named, is present in
    /// the row and is not the motif itself.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("dog tree")]
    [InlineData("park:")]
    [InlineData("park: dog*0")]
    [InlineData("park: dog*11")]
    [InlineData("park: Dog")]
    [InlineData("park: cat/atop/chair chair")]
    [InlineData("park: cat/on/chair")]
    [InlineData("park: cat/on/cat")]
    [InlineData("park: cat/on")]
    public void MalformedSceneColumnsAreRefusedWithAReason(string text)
    {
        Assert.Null(SceneText.Parse(text, out var error));
        Assert.NotEqual("", error);
    }

    /// <summary>
    /// Both scenes are well formed, so the parser accepts them. The names are looked up only in
    /// Check, which reports one error for each row here.
    /// </summary>
    [Fact]
    public void ACheckedRowNamingAnUnknownBackdropOrMotifIsAnError()
    {
        var findings = new List<Finding>();
        PictureBuild.Check(paths, [new PictureRow("RewardImages", "x", "moon-base: dog", "", "t:1"), new PictureRow("RewardImages", "y", "park: no-such-motif", "", "t:2")], findings);
        Assert.Equal(2, findings.Count(f => f.Severity == Severity.Error));
        Assert.Contains(findings, f => f.Message.Contains("moon-base"));
        Assert.Contains(findings, f => f.Message.Contains("no-such-motif"));
    }

    [Theory]
    // Counted things come in their number; the place picks the backdrop; nobody named gets a child.
    [InlineData("空に七つの星が光る。", "七", "night: star*7 girl-standing")]
    [InlineData("りんごを三つ食べた。", "三", "kitchen: red-apple*3 fork-and-knife-with-plate")]
    [InlineData("川で魚をつった。", "川", "river: fish girl-standing")]
    [InlineData("先生が黒板に字を書く。", "先", "classroom: teacher-standing pencil")]
    public void SuggestionsFollowTheSentence(string sentence, string kanji, string expected)
    {
        var suggester = SceneSuggester.Load(paths);
        // Compared as text, so the order of the motifs counts as well as the choice of them.
        Assert.Equal(expected, suggester.Suggest(sentence, kanji).ToString());
    }

    /// <summary>
    /// Composing twice from the same name and scene must give equal JSON; otherwise a rebuild would
    /// differ from the committed files without any change to the content.
    /// </summary>
    [Fact]
    public void ComposingIsStableAndKeepsEveryMotifInsideThePicture()
    {
        var catalog = MotifCatalog.Load(paths);
        var scene = SceneText.Parse("park: dog*3 deciduous-tree cat boy-running*2 house sun star*4", out _)!;
        var first = SceneComposer.Compose(catalog, "g1_test", scene);
        var again = SceneComposer.Compose(catalog, "g1_test", scene);
        Assert.Equal(Json.Write(first.Scene), Json.Write(again.Scene));
        // A counted motif becomes that many separate ones, 13 in all here.
        Assert.Equal(3 + 1 + 1 + 2 + 1 + 1 + 4, first.Scene.Motifs.Count);
        Assert.Empty(SceneLayoutCheck.LayoutFaults(first.Placed));
    }

    /// <summary>
    /// Gives the first placed motif of that name and throws if there is none, so the scenes used
    /// with it name each motif once.
    /// </summary>
    static PlacedMotif placed(ComposedScene composed, string name) => composed.Placed.First(p => p.Name == name);

    /// <summary>
    /// The centre between left and right, as a fraction of the picture's width.
    /// </summary>
    static float middle(PlacedMotif p) => (p.Left + p.Right) / 2;

    /// <summary>
    /// Each row names the motif to test, what it is tested against, and which of the checks below
    /// applies. In the umbrella row these are turned round: the scene puts the girl under the
    /// umbrella, and the test looks at the umbrella over the girl.
    /// </summary>
    [Theory]
    // The crab sits on the rock's top; the boy sits in the canoe, which is drawn over him.
    [InlineData("sea: rock crab/on/rock", "crab", "rock", "on")]
    [InlineData("river: canoe boy-sitting/in/canoe", "boy-sitting", "canoe", "in")]
    [InlineData("park: deciduous-tree girl-standing/under/deciduous-tree", "girl-standing", "deciduous-tree", "under")]
    [InlineData("park: girl-standing/under/umbrella umbrella", "umbrella", "girl-standing", "over")]
    [InlineData("town: house dog/behind/house", "dog", "house", "behind")]
    [InlineData("park: boy-holding/holding/balloon balloon", "balloon", "boy-holding", "held")]
    public void RelationsPlaceAMotifAgainstItsAnchor(string text, string subject, string anchor, string how)
    {
        var composed = SceneComposer.Compose(MotifCatalog.Load(paths), "g1_relation", SceneText.Parse(text, out _)!);
        var (s, a) = (placed(composed, subject), placed(composed, anchor));
        // The order in the list is the drawing order, so a later motif covers an earlier one.
        var order = composed.Scene.Motifs.Select(m => m.Svg).ToList();
        Assert.Empty(SceneLayoutCheck.LayoutFaults(composed.Placed));
        // There is no default case: a new word in the rows above needs its own case here, or only
        // the layout faults are checked for it.
        switch (how)
        {
            case "on":
                // The subject must rest in the upper half of its anchor. For a rock from 0.2 to
                // 0.6, its bottom has to lie between 0.4 and 0.6.
                Assert.InRange(s.Bottom, a.Bottom + (a.Top - a.Bottom) * 0.5f, a.Top);
                Assert.InRange(middle(s), a.Left, a.Right);
                break;
            case "in":
                Assert.InRange(s.Bottom, a.Bottom, a.Top);
                Assert.True(s.Top > a.Top, "what is in the canoe shows above it");
                Assert.True(order.IndexOf(subject) < order.IndexOf(anchor), "the canoe is drawn over its rider");
                break;
            case "under":
                // Both stand on nearly the same ground. The girl may be up to 0.03 nearer the
                // viewer, which is lower in the picture, but only 0.01 further up.
                Assert.InRange(s.Bottom, a.Bottom - 0.03f, a.Bottom + 0.01f);
                Assert.True(s.Top < a.Top, "a tree stands taller than the girl under it");
                break;
            case "over":
                // For a girl from 0.1 to 0.5, the umbrella's bottom edge has to be above 0.34.
                Assert.True(s.Bottom > a.Bottom + (a.Top - a.Bottom) * 0.6f, "an umbrella is held over the head");
                break;
            case "behind":
                Assert.True(s.Bottom > a.Bottom, "what stands behind stands further up");
                Assert.True(order.IndexOf(subject) < order.IndexOf(anchor));
                break;
            case "held":
                Assert.True(s.Top - s.Bottom < (a.Top - a.Bottom) * 0.5f, "a held thing is smaller than its holder");
                // The centres may be up to one and a half holder widths apart, which leaves room
                // for an outstretched arm.
                Assert.True(MathF.Abs(middle(s) - middle(a)) < (a.Right - a.Left) * 1.5f, "and at hand");
                break;
        }
    }

    /// <summary>
    /// The larger thing must be more than one and a half times as tall as the smaller. The composer
    /// therefore cannot give all motifs one common height.
    /// </summary>
    [Theory]
    [InlineData("park: rabbit ear", "rabbit", "ear")]
    [InlineData("night: japanese-castle red-paper-lantern", "japanese-castle", "red-paper-lantern")]
    [InlineData("park: boy-standing coin", "boy-standing", "coin")]
    public void ThingsTakeTheHeightOfTheirSizeInTheWorld(string text, string larger, string smaller)
    {
        var composed = SceneComposer.Compose(MotifCatalog.Load(paths), "g1_scale", SceneText.Parse(text, out _)!);
        var (big, small) = (placed(composed, larger), placed(composed, smaller));
        Assert.True(big.Top - big.Bottom > 1.5f * (small.Top - small.Bottom), $"{larger} should stand well above {smaller}");
    }

    [Fact]
    public void IndoorsTheSunAndCloudsAreSeenThroughTheWindow()
    {
        var composed = SceneComposer.Compose(MotifCatalog.Load(paths), "g1_window", SceneText.Parse("room: sun cloud cat woman-standing", out _)!);
        foreach (var seen in new[] { placed(composed, "sun"), placed(composed, "cloud") })
        {
            // All four edges are tested against the window's area, so no part of the sun or cloud
            // may show on the wall.
            Assert.InRange(seen.Left, 0.68f, 0.93f);
            Assert.InRange(seen.Right, 0.68f, 0.93f);
            Assert.InRange(seen.Bottom, 0.5f, 0.88f);
            Assert.InRange(seen.Top, 0.5f, 0.88f);
        }
        Assert.Empty(SceneLayoutCheck.LayoutFaults(composed.Placed));
    }

    [Fact]
    public void TheLayoutCheckFindsMotifsOutsideThePictureAndUnrelatedOnesCoveringEachOther()
    {
        // Makes a square motif from its lower left corner. The last number is its relation tree;
        // motifs with the same number may cover each other.
        PlacedMotif box(string name, float left, float bottom, float size, int tree) => new(name, left, bottom, left + size, bottom + size, tree);
        Assert.Empty(SceneLayoutCheck.LayoutFaults([box("dog", 0.1f, 0.2f, 0.2f, 0), box("cat", 0.35f, 0.2f, 0.2f, 1)]));
        // A crab on its rock may cover it: they belong to one relation tree.
        Assert.Empty(SceneLayoutCheck.LayoutFaults([box("rock", 0.1f, 0.2f, 0.2f, 0), box("crab", 0.15f, 0.3f, 0.15f, 0)]));
        // The same two boxes as above, now in different trees. Two thirds of the crab lies over
        // the rock, which is a fault once they are unrelated.
        Assert.Single(SceneLayoutCheck.LayoutFaults([box("crab", 0.15f, 0.3f, 0.15f, 1), box("rock", 0.1f, 0.2f, 0.2f, 0)]), f => f.Contains("cover"));
        // A sliver of touching is allowed; a fifth of the smaller one is not.
        Assert.Empty(SceneLayoutCheck.LayoutFaults([box("dog", 0.1f, 0.2f, 0.2f, 0), box("cat", 0.28f, 0.2f, 0.2f, 1)]));
        // The dog ends at 0.3 and the cat starts at 0.25, so a quarter of each is covered. In the
        // line before, the cat starts at 0.28 and the overlap is only a tenth.
        Assert.NotEmpty(SceneLayoutCheck.LayoutFaults([box("dog", 0.1f, 0.2f, 0.2f, 0), box("cat", 0.25f, 0.2f, 0.2f, 1)]));
        // This box reaches 1.1 to the right and 1.05 upwards, yet it gives a single fault, not one
        // for each side.
        Assert.Single(SceneLayoutCheck.LayoutFaults([box("sun", 0.9f, 0.85f, 0.2f, 0)]), f => f.Contains("outside"));
        Assert.Single(SceneLayoutCheck.LayoutFaults([box("mole", 0.4f, -0.1f, 0.2f, 0)]), f => f.Contains("outside"));
    }

    /// <summary>
    /// These motifs are known to the catalogue but unfit for a scene. The fault must begin with the
    /// motif's name, so the message shows which word of the row to change.
    /// </summary>
    [Theory]
    [InlineData("park: child dog", "child")]
    [InlineData("room: thinking-face books", "thinking-face")]
    [InlineData("night: fireworks girl-standing", "fireworks")]
    public void FacesAloneAndBoxedPicturesAreRefused(string text, string refused)
    {
        var faults = SceneLayoutCheck.Faults(MotifCatalog.Load(paths), "g1_faces", SceneText.Parse(text, out _)!, RewardPictures.RewardAspect);
        Assert.Contains(faults, f => f.StartsWith(refused + " is", StringComparison.Ordinal));
    }

    /// <summary>
    /// Rows a and b differ only in a space and in their notes, and still count as one shared scene,
    /// reported once with both names. Row c lacks a note, row d is complete, and so two findings
    /// remain.
    /// </summary>
    [Fact]
    public void ASceneSharedBySentencesOrWithoutANoteIsUnwritten()
    {
        PictureRow row(string name, string scene, string sentence) => new("RewardImages", name, scene, sentence, name);
        var findings = SceneLayoutCheck.Unwritten(
        [
            row("a", "park: dog | a dog on the grass", "犬がいる。"),
            row("b", "park:  dog | a dog waits", "犬がまつ。"),
            row("c", "park: cat", "ねこがいる。"),
            row("d", "park: cat boy-standing | a boy and his cat", "ねこと男の子。"),
            // Pictures of no sentence (the grade pictures) need no note.
            row("e", "park: rabbit", ""),
        ]);
        Assert.Equal(2, findings.Count);
        Assert.Contains(findings, f => f.Message.Contains("a, b"));
        Assert.Contains(findings, f => f.Message.Contains("picture c: no note"));
    }

    [Fact]
    public void ASheetListTakesPictureNamesAndScenesAndNamesWhatItCannotFind()
    {
        var findings = new List<Finding>();
        var rows = PictureSheet.ByList(paths, ["# a trial", "g1_4e00_1", "", "sea: rock crab/on/rock", "g9_none"], findings);
        // The note line and the blank line give no row but still count as lines, so the scene on
        // the fourth line is called list_4. The unknown name gives a finding and no row.
        Assert.Equal(["g1_4e00_1", "list_4"], rows.Select(r => r.Name));
        // A row asked for by name brings its sentence with it from the question files.
        Assert.NotEqual("", rows[0].Sentence);
        Assert.Equal("sea: rock crab/on/rock", rows[1].Scene);
        Assert.Single(findings, f => f.Message.Contains("g9_none"));
        var folder = Directory.CreateTempSubdirectory("qm_sheet").FullName;
        var pages = PictureSheet.Write(paths, rows, folder, "trial_");
        Assert.Single(pages);
        using var sheet = SKBitmap.Decode(pages[0]);
        Assert.True(sheet.Width > 1000);
    }

    [Fact]
    public void EverySentenceHasASceneOfItsOwnWithANote()
    {
        // The findings are turned into text so that a failure prints their messages.
        Assert.Empty(SceneLayoutCheck.Unwritten(PictureBuild.Rows(paths, [])).Select(f => f.ToString()));
    }

    [Fact]
    public void NoPictureHasALayoutFault()
    {
        var rows = PictureBuild.Rows(paths, []);
        Assert.Empty(SceneLayoutCheck.Check(paths, rows).Select(f => f.ToString()));
    }

    /// <summary>
    /// Draws a built scene at a small size and looks for colours, not exact pixels, so small
    /// changes of layout do not fail it.
    /// </summary>
    [Fact]
    public void APictureDrawsItsBackdropAndMotifs()
    {
        var pictures = new RewardPictures(new ResourceLoader(paths.ResourcesFolder));
        var image = pictures.Load("RewardImages/g1_4e03_1", 256, 192);
        Assert.NotNull(image);
        // A second load with the same name and size returns the same object, so the image is
        // shared and this test does not dispose it.
        Assert.Same(image, pictures.Load("RewardImages/g1_4e03_1", 256, 192));
        using var bitmap = SKBitmap.FromImage(image);
        // Night sky at the top corner; a yellow star somewhere in the sky band.
        Assert.True(bitmap.GetPixel(2, 2).Blue > bitmap.GetPixel(2, 2).Red);
        var yellow = 0;
        // Only the upper 96 of the 192 rows are searched, where the sky is.
        for (var y = 0; y < 96; y++)
            for (var x = 0; x < 256; x++)
            {
                var p = bitmap.GetPixel(x, y);
                // Strong red and green with little blue is yellow, which keeps the dark sky and
                // white highlights out of the count.
                if (p.Red > 200 && p.Green > 160 && p.Blue < 120) yellow++;
            }
        Assert.True(yellow > 100, $"only {yellow} star pixels");
    }

    /// <summary>
    /// A file that cannot be parsed and a file that does not exist end the same way: null for the
    /// caller and one error in the log, with no exception.
    /// </summary>
    [Fact]
    public void AMissingOrBrokenSceneIsLoggedAndGivesNoPicture()
    {
        var folder = Directory.CreateTempSubdirectory("qm_pictures");
        File.WriteAllText(Path.Combine(folder.FullName, "broken.json"), "{ not json");
        var pictures = new RewardPictures(new ResourceLoader(folder.FullName));
        using var log = new LogCapture();
        Assert.Null(pictures.Load("broken", 64, 48));
        Assert.Null(pictures.Load("missing", 64, 48));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    /// <summary>
    /// The surface has a single colour, so any pixel will do. Equal channels show that the colour
    /// is gone.
    /// </summary>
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
        // The range is 64 to 128. Common brightness weights give red between 0.21 and 0.30, which
        // turns this colour into a grey of about 79 to 99.
        Assert.InRange(p.Red, 0x40, 0x80);
    }
}
