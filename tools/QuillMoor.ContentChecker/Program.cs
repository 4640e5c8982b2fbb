using System.Text;

namespace QuillMoor.ContentChecker;

/// <summary>
/// The content tool. "build" assembles the question files from tools/sentences/*.tsv; "check" checks
/// the sources and writes content_check.txt and kanji_usage.txt. Exit code 1 when there are errors.
/// </summary>
public static class Program
{
    const string usage = "usage: QuillMoor.ContentChecker build|check [--repo DIR] [--out DIR]";

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("build" or "check"))
        {
            Console.Error.WriteLine(usage);
            return 2;
        }
        var repo = option(args, "--repo") ?? Directory.GetCurrentDirectory();
        var paths = ContentPaths.Find(repo);
        if (paths == null)
        {
            Console.Error.WriteLine($"No QuillMoor.sln at or above {repo}");
            return 2;
        }
        try
        {
            return args[0] == "build" ? build(paths) : check(paths, option(args, "--out") ?? Path.Combine(paths.RepoRoot, "artifacts", "content"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Xml.XmlException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or InvalidDataException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    static int build(ContentPaths paths)
    {
        var findings = QuestionFileBuilder.Write(paths);
        foreach (var finding in findings) Console.WriteLine(finding);
        if (findings.Any(f => f.Severity == Severity.Error)) return 1;
        Console.WriteLine($"wrote {paths.MainQuestionFile} and {paths.AdditionalQuestionFile}");
        return 0;
    }

    static int check(ContentPaths paths, string out_folder)
    {
        var result = ContentCheck.Run(paths);
        Directory.CreateDirectory(out_folder);
        var report = Path.Combine(out_folder, ContentCheck.ReportFileName);
        File.WriteAllText(report, result.FullReport(), new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(out_folder, KanjiUsageCounter.ReportFileName), result.UsageReport, new UTF8Encoding(false));
        foreach (var finding in result.Errors) Console.WriteLine(finding);
        foreach (var finding in result.Gaps.Where(g => g.Message.StartsWith("reading", StringComparison.Ordinal))) Console.WriteLine(finding);
        Console.Write(result.Summary());
        Console.WriteLine($"Every gap is listed in {report}; the usage report is beside it.");
        return result.Errors.Any() ? 1 : 0;
    }

    static string? option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
