namespace QuillMoor.Courses;

/// <summary>One place of the kanji picker: a kanji, or an empty place after the grade's last one.</summary>
public readonly record struct KanjiSelectButtonParam(string Kanji, bool IsHidden, KanjiSelectDialog? KanjiSelectDialog);

/// <summary>One row of the kanji picker.</summary>
public sealed class KanjiSelectButtonRowScrollerData
{
    public readonly List<KanjiSelectButtonParam> KanjiSelectButtonParams = new();

    /// <summary>The grade's letters in order, B2 to a row, with one more row than they fill.</summary>
    public static List<KanjiSelectButtonRowScrollerData> BuildRows(IReadOnlyList<string> letters, int buttonsPerRow, KanjiSelectDialog? owner)
    {
        var rows = new List<KanjiSelectButtonRowScrollerData>();
        var rowCount = (letters.Count + buttonsPerRow - 1) / buttonsPerRow + 1;
        for (var r = 0; r < rowCount; r++)
        {
            var row = new KanjiSelectButtonRowScrollerData();
            for (var b = 0; b < buttonsPerRow; b++)
            {
                var k = r * buttonsPerRow + b;
                row.KanjiSelectButtonParams.Add(k < letters.Count ? new(letters[k], false, owner) : new("", true, owner));
            }
            rows.Add(row);
        }
        return rows;
    }
}
