using System.Globalization;
using System.Text;
using QuillMoor.Engine;
using QuillMoor.Play;

namespace QuillMoor.ContentChecker;

/// <summary>Assembles the question files the game loads from the .tsv sentence sources.</summary>
public static class QuestionFileBuilder
{
    public const string MainName = "question_sentences";
    public const string AdditionalName = "question_sentences_additional";

    /// <summary>Only the authored fields are written; the loader computes the rest.</summary>
    sealed record AuthoredEntry(string QuestionString, string ImageFile, RgbColor BgColor, string ProverbExplanation, string ProverbExplanationEn);

    sealed record AuthoredFile(string Name, List<AuthoredEntry> Entries);

    /// <summary>The JSON text of one question file; the same rows always give the same bytes.</summary>
    public static string BuildText(string name, IEnumerable<SentenceRow> rows)
    {
        var entries = rows.Select(r => new AuthoredEntry(r.QuestionString, r.ImageFile, ParseColor(r.BgColor) ?? new RgbColor(), r.ProverbExplanation, r.ProverbExplanationEn)).ToList();
        return Json.Write(new AuthoredFile(name, entries)).ReplaceLineEndings("\n") + "\n";
    }

    /// <summary>The two question files' texts from the sources in <paramref name="paths"/>.</summary>
    public static (string Main, string Additional) BuildAll(ContentPaths paths, List<Finding> findings) =>
        (BuildText(MainName, SentenceSources.Read(paths.SentencesFolder, false, findings)),
         BuildText(AdditionalName, SentenceSources.Read(paths.SentencesFolder, true, findings)));

    /// <summary>Writes both files; returns the findings of reading the sources (nothing is written when one is an error).</summary>
    public static List<Finding> Write(ContentPaths paths)
    {
        var findings = new List<Finding>();
        var (main, additional) = BuildAll(paths, findings);
        if (findings.Any(f => f.Severity == Severity.Error)) return findings;
        Directory.CreateDirectory(paths.QuestionsFolder);
        File.WriteAllText(paths.MainQuestionFile, main, new UTF8Encoding(false));
        File.WriteAllText(paths.AdditionalQuestionFile, additional, new UTF8Encoding(false));
        return findings;
    }

    /// <summary>"#RRGGBB" as a colour, or null when it is not of that form.</summary>
    public static RgbColor? ParseColor(string text)
    {
        if (text.Length != 7 || text[0] != '#') return null;
        if (!int.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value)) return null;
        return new RgbColor((value >> 16) & 0xFF, (value >> 8) & 0xFF, value & 0xFF);
    }
}
