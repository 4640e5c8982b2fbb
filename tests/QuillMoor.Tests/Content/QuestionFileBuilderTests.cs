/*
 * Runs the question file builder on throwaway repositories in the temp folder and checks what
 * lands on disk. Each test lays out a repository with repo, calls QuestionFileBuilder.Write, reads
 * the outcome through the same ContentPaths, and deletes the folder in a finally block so a failed
 * assertion leaves nothing behind. An empty result from Write means success; findings mean nothing
 * was built.
 */
using QuillMoor.ContentChecker;
using QuillMoor.Engine;
using QuillMoor.Play;

namespace QuillMoor.Tests.Content;

public class QuestionFileBuilderTests
{
    /// <summary>A repository with only the marker file and the given sentence sources.</summary>
    static ContentPaths repo(DirectoryInfo root, params (string File, string Text)[] sources)
    {
        // An empty solution file is enough, as the root is recognised by its presence; Find then
        // starts from the sentences folder below it.
        File.WriteAllText(Path.Combine(root.FullName, "QuillMoor.sln"), "");
        var sentences = Directory.CreateDirectory(Path.Combine(root.FullName, "tools", "sentences"));
        foreach (var (file, text) in sources) File.WriteAllText(Path.Combine(sentences.FullName, file), text);
        return ContentPaths.Find(sentences.FullName)!;
    }

    [Fact]
    public void BuildWritesBothFilesTheSameWayEveryTime()
    {
        var root = Directory.CreateTempSubdirectory("qm-build-");
        try
        {
            // The sources are deliberately uneven: grade 2 comes before grade 1, and there are a
            // comment line, a blank line, CRLF and LF endings, and colours in both letter cases.
            var paths = repo(root,
                ("grade2.tsv", "# comment\n[海,うみ]へいく。\tg2_6d77_1\t#A0C8F0\t\r\n"),
                ("grade1.tsv", "\n[川,かわ]であそぶ。\tg1_5ddd_1\t#a0c8f0\n"),
                ("proverbs.tsv", "[石,いし]の(上,うえ)にも(三,さん)(年,ねん)\tkw_77f3_1\t#D8D2C4\tがまんが だいじ。\n"));
            Assert.Empty(QuestionFileBuilder.Write(paths));
            var main = File.ReadAllBytes(paths.MainQuestionFile);
            var additional = File.ReadAllBytes(paths.AdditionalQuestionFile);
            // A second run over existing output must give identical bytes, so rebuilding causes no
            // spurious differences.
            Assert.Empty(QuestionFileBuilder.Write(paths));
            Assert.Equal(main, File.ReadAllBytes(paths.MainQuestionFile));
            Assert.Equal(additional, File.ReadAllBytes(paths.AdditionalQuestionFile));

            // Grade files in grade order, whatever order they were written in; the loader reads what was built.
            var data = Json.Parse<QuestionData>(File.ReadAllText(paths.MainQuestionFile), "built")!;
            Assert.Equal("question_sentences", data.Name);
            Assert.Equal(["g1_5ddd_1", "g2_6d77_1"], data.Entries.Select(e => e.ImageFile));
            // The first entry is the grade 1 row with lower-case #a0c8f0: a0 is 160, c8 is 200, f0
            // is 240.
            Assert.Equal((160, 200, 240), (data.Entries[0].BgColor.R, data.Entries[0].BgColor.G, data.Entries[0].BgColor.B));
            var proverbs = Json.Parse<QuestionData>(File.ReadAllText(paths.AdditionalQuestionFile), "built")!;
            Assert.Equal("がまんが だいじ。", proverbs.Entries.Single().ProverbExplanation);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void ABrokenLineWritesNothing()
    {
        var root = Directory.CreateTempSubdirectory("qm-build-");
        try
        {
            // The row stops after the image name, so its colour column is missing.
            var paths = repo(root, ("grade1.tsv", "[川,かわ]であそぶ。\tg1_5ddd_1\n"));
            var findings = QuestionFileBuilder.Write(paths);
            // A finding's place is the source file name and the line number counted from 1.
            Assert.Equal("grade1.tsv:1", Assert.Single(findings).Where);
            Assert.False(File.Exists(paths.MainQuestionFile));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
