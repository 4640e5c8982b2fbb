/*
 * Checks the built question tables for grades, meanings, radicals and menu strings as they stand
 * in the resources folder. A few fixed letters pin exact values, while sweeps driven by the grade
 * table test general rules on each letter it lists. The radical sweep also joins in the letter
 * files, since a radical's stroke numbers only make sense against the letter's own stroke count.
 */
using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Data;

public class TableTests
{
    static readonly ResourceLoader resources = new(RepoFolders.Resources);

    static KanjiGradeTable grades() => Json.Parse<KanjiGradeTable>(resources.LoadText("Questions/kanji_grade")!, "grades")!;

    [Fact]
    public void GradesHoldTheirKanjiInReadingOrderWithShortDebugLists()
    {
        var table = grades();
        Assert.Equal(new[] { "First", "Second", "Third", "Fourth", "Fifth", "Sixth" }, table.KanjiGradeEntries.Select(e => e.Grade));
        Assert.Equal(new[] { 80, 160, 200, 202, 193, 191 }, table.KanjiGradeEntries.Select(e => e.Letters.Length));
        // 80 + 160 + 200 + 202 + 193 + 191 is 1026, so a kanji listed twice, in one grade or
        // across two, makes the distinct count fall short.
        Assert.Equal(1026, table.KanjiGradeEntries.SelectMany(e => e.Letters).Distinct().Count());
        Assert.StartsWith("一右雨円王音下火花", table.KanjiGradeEntries[0].Letters, StringComparison.Ordinal);
        // The debug list has to be a prefix of the full list, so picking letters from elsewhere in
        // the grade fails.
        Assert.All(table.KanjiGradeEntries, e => Assert.StartsWith(e.DebugLetters, e.Letters, StringComparison.Ordinal));
        var manager = new KanjiGradeManager(resources);
        Assert.Equal(Grade.Third, manager.GetLetterGrade("湖"));
        Assert.Equal(Grade.OverSeven, manager.GetLetterGrade("鬱"));
    }

    /// <summary>Every kanji has English meanings, the usual ones first, without the notes naming it as a dictionary radical.</summary>
    [Theory]
    [InlineData("一", new[] { "one" })]
    [InlineData("下", new[] { "below", "down", "descend" })]
    [InlineData("学", new[] { "study", "learning", "science" })]
    public void EveryKanjiHasItsFirstEnglishMeanings(string kanji, string[] meanings)
    {
        var table = new KanjiMeaningTable(resources);
        Assert.Equal(meanings, table.MeaningsOf(kanji));
        // The sweep does not depend on the theory's arguments, so it runs again for each row.
        var all = grades().KanjiGradeEntries.SelectMany(e => e.Letters.EnumerateRunes()).Select(r => table.MeaningsOf(r.ToString())).ToList();
        Assert.All(all, m => Assert.InRange(m.Count, 1, 3));
        Assert.DoesNotContain(all.SelectMany(m => m), m => m.Contains("radical (no", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("池", "さんずい", new[] { 1, 2, 3 })]
    [InlineData("花", "くさかんむり", new[] { 1, 2, 3 })]
    [InlineData("村", "きへん", new[] { 1, 2, 3, 4 })]
    [InlineData("間", "もんがまえ", new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData("口", "くち", new[] { 1, 2, 3 })]
    public void RadicalsAreNamedAsChildrenHearThemWithTheirStrokes(string kanji, string name, int[] strokes)
    {
        var entry = new BushuManager(resources).GetBushu(kanji);
        Assert.NotNull(entry);
        Assert.Equal(name, entry.Bushu);
        // Stroke numbers start at 1, and the comparison is ordered, so the same strokes listed in
        // another order would fail.
        Assert.Equal(strokes, entry.KakuEntries.Select(k => k.k));
    }

    /// <summary>Every kanji has a radical of its own strokes, and every radical name has a menu string.</summary>
    [Fact]
    public void EveryKanjiHasARadicalWhoseNameIsAMenuString()
    {
        var bushu = Json.Parse<BushuTable>(resources.LoadText("Questions/kanji_bushu")!, "bushu")!;
        var menu = Json.Parse<MenuStringTable>(resources.LoadText("Questions/bushu_menu_strings")!, "menu")!;
        // ToDictionary throws on a repeated key, so a letter with two radical entries, or a menu
        // key used twice below, fails the test before the sweep starts.
        var byLetter = bushu.LetterBushuEntries.ToDictionary(e => e.Letter);
        var keys = menu.MenuStringEntries.ToDictionary(e => e.Key);
        var wrong = new List<string>();
        foreach (var kanji in grades().KanjiGradeEntries.SelectMany(e => e.Letters.Select(c => c.ToString())))
        {
            // Connected entries are left out because radicals refer to counted strokes; this count
            // is the upper bound below, so for 口 with its three strokes, 0 or 4 would be reported.
            int strokes = LetterFileJson.ParseLetter(resources.LoadText("LetterPaths/" + kanji)!, kanji)!.StrokeEntries.Count(e => !e.IsConnectedToPrev);
            if (!byLetter.TryGetValue(kanji, out var entry)) { wrong.Add($"{kanji}: no radical"); continue; }
            if (entry.KakuEntries.Count == 0 || entry.KakuEntries.Any(k => k.k < 1 || k.k > strokes)) wrong.Add($"{kanji}: strokes {string.Join(",", entry.KakuEntries.Select(k => k.k))} of {strokes}");
            // The radical's name is both the lookup key and the expected Japanese text, and the
            // English text must not be blank.
            if (!keys.TryGetValue(entry.Bushu, out var text) || text.jp != entry.Bushu || string.IsNullOrWhiteSpace(text.en)) wrong.Add($"{kanji}: no menu string for {entry.Bushu}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
