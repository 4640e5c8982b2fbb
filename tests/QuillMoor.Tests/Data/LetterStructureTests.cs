using System.Text.RegularExpressions;
using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Data;

public partial class LetterStructureTests
{
    static readonly ResourceLoader resources = new(RepoFolders.Resources);

    static LetterPathData letter(string kanji) => LetterFileJson.ParseLetter(resources.LoadText("LetterPaths/" + kanji)!, kanji)!;

    /// <summary>
    /// Entries as "+" (joined to the previous), the kind word of the shape name, and the relations:
    /// S and E the entry whose border the head or tail meets, L the length reference.
    /// </summary>
    static string structure(string kanji)
    {
        var entries = letter(kanji).StrokeEntries;
        return string.Join(" ", entries.Select((e, i) =>
        {
            var tags = new List<string>();
            if (e.StartBorder.Count > 0) tags.Add("S" + (i + e.StartBorder[0].StrokeOffset));
            if (e.EndBorder.Count > 0) tags.Add("E" + (i + e.EndBorder[0].StrokeOffset));
            if (e.LenRef.Count > 0) tags.Add("L" + string.Join(",", e.LenRef.Select(r => $"{i + r.StrokeOffset}{r.Ref[0]}")));
            var word = string.Join("_", e.Name.Split('_').Skip(3));
            return (e.IsConnectedToPrev ? "+" : "") + word + (tags.Count > 0 ? $"[{string.Join(" ", tags)}]" : "");
        }));
    }

    /// <summary>What a teacher checks in these letters is what their files ask of the judge.</summary>
    [Theory]
    [InlineData("日", "tate yoko +tate yoko[S0 E2] yoko[S0 E2 L0t,2t]")] // the inner strokes stop at the sides, the base spans them
    [InlineData("中", "tate yoko[S0] +tate yoko[S0 L0t,2t] tate[S1 E3]")] // the vertical runs through the box at both ends
    [InlineData("土", "yoko tate[S0] yoko")] // the vertical crosses the top stroke
    [InlineData("木", "yoko tate[S0] naname_left naname_right[S1]")]
    [InlineData("子", "yoko +tome_hidari tate +hane yoko")] // the first stroke turns and stops; the second hooks
    [InlineData("元", "yoko yoko naname_left tate[S1] +yoko +hane")] // the bent stroke hangs from the long horizontal and flicks up
    [InlineData("月", "naname_left yoko +tate +hane yoko[E2] yoko[E2]")]
    [InlineData("川", "naname_left tate tate")]
    [InlineData("人", "naname_left naname_right")]
    public void WellKnownLettersHaveTheirTaughtShape(string kanji, string expected)
    {
        Assert.Equal(expected, structure(kanji));
    }

    [GeneratedRegex("^[0-9a-f]{5}_[0-9]{2}_[0-9]_(hane|naname_left|naname_right|naname_left_cont|naname_right_cont|age|ten|yoko|tate|tome_migi|tome_hidari)$")]
    private static partial Regex shapeName();

    /// <summary>
    /// Names trigger the judge's rules, so each word sits only where it means what it says: a hook
    /// ends a chain it is joined to, a sweep ends its counted stroke, a "_cont" piece never does.
    /// </summary>
    [Fact]
    public void ShapeNamesCarryTheirKindOnlyWhereItApplies()
    {
        var table = Json.Parse<KanjiGradeTable>(resources.LoadText("Questions/kanji_grade")!, "grades")!;
        var wrong = new List<string>();
        foreach (var kanji in table.KanjiGradeEntries.SelectMany(e => e.Letters.Select(c => c.ToString())))
        {
            var entries = letter(kanji).StrokeEntries;
            for (int i = 0; i < entries.Count; i++)
            {
                var name = entries[i].Name;
                bool lastOfKaku = i + 1 == entries.Count || !entries[i + 1].IsConnectedToPrev;
                bool ok = shapeName().IsMatch(name)
                    && (!name.Contains("hane", StringComparison.Ordinal) || (lastOfKaku && entries[i].IsConnectedToPrev))
                    && (!name.EndsWith("_cont", StringComparison.Ordinal) || !lastOfKaku)
                    && (!(name.EndsWith("naname_left", StringComparison.Ordinal) || name.EndsWith("naname_right", StringComparison.Ordinal)) || lastOfKaku)
                    && name.StartsWith(char.ConvertToUtf32(kanji, 0).ToString("x5", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
                if (!ok) wrong.Add($"{kanji}[{i}] {name}");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
