/*
 * Checks kanji readings from a raw text list, through the converted JSON table, to the answers a
 * player gets. Some tests convert small made-up lists in a fresh temporary folder and read the
 * result back, either through the manager or by parsing the file directly. Others run against the
 * table committed in the repository's resources and compare it with KANJIDIC2 and the kanji grade
 * table. Those fail when the data changes, even if the code does not.
 */
using QuillMoor.DataBuilder.Tables;
using QuillMoor.Engine;
using QuillMoor.Play;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Data;

public class YomiganaTests
{
    /// <summary>
    /// The converter writes into the Questions subfolder while the loader is rooted one level
    /// above, matching the layout of the real resources. The conversion is asserted first, so a bad
    /// list fails here and not later as a missing reading.
    /// </summary>
    static YomiganaManager managerFor(string raw)
    {
        var dir = Directory.CreateTempSubdirectory("qm-yomi-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "Questions"));
        Assert.True(new YomiganaConverter(Path.Combine(dir, "Questions")).convertTable(raw));
        return new YomiganaManager(new ResourceLoader(dir));
    }

    [Fact]
    public void ManagerJoinsElementaryReadingsOfEveryEntryOfTheKanji()
    {
        // 下 has two headings, so its kun readings した and もと must be joined across both blocks in
        // list order, while コ is dropped as a 中学 reading.
        var manager = managerFor("「 下」\n小学 カ 音\n小学 ゲ 音\n中学 コ 音\n小学 した 訓\n「 下」\n小学 もと 訓\n「 王」\n小学 オウ 音");
        Assert.Equal("カ, ゲ", manager.GetYomi("下", YomiganaType.OnYomi));
        Assert.Equal("した, もと", manager.GetYomi("下", YomiganaType.KunYomi));
        // The dash stands both for a listed kanji without a reading of that type (王) and for a
        // kanji absent from the table (鬱).
        Assert.Equal("-", manager.GetYomi("王", YomiganaType.KunYomi));
        Assert.Equal("-", manager.GetYomi("鬱", YomiganaType.OnYomi));
    }

    [Theory]
    [InlineData("小学 カ 音", 0, 0, "カ")]
    [InlineData("中学 あ-がる 訓", 1, 1, "あ-がる")]
    [InlineData("高校 アン 音", 0, 2, "アン")]
    [InlineData("その他 ない", 0, 0, "")]
    public void ConverterReadsStageTypeAndReadingOfALine(string line, int type, int cat, string yomi)
    {
        var dir = Directory.CreateTempSubdirectory("qm-yomi-").FullName;
        Assert.True(new YomiganaConverter(dir).convertTable("「 行」\n" + line));
        var table = Json.Parse<YomiganaTable>(File.ReadAllText(Path.Combine(dir, "kanji_yomigana.json")), "test")!;
        // Each Single fails on none as well as on several, so even the その他 ない line must yield one
        // entry, with an empty reading.
        var entry = Assert.Single(Assert.Single(table.LetterYomiganaEntries).YomiEntries);
        Assert.Equal((YomiganaType)type, entry.type);
        Assert.Equal((SchoolCategory)cat, entry.cat);
        Assert.Equal(yomi, entry.yomi);
    }

    [Fact]
    public void ReadingTypeComesFromTheFirstKanaAndOddOnesAreLogged()
    {
        var converter = new YomiganaConverter(".");
        using var log = new LogCapture();
        Assert.Equal(YomiganaType.OnYomi, converter.GetYomiganaType("アイ"));
        Assert.Equal(YomiganaType.KunYomi, converter.GetYomiganaType("あい"));
        // Checked before the odd input, so the message found afterwards can only come from ー,
        // which still falls back to KunYomi.
        Assert.False(log.Contains("type detection failed"));
        Assert.Equal(YomiganaType.KunYomi, converter.GetYomiganaType("ーい"));
        Assert.True(log.Contains("type detection failed:ー"));
    }

    /// <summary>
    /// The first list has a reading before any heading, the second a reading without its 音 or 訓
    /// mark.
    /// </summary>
    [Theory]
    [InlineData("小学 カ 音\n「 下」")]
    [InlineData("「 下」\n小学 カ")]
    public void MalformedListStopsTheConversionWithALoggedError(string raw)
    {
        var dir = Directory.CreateTempSubdirectory("qm-yomi-").FullName;
        using var log = new LogCapture();
        Assert.False(new YomiganaConverter(dir).convertTable(raw));
        Assert.True(log.Contains("format error"));
        Assert.False(File.Exists(Path.Combine(dir, "kanji_yomigana.json")));
    }

    /// <summary>Only readings taught in elementary school are answered: not 上 ショウ, not 王 ノウ, not 米 メエトル.</summary>
    [Theory]
    [InlineData("上", YomiganaType.OnYomi, "ジョウ")]
    [InlineData("上", YomiganaType.KunYomi, "うえ, うわ, かみ, あ-げる, あ-がる, のぼ-る")]
    [InlineData("王", YomiganaType.KunYomi, "-")]
    [InlineData("音", YomiganaType.OnYomi, "オン, イン")]
    [InlineData("米", YomiganaType.OnYomi, "ベイ, マイ")]
    public void CommittedTableAnswersTaughtReadings(string kanji, YomiganaType type, string expected)
    {
        Assert.Equal(expected, new YomiganaManager(new ResourceLoader(RepoFolders.Resources)).GetYomi(kanji, type));
    }

    /// <summary>
    /// The hand-checked stages only sort KANJIDIC2's readings: a reading it does not list is a typo,
    /// except the taught forms it leaves out (中 ジュウ as in 世界中, 守 もり, 速 はやまる, 群 むら, 務 つとまる).
    /// </summary>
    [Fact]
    public void EveryReadingInTheTableIsOneOfKanjidic2()
    {
        // Compared as a sequence: the items must stand in table order, and one that KANJIDIC2 does
        // list makes the test fail.
        string[] taughtButNotListed = ["中 ジュウ", "守 も-り", "速 はや-まる", "群 む-ら", "務 つと-まる"];
        // Brings KANJIDIC2's notation to the table's: -あ.げる loses its outer hyphen, then its dot
        // becomes one, giving あ-げる.
        var dictionary = QuillMoor.DataBuilder.Kanjidic.KanjidicEntry.LoadAll(Path.Combine(RepoFolders.Data, QuillMoor.DataBuilder.DataBuild.KanjidicFile))
            .ToDictionary(k => k.Letter, k => k.OnReadings.Concat(k.KunReadings).Select(r => r.Trim('-').Replace('.', '-')).ToHashSet());
        var table = Json.Parse<YomiganaTable>(File.ReadAllText(Path.Combine(RepoFolders.Resources, "Questions", "kanji_yomigana.json")), "readings")!;
        var unknown = table.LetterYomiganaEntries
            .SelectMany(e => e.YomiEntries.Where(y => !dictionary[e.Letter].Contains(y.yomi)).Select(y => $"{e.Letter} {y.yomi}"))
            .ToList();
        Assert.Equal(taughtButNotListed, unknown);
    }

    [Fact]
    public void CommittedTableGivesEveryKanjiAnElementaryReading()
    {
        var manager = new YomiganaManager(new ResourceLoader(RepoFolders.Resources));
        var table = Json.Parse<KanjiGradeTable>(File.ReadAllText(Path.Combine(RepoFolders.Resources, "Questions", "kanji_grade.json")), "grades")!;
        var letters = table.KanjiGradeEntries.SelectMany(e => e.Letters.Select(c => c.ToString())).ToList();
        Assert.Equal(1026, letters.Count);
        var withoutReading = letters.Where(l => manager.GetYomi(l, YomiganaType.OnYomi) == "-" && manager.GetYomi(l, YomiganaType.KunYomi) == "-");
        // Joining the letters makes a failure show which kanji lack a reading.
        Assert.Equal("", string.Concat(withoutReading));
    }
}
