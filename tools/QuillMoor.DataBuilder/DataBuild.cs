/*
 * Rebuilds the game's resources in stages. The character list is read first, drawings are loaded
 * and built in parallel, and only then are files written, one step after another. Arrays share the
 * character list's index, so slot i means the same character throughout.
 */
using QuillMoor.DataBuilder.Kanjidic;
using QuillMoor.DataBuilder.KanjiVg;
using QuillMoor.DataBuilder.Letters;
using QuillMoor.DataBuilder.Output;

namespace QuillMoor.DataBuilder;

/// <summary>
/// The whole build: reads data/kanjivg and data/kanjidic2 and writes every resource the game
/// loads from them under a resources folder.
/// </summary>
public static class DataBuild
{
    public const string KanjidicFile = "kanjidic2/kanjidic2-grades1-6.xml";
    public const string KanjiVgFolder = "kanjivg";

    public static void Run(string dataRoot, string resourcesRoot)
    {
        var kanji = KanjidicEntry.LoadAll(Path.Combine(dataRoot, KanjidicFile));
        var letterDir = Path.Combine(resourcesRoot, LetterFileWriter.LetterFolder);
        var strokeDir = Path.Combine(resourcesRoot, LetterFileWriter.StrokeFolder);
        // Clearing the letter folder first keeps files of characters no longer in the list from
        // surviving a rebuild.
        if (Directory.Exists(letterDir)) Directory.Delete(letterDir, recursive: true);
        Directory.CreateDirectory(strokeDir);

        // Each iteration fills only its own slot, so no lock is needed and list order survives
        // parallel completion.
        var letters = new BuiltLetter?[kanji.Count];
        var sources = new KanjiVgLetter?[kanji.Count];
        Parallel.For(0, kanji.Count, i =>
        {
            var source = KanjiVgLetter.Load(Path.Combine(dataRoot, KanjiVgFolder, KanjiVgLetter.FileNameOf(kanji[i].Letter)));
            sources[i] = source;
            letters[i] = LetterBuilder.Build(source);
        });
        foreach (var letter in letters) LetterFileWriter.Write(letter!, resourcesRoot);
        TableBuild.Run(kanji, sources.Select(s => s!).ToList(), resourcesRoot);
        CourseListBuild.Run(resourcesRoot);
    }
}
