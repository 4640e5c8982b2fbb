using QuillMoor.Engine;
using QuillMoor.Play;
using QuillMoor.Progress;

namespace QuillMoor.DataBuilder.Tables;

/// <summary>
/// Turns the plain-text reading list "Questions/yomigana_raw_data" into the reading table
/// "/kanji_yomigana.json" in a data folder. A line "「 X」" starts kanji X; each following line is
/// "小学 よみ ...", "中学 よみ ..." or "高校 よみ ...": the school stage, the reading, then any text.
/// </summary>
public sealed class YomiganaConverter(string dataFolder)
{
    public const string OutputPath = "/kanji_yomigana.json";

    public readonly string katakana_letters = "アイウエオカキクケコサシスセソタチツテトナニヌネノハヒフヘホマミムメモヤユヨラリルレロワヰウヱヲンガギグゲゴザジズゼゾダヂヅデドバビブベボパピプペポ";
    public readonly string hiragana_letters = "あいうえおかきくけこさしすせそたちつてとなにぬねのはひふへほまみむめもやゆよらりるれろわゐうゑをんがぎぐげござじずぜぞだぢづでどばびぶべぼぱぴぷぺぽ";

    /// <summary>Converts the list and saves the table; false when the list is malformed or saving fails.</summary>
    public bool convertTable(string rawText)
    {
        var table = new YomiganaTable();
        foreach (var line in rawText.Split('\n'))
        {
            if (line.Contains("「 ", StringComparison.Ordinal))
            {
                if (!line.StartsWith('「')) Log.Error("format error:" + line);
                if (line.Length < 3)
                {
                    Log.Error("format error:" + line);
                    return false;
                }
                table.LetterYomiganaEntries.Add(new LetterYomiganaEntry { Letter = char.IsSurrogate(line[2]) ? line.Substring(2, 2) : line.Substring(2, 1) });
                continue;
            }
            if (table.LetterYomiganaEntries.Count == 0)
            {
                // A reading before any kanji has nothing to belong to: an authoring error.
                Log.Error("format error: reading before the first kanji:" + line);
                return false;
            }
            var entry = new YomiganaEntry { cat = categoryOf(line) };
            if (line.IndexOf(' ') == 2)
            {
                int end = line.IndexOf(' ', 3);
                if (end < 0)
                {
                    Log.Error("format error: reading not followed by a space:" + line);
                    return false;
                }
                entry.yomi = line[3..end];
                entry.type = GetYomiganaType(entry.yomi);
            }
            else
            {
                Log.Info(line);
            }
            table.LetterYomiganaEntries[^1].YomiEntries.Add(entry);
        }
        bool saved = saveText(OutputPath, System.Text.Json.JsonSerializer.Serialize(table, compactOptions));
        Log.Info("loading done.");
        return saved;
    }

    static readonly System.Text.Json.JsonSerializerOptions compactOptions = new(Json.Options) { WriteIndented = false };

    static SchoolCategory categoryOf(string line) =>
        line.Contains("小学 ", StringComparison.Ordinal) ? SchoolCategory.Elementary
        : line.Contains("中学 ", StringComparison.Ordinal) ? SchoolCategory.JuniorHigh
        : line.Contains("高校 ", StringComparison.Ordinal) ? SchoolCategory.High
        : SchoolCategory.Elementary;

    public YomiganaType GetYomiganaType(string yomigana)
    {
        if (yomigana.Length == 0) return YomiganaType.KunYomi;
        char first = yomigana[0];
        if (katakana_letters.Contains(first)) return YomiganaType.OnYomi;
        if (!hiragana_letters.Contains(first)) Log.Warning("type detection failed:" + first);
        return YomiganaType.KunYomi;
    }

    /// <summary>Writes text to the data folder joined with path (a leading "/" stays inside the folder).</summary>
    public bool saveText(string path, string text)
    {
        var full = Path.Combine(dataFolder, path.TrimStart('/', '\\'));
        Log.Info("saving file to:" + dataFolder + path);
        try
        {
            File.WriteAllText(full, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error(e.Message);
            return false;
        }
    }
}
