using System.Text;
using QuillMoor.Engine;
using QuillMoor.Tests.Questions;
using Xunit.Abstractions;
using QuillMoor.ContentChecker;
using QuillMoor.Play;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Content;

/// <summary>The shipped sentences: built from their sources and free of errors. Gaps are printed and written to a report.</summary>
[Collection(LoggingTestsCollection.Name)]
public class CommittedContentTests(ITestOutputHelper output)
{
    static readonly ContentPaths paths = ContentPaths.Find(AppContext.BaseDirectory)!;

    [Fact]
    public void CommittedQuestionFilesAreWhatBuildMakes()
    {
        var findings = new List<Finding>();
        var (main, additional) = QuestionFileBuilder.BuildAll(paths, findings);
        Assert.Empty(findings);
        foreach (var (built, path) in new[] { (main, paths.MainQuestionFile), (additional, paths.AdditionalQuestionFile) })
        {
            Assert.Equal(built, File.ReadAllText(path));
            // Byte for byte too: no byte-order mark the text reader would hide.
            Assert.True(Encoding.UTF8.GetBytes(built).AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"{path} is not byte-identical to the build");
        }
    }

    [Fact]
    public void SentencesPassTheContentCheck()
    {
        var result = ContentCheck.Run(paths);
        var folder = Path.Combine(paths.RepoRoot, "artifacts", "content");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, ContentCheck.ReportFileName), result.FullReport());
        File.WriteAllText(Path.Combine(folder, KanjiUsageCounter.ReportFileName), result.UsageReport);
        output.WriteLine(result.Summary());
        Assert.True(!result.Errors.Any(), string.Join("\n", result.Errors));
    }

    [Fact]
    public void TheLoaderAsksEveryKanjiFromTheShippedSentencesWithoutAFormatError()
    {
        var facts = KanjiFacts.Load(paths);
        var loader = new QuestionLoader(new ResourceLoader(paths.ResourcesFolder), facts.LetterGrade, _ => 0, _ => "",
            new RandomSource(7));
        using var log = new LogCapture();
        for (var grade = 1; grade <= 6; grade++)
        {
            var letters = string.Concat(facts.LettersInGrade(grade));
            loader.LoadSingleQuestionList(new CourseParam(SchoolCategory.Elementary, ParamTable.IntToGrade(grade), "ALL_LETTERS", letters, 0, 0));
            Assert.Equal(letters.Length, loader.ActiveEntries.Count);
            // A letter without a sentence would come back as a training row; that is a gap of the writing, reported by the check.
            foreach (var entry in loader.ActiveEntries.Where(e => !e.IsTraininngEntry))
                Assert.Contains("[", entry.ConvertedQuestionString);
        }
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && !l.Message.StartsWith(QuestionLoader.NoQuestionMessage, StringComparison.Ordinal));
    }
}
