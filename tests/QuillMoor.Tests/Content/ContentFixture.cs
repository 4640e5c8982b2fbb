/*
 * Builds a small set of kanji data in memory, so the content checks can be tested without reading
 * real tables. Facts assembles three lookups keyed by kanji: school grade, dictionary readings in
 * the dot and hyphen notation, and the elementary reading table as a function. Row makes one
 * sentence row with defaults a test can override one at a time.
 */
using QuillMoor.ContentChecker;

namespace QuillMoor.Tests.Content;

/// <summary>A handful of kanji with their grades and dictionary readings, enough to exercise the checks.</summary>
static class ContentFixture
{
    /// <summary>
    /// Passing false hands KanjiFacts a null lookup instead of an empty one, which stands for
    /// having no reading table.
    /// </summary>
    public static KanjiFacts Facts(bool with_reading_table = true)
    {
        var grades = new Dictionary<string, int> { ["川"] = 1, ["学"] = 1, ["校"] = 1, ["魚"] = 2, ["海"] = 2, ["泳"] = 3, ["鼻"] = 3, ["館"] = 3, ["食"] = 2 };
        // The tables overlap only partly: 鼻 has a grade but no readings, while 建, 切 and 語 have
        // readings but no grade.
        var readings = new Dictionary<string, KanjiFacts.DictionaryReadings>
        {
            ["川"] = new(["セン"], ["かわ"]),
            ["学"] = new(["ガク"], ["まな.ぶ"]),
            ["校"] = new(["コウ", "キョウ"], []),
            ["魚"] = new(["ギョ"], ["うお", "さかな", "-ざかな"]),
            ["海"] = new(["カイ"], ["うみ"]),
            ["泳"] = new(["エイ"], ["およ.ぐ"]),
            ["館"] = new(["カン"], ["やかた", "たて"]),
            ["食"] = new(["ショク", "ジキ"], ["く.う", "た.べる"]),
            ["建"] = new(["ケン", "コン"], ["た.てる", "た.つ"]),
            ["切"] = new(["セツ", "サイ"], ["き.る", "-き.る", "き.れる"]),
            ["語"] = new(["ゴ"], ["かた.る", "かた.らう"]),
        };
        var elementary = new Dictionary<string, KanjiFacts.ElementaryReadings>
        {
            ["川"] = new("セン", "かわ"),
            ["学"] = new("ガク", "まな-ぶ"),
            ["魚"] = new("ギョ", "うお, さかな"),
        };
        // A kanji absent from the elementary table yields "-" for both readings, not null; 海 does,
        // for example.
        return new KanjiFacts(grades, readings, with_reading_table ? k => elementary.GetValueOrDefault(k) ?? new("-", "-") : null);
    }

    /// <summary>A row; a proverb gets an English explanation unless one is given.</summary>
    public static SentenceRow Row(string question, string image, string file = "grade1.tsv", string color = "#A0C8F0", string explanation = "", string? english = null) =>
        new(file, 1, question, image, color, explanation, ProverbExplanationEn: english ?? (file == SentenceSources.ProverbFile ? "About a fish in the river." : ""));
}
