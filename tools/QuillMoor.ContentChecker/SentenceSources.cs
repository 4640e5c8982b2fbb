namespace QuillMoor.ContentChecker;

/// <summary>
/// The .tsv sentence sources: grade1.tsv ... grade6.tsv feed the main question file, proverbs.tsv the
/// additional one. Columns: QuestionString, ImageFile, BgColor, ProverbExplanation (may be empty), Scene
/// (the reward picture: "backdrop: motif motif*2 ..."; may be left off while a sentence is new), and for
/// a proverb its explanation in English.
/// </summary>
public static class SentenceSources
{
    public const string ProverbFile = "proverbs.tsv";
    public static readonly string[] GradeFiles = ["grade1.tsv", "grade2.tsv", "grade3.tsv", "grade4.tsv", "grade5.tsv", "grade6.tsv"];

    /// <summary>The grade a source file is for (1-6), or 0 for the proverb file.</summary>
    public static int GradeOfFile(string file_name) => Array.IndexOf(GradeFiles, file_name) + 1;

    /// <summary>The rows of the grade files in grade order, or of the proverb file; missing files read as empty.</summary>
    public static List<SentenceRow> Read(string folder, bool additional, List<Finding> findings)
    {
        var rows = new List<SentenceRow>();
        foreach (var name in additional ? new[] { ProverbFile } : GradeFiles)
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path)) continue;
            rows.AddRange(Parse(name, File.ReadAllText(path), findings));
        }
        return rows;
    }

    public static List<SentenceRow> Parse(string file_name, string text, List<Finding> findings)
    {
        var rows = new List<SentenceRow>();
        var lines = text.TrimStart('\uFEFF').Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
            var columns = line.Split('\t');
            if (columns.Length is < 3 or > 6)
            {
                findings.Add(new Finding(Severity.Error, $"{file_name}:{i + 1}", $"expected 5 or 6 tab-separated columns, found {columns.Length}"));
                continue;
            }
            rows.Add(new SentenceRow(file_name, i + 1, columns[0].Trim(), columns[1].Trim(), columns[2].Trim(),
                columns.Length >= 4 ? columns[3].Trim() : "", columns.Length >= 5 ? columns[4].Trim() : "", columns.Length == 6 ? columns[5].Trim() : ""));
        }
        return rows;
    }
}
