/*
 * Runs one content command per process: Main checks the command word, looks for the repository
 * from --repo or the current directory, and hands the resulting paths to the method for that
 * command. Those methods call the builders and checkers, print the findings and return the exit
 * code. Code 0 means done, 1 means error findings, picture faults or a caught exception, and 2
 * means an unusable command line or no repository. Results go to standard output; usage and caught
 * failures go to standard error.
 */
using System.Text;

namespace QuillMoor.ContentChecker;

/// <summary>
/// The content tool. "build" assembles the question files from tools/sentences/*.tsv; "check" checks
/// the sources and writes content_check.txt and kanji_usage.txt. Exit code 1 when there are errors.
/// "pictures" builds the picture scene files from the scene columns, "scenes" proposes a scene for
/// every row without one, "motifs FOLDER" copies the used SVGs from an unpacked fluentui-emoji
/// package's icons/flat, "picture-sheet FOLDER [PREFIX] [STEP]" or "picture-sheet FOLDER --list FILE"
/// draws contact sheets, "picture-faults" lists the pictures' layout faults.
/// </summary>
public static class Program
{
    const string usage = "usage: QuillMoor.ContentChecker build|check|pictures|scenes [--repo DIR] [--out DIR] | motifs FLAT_SVG_FOLDER | picture-sheet OUT_FOLDER [PREFIX] [STEP] | picture-sheet OUT_FOLDER --list FILE | picture-faults";
    /// <summary>
    /// Main tests the first argument against this list before it looks for the repository, so a new
    /// command needs an entry here as well as an arm in Main's switch.
    /// </summary>
    static readonly string[] commands = ["build", "check", "pictures", "scenes", "motifs", "picture-sheet", "picture-faults"];

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !commands.Contains(args[0]))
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
            // A guarded arm falls through to usageError when its folder is missing: "motifs" alone
            // passes the command test but fails Length > 1 and ends with code 2. The folder is
            // read by position, so it must directly follow the command.
            return args[0] switch
            {
                "build" => build(paths),
                "pictures" => report(PictureBuild.Write(paths), $"wrote the picture scenes under {paths.ResourcesFolder}"),
                "scenes" => report([], $"proposed scenes for {PictureBuild.SuggestMissing(paths)} rows"),
                "motifs" when args.Length > 1 => motifs(paths, args[1]),
                "picture-sheet" when args.Length > 1 => sheet(paths, args),
                "picture-faults" => faults(paths),
                "check" => check(paths, option(args, "--out") ?? Path.Combine(paths.RepoRoot, "artifacts", "content")),
                _ => usageError(),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Xml.XmlException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or InvalidDataException)
        {
            // The exception types listed above end as one line and code 1; any other type leaves
            // Main unhandled.
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    static int usageError()
    {
        Console.Error.WriteLine(usage);
        return 2;
    }

    static int report(List<Finding> findings, string done)
    {
        foreach (var finding in findings) Console.WriteLine(finding);
        // One error is enough to withhold the done message; findings of other severities are
        // printed and still give 0. The caller's work has already run, since its arguments are
        // evaluated before this call.
        if (findings.Any(f => f.Severity == Severity.Error)) return 1;
        Console.WriteLine(done);
        return 0;
    }

    static int motifs(ContentPaths paths, string flat_folder)
    {
        var findings = new List<Finding>();
        var copied = PictureBuild.CopyMotifs(paths, flat_folder, findings);
        return report(findings, $"copied {copied.Count} motifs into {paths.MotifFolder}");
    }

    static int sheet(ContentPaths paths, string[] args)
    {
        var findings = new List<Finding>();
        List<PictureRow> rows;
        string name;
        if (args.Length > 3 && args[2] == "--list")
        {
            // The list file also names the pages: "lists/animals.txt" gives the name "animals_".
            // Only this branch passes on the findings list, so a sheet by prefix reports none.
            rows = PictureSheet.ByList(paths, File.ReadAllLines(args[3]), findings);
            name = Path.GetFileNameWithoutExtension(args[3]) + "_";
        }
        else
        {
            var prefix = args.Length > 2 ? args[2] : "";
            // A step that is absent or not a number counts as 1, and no prefix becomes the empty
            // string.
            rows = PictureSheet.ByPrefix(paths, prefix, args.Length > 3 && int.TryParse(args[3], out var s) ? s : 1);
            name = $"pictures_{prefix}";
        }
        foreach (var page in PictureSheet.Write(paths, rows, args[1], name)) Console.WriteLine(page);
        return report(findings, $"drew {rows.Count} pictures");
    }

    static int faults(ContentPaths paths)
    {
        var rows = PictureBuild.Rows(paths, []);
        var findings = SceneLayoutCheck.Check(paths, rows).Concat(SceneLayoutCheck.Unwritten(rows)).ToList();
        foreach (var finding in findings) Console.WriteLine(finding);
        Console.WriteLine($"{findings.Count} picture faults");
        // Unlike report, this returns 1 for any finding, whatever its severity.
        return findings.Count > 0 ? 1 : 0;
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
        // Both reports are written before the exit code is decided, so they are there to read even
        // when the check returns 1.
        Directory.CreateDirectory(out_folder);
        var report = Path.Combine(out_folder, ContentCheck.ReportFileName);
        File.WriteAllText(report, result.FullReport(), new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(out_folder, KanjiUsageCounter.ReportFileName), result.UsageReport, new UTF8Encoding(false));
        foreach (var finding in result.Errors) Console.WriteLine(finding);
        // The console shows only the gaps whose message starts with "reading"; the closing line
        // points to the report for the rest.
        foreach (var finding in result.Gaps.Where(g => g.Message.StartsWith("reading", StringComparison.Ordinal))) Console.WriteLine(finding);
        Console.Write(result.Summary());
        Console.WriteLine($"Every gap is listed in {report}; the usage report is beside it.");
        return result.Errors.Any() ? 1 : 0;
    }

    static string? option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        // A name given as the last argument has no value and yields null, just like an absent one,
        // so the caller's default applies.
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
