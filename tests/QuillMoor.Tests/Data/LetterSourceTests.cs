/*
 * Compares the dictionary and stroke sources in the data folder with each other and with the built
 * letter files. The KANJIDIC2 entries are loaded once into a static list that both tests walk, so
 * the stroke comparison covers exactly the letters in that list.
 */
using QuillMoor.DataBuilder;
using QuillMoor.DataBuilder.Kanjidic;
using QuillMoor.DataBuilder.KanjiVg;
using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Data;

public class LetterSourceTests
{
    static readonly List<KanjidicEntry> kanji = KanjidicEntry.LoadAll(Path.Combine(RepoFolders.Data, DataBuild.KanjidicFile));

    [Fact]
    public void EveryGradeHoldsItsOfficialNumberOfKanji()
    {
        Assert.Equal(new[] { 80, 160, 200, 202, 193, 191 }, Enumerable.Range(1, 6).Select(g => kanji.Count(k => k.Grade == g)));
    }

    /// <summary>KanjiVG, KANJIDIC2 and the built letter file agree on the number of counted strokes.</summary>
    [Fact]
    public void StrokeCountsAgreeAcrossSourcesAndLetterFiles()
    {
        var loader = new ResourceLoader(RepoFolders.Resources);
        var disagreeing = new List<string>();
        foreach (var k in kanji)
        {
            var svg = KanjiVgLetter.Load(Path.Combine(RepoFolders.Data, DataBuild.KanjiVgFolder, KanjiVgLetter.FileNameOf(k.Letter)));
            var file = LetterFileJson.ParseLetter(loader.LoadText("LetterPaths/" + k.Letter)!, k.Letter);
            // An entry connected to the previous one continues the same counted stroke, so three
            // entries with only the last connected give two strokes.
            int kaku = file!.StrokeEntries.Count(e => !e.IsConnectedToPrev);
            if (svg.Strokes.Count != k.StrokeCount || kaku != k.StrokeCount)
                disagreeing.Add($"{k.Letter}: KANJIDIC2 {k.StrokeCount}, KanjiVG {svg.Strokes.Count}, entries {kaku}");
        }
        Assert.Empty(disagreeing);
    }
}
