/*
 * Builds the report PDF, the CSV and the practice sheets from a small known history and checks the
 * bytes, lines and file names that come out. Most report tests start with playTwoChildren, and
 * their expected dates and counts follow from it. PDFs are checked through their page boxes and
 * size rather than their looks; with QM_LOOK_DIR set, they are also written out for viewing. The
 * last tests cover the kanji outlines behind the sheets and the wording of mistakes.
 */
using System.Text.RegularExpressions;
using QuillMoor.Engine;
using QuillMoor.Family;
using QuillMoor.Progress;
using QuillMoor.Stroke;
using QuillMoor.Tests.Progress;

namespace QuillMoor.Tests.Family;

/// <summary>The report PDF and CSV and the practice sheets, made from a store with known records.</summary>
[Collection(SingletonCollection.Name)]
public partial class ReportFileTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts with an empty
    /// store.
    /// </summary>
    readonly ProgressTestWorld world = new();
    SettingManager settings => world.Settings;

    static readonly ResourceLoader resources = ResourceLoader.Default;

    /// <summary>
    /// Changes the language of the world's one menu and returns that same object, so a later call
    /// also changes the menu handed out earlier.
    /// </summary>
    MenuStringManager menu(Language language)
    {
        world.Menu.currentLanguage = language;
        return world.Menu;
    }

    /// <summary>
    /// P_1 plays on two days, P_3 on the second only, and P_2 never, so P_2 must be left out of
    /// reports. The order matters: each record goes to the active player on the clock's current
    /// day. P_1 is made active again at the end.
    /// </summary>
    void playTwoChildren()
    {
        settings.SetActivePlayerName("Ken");
        settings.RecordStrokeRefusal("日", new StrokeRefusal(3, RefusalReason.WrongOrder, 4));
        settings.RecordStrokeRefusal("日", new StrokeRefusal(3, RefusalReason.WrongOrder, 4));
        settings.AddWritingTime(TimeSpan.FromSeconds(90));
        settings.AddTotalStars(2);
        settings.RecordLetterFinished();
        settings.SetKanjiWeakScore("日", 2);
        world.Clock.Advance(TimeSpan.FromDays(1));
        settings.RecordStrokeRefusal("月", new StrokeRefusal(2, RefusalReason.HookMissing));
        settings.SetValue("PLAYER", "P_3");
        settings.RecordLetterFinished();
        settings.SetValue("PLAYER", "P_1");
    }

    /// <summary>
    /// Counts pages by their MediaBox entries. Latin-1 turns each byte into one character, so the
    /// binary parts of the PDF can't upset the search.
    /// </summary>
    static int pages(byte[] pdf) => pageBox().Matches(System.Text.Encoding.Latin1.GetString(pdf)).Count;

    /// <summary>
    /// Reads the first page only: width and height in points, as in "595 842".
    /// </summary>
    static string mediaBox(byte[] pdf) => pageBox().Match(System.Text.Encoding.Latin1.GetString(pdf)).Groups[1].Value;

    [GeneratedRegex(@"/MediaBox\s*\[0 0 ([\d.]+ [\d.]+)\]")]
    private static partial Regex pageBox();

    void look(string name, byte[] pdf)
    {
        if (Environment.GetEnvironmentVariable("QM_LOOK_DIR") is { } folder) File.WriteAllBytes(Path.Combine(folder, name), pdf);
    }

    [Theory]
    [InlineData(Language.En)]
    [InlineData(Language.Jp)]
    public void The_report_has_one_page_for_each_child_with_progress_and_none_for_the_others(Language language)
    {
        playTwoChildren();
        var players = ReportFiles.PlayersWithProgress(settings);
        Assert.Equal(["P_1", "P_3"], players);
        using var pdf = new MemoryStream();
        ReportFiles.WritePdf(pdf, players.Select(p => PlayerReport.Build(settings, p)).ToList(), menu(language), Fonts.Regular.Typeface, Fonts.SemiBold.Typeface);
        Assert.Equal(2, pages(pdf.ToArray()));
        // A4 in points, in both languages.
        Assert.Equal("595 842", mediaBox(pdf.ToArray()));
        // The text is outlined: a page holds no copy of the 20 MB face.
        Assert.InRange(pdf.Length, 1, 1_500_000);
        look($"report-{language}.pdf", pdf.ToArray());
    }

    [Fact]
    public void A_child_with_many_weak_kanji_still_gets_a_readable_page_naming_the_weakest()
    {
        // Only the weak list of a real report is replaced. Counting up from 一 gives each entry a
        // different character.
        PlayerReport withWeak(int count) => PlayerReport.Build(settings, "P_1") with
        {
            Weak = Enumerable.Range(0, count).Select(i => new WeakKanji(((char)('一' + i)).ToString(), 3, 1, new StrokeRefusal(1, RefusalReason.OffThePath))).ToList(),
        };
        float height(int weak) => new ReportPainter(withWeak(weak), menu(Language.En), Fonts.Regular.Typeface, Fonts.SemiBold.Typeface).Measure(500);
        // The first kanji beyond WeakShown makes the page 22 taller, and the next ones add
        // nothing: 80 weak kanji measure the same as WeakShown + 1. The page's height is thus
        // bounded however long the list grows.
        Assert.Equal(height(ReportPainter.WeakShown), height(ReportPainter.WeakShown + 1) - 22, 1);
        Assert.Equal(height(ReportPainter.WeakShown + 1), height(80), 1);
    }

    [Fact]
    public void The_csv_holds_every_recorded_day_and_refusal_as_the_store_does()
    {
        playTwoChildren();
        // The text ends in a newline, which would otherwise split off an empty last line.
        var lines = ReportFiles.Csv(settings, "P_1").TrimEnd('\n').Split('\n');
        // A day's totals come first, then its refusals. For the 23rd: 2 stars, 1 letter, and 90
        // seconds told as 1.5 minutes; the two equal refusals of 日 share one row with the count 2.
        // The 24th has only a refusal, yet still gets a row of zero totals, and the value left out
        // of that refusal is written as 0.
        Assert.Equal(
        [
            ReportFiles.CsvHeader,
            "2026-12-23,2,1,1.5,,,,,",
            "2026-12-23,,,,日,3,WrongOrder,4,2",
            "2026-12-24,0,0,0,,,,,",
            "2026-12-24,,,,月,2,HookMissing,0,1",
        ], lines);
        Assert.Equal([ReportFiles.CsvHeader, "2026-12-24,0,1,0,,,,,"], ReportFiles.Csv(settings, "P_3").TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void Saving_writes_the_pdf_and_a_csv_per_child_into_the_folder_it_is_given()
    {
        playTwoChildren();
        var folder = Directory.CreateTempSubdirectory("qm-report");
        try
        {
            // The Documents folder doesn't exist yet, so Save has to create it. A child without a
            // name is called by number in the file name, and the date is that of the world's
            // clock, a day after the first records.
            var files = ReportFiles.Save(Path.Combine(folder.FullName, "Documents"), settings, menu(Language.En), Fonts.Regular.Typeface, Fonts.SemiBold.Typeface);
            Assert.Equal(["QuillMoor report 2026-12-24.pdf", "QuillMoor Ken 2026-12-24.csv", "QuillMoor Player 3 2026-12-24.csv"], files.Select(Path.GetFileName));
            Assert.All(files, f => Assert.True(new FileInfo(f).Length > 0));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(null, "/home/kid/Documents")]
    [InlineData("", "/home/kid/Documents")]
    [InlineData("$HOME/Dokumente", "/home/kid/Dokumente")]
    [InlineData("/srv/school/docs", "/srv/school/docs")]
    [InlineData("relative/docs", "/home/kid/Documents")]
    public void Files_go_to_the_desktop_documents_folder_or_else_documents_in_the_home(string? xdg, string expected)
    {
        // The lookup answers for one variable only, and the home folder is passed in, so the
        // machine's own environment plays no part. $HOME is expanded, while an unset, empty or
        // relative value falls back to Documents in the home.
        Assert.Equal(expected, DocumentsFolder.Resolve(name => name == "XDG_DOCUMENTS_DIR" ? xdg : null, "/home/kid"));
    }

    [Theory]
    [InlineData(PaperSize.A4, Language.Jp, "595 842")]
    [InlineData(PaperSize.Letter, Language.En, "612 792")]
    [InlineData(PaperSize.Letter, Language.Jp, "612 792")]
    [InlineData(PaperSize.A4, Language.En, "595 842")]
    public void Practice_sheets_take_three_kanji_a_page_on_the_paper_chosen(PaperSize paper, Language language, string box)
    {
        var sheet = new PracticeSheet(menu(language), Fonts.Regular.Typeface, resources, _ => ("ニチ, ジツ", "ひ, か"));
        using var pdf = new MemoryStream();
        // Four kanji at three a page need a second page, for the fourth alone. The readings come
        // from a fixed lambda, so no dictionary is needed.
        sheet.Write(pdf, ["日", "月", "右", "学"], "Ken", paper);
        Assert.Equal(2, pages(pdf.ToArray()));
        Assert.Equal(box, mediaBox(pdf.ToArray()));
        Assert.InRange(pdf.Length, 1, 1_000_000);
        look($"sheet-{paper}-{language}.pdf", pdf.ToArray());
    }

    [Theory]
    [InlineData("十", 2)]
    [InlineData("日", 4)]
    [InlineData("右", 5)]
    [InlineData("学", 8)]
    public void The_printed_letter_has_one_shape_per_counted_stroke_starting_inside_its_box(string kanji, int strokes)
    {
        var outline = KanjiOutline.Load(kanji, resources);
        Assert.NotNull(outline);
        Assert.Equal(strokes, outline.Strokes.Count);
        // Heads are given as shares of the letter's box, so 0 to 1 on both axes means inside it.
        Assert.All(outline.Strokes, k =>
        {
            Assert.InRange(k.Head.X, 0, 1);
            Assert.InRange(k.Head.Y, 0, 1);
            Assert.False(k.Shape.IsEmpty);
        });
    }

    [Fact]
    public void A_sweep_stopped_short_is_told_as_a_sweep()
    {
        // The flags follow stroke order: in 木 the horizontal and vertical strokes are not sweeps,
        // the last two are.
        Assert.Equal([true, true], KanjiOutline.Load("人", resources)!.Strokes.Select(k => k.IsSweep));
        Assert.Equal([false, false, true, true], KanjiOutline.Load("木", resources)!.Strokes.Select(k => k.IsSweep));
        var english = menu(Language.En);
        Assert.Equal("stops the sweep of stroke 3 short", MistakeWords.Describe(new StrokeRefusal(3, RefusalReason.TooShort), english, is_sweep: true));
        Assert.Equal("stops stroke 3 short", MistakeWords.Describe(new StrokeRefusal(3, RefusalReason.TooShort), english));
        // The flag changes the words for a stroke that is too short, but this sentence doesn't
        // mention the sweep even with the flag set.
        Assert.Equal("runs stroke 3 through where it should stop", MistakeWords.Describe(new StrokeRefusal(3, RefusalReason.RanThrough), english, is_sweep: true));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../UiMenu/menu_strings")]
    [InlineData("𠮟")]
    public void A_kanji_without_a_readable_file_prints_from_the_font_instead(string kanji)
    {
        // Load reports a missing outline as null instead of throwing, and the sheet must still
        // come out as one page, even for an empty kanji and an empty child's name.
        Assert.Null(KanjiOutline.Load(kanji, resources));
        using var pdf = new MemoryStream();
        new PracticeSheet(menu(Language.En), Fonts.Regular.Typeface, resources, _ => ("-", "-")).Write(pdf, [kanji], "", PaperSize.A4);
        Assert.Equal(1, pages(pdf.ToArray()));
    }
}
