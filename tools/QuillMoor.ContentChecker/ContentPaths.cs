using QuillMoor.Play;
using QuillMoor.Pictures;

namespace QuillMoor.ContentChecker;

/// <summary>Where the content tool finds the sentence sources, the resources and the dictionary.</summary>
public sealed record ContentPaths(string RepoRoot)
{
    public string SentencesFolder => Path.Combine(RepoRoot, "tools", "sentences");
    public string ResourcesFolder => Path.Combine(RepoRoot, "resources");
    public string QuestionsFolder => Path.Combine(ResourcesFolder, "Questions");
    public string MainQuestionFile => Path.Combine(QuestionsFolder, "question_sentences.json");
    public string AdditionalQuestionFile => Path.Combine(QuestionsFolder, "question_sentences_additional.json");
    public string GradeTableFile => Path.Combine(QuestionsFolder, "kanji_grade.json");
    public string ReadingTableFile => Path.Combine(QuestionsFolder, "kanji_yomigana.json");
    /// <summary>Scene rows of the pictures that belong to no sentence (the training picture, the grade pictures).</summary>
    public string OtherPicturesFile => Path.Combine(SentencesFolder, "pictures.tsv");
    public string SceneWordsFile => Path.Combine(RepoRoot, "tools", "QuillMoor.ContentChecker", "Pictures", "scene_words.tsv");
    /// <summary>The scale class of every motif (how big the thing is in the world).</summary>
    public string MotifSizesFile => Path.Combine(RepoRoot, "tools", "QuillMoor.ContentChecker", "Pictures", "motif_sizes.tsv");
    public string MotifFolder => Path.Combine(ResourcesFolder, RewardPictures.MotifFolder);

    /// <summary>KANJIDIC2 from the repository's data folder, else from a shared copy beside the repository or one of its parents.</summary>
    public string KanjiDictionaryFile
    {
        get
        {
            const string name = "kanjidic2-grades1-6.xml";
            var local = Path.Combine(RepoRoot, "data", "kanjidic2", name);
            if (File.Exists(local)) return local;
            for (var dir = Directory.GetParent(RepoRoot); dir != null; dir = dir.Parent)
            {
                var shared = Path.Combine(dir.FullName, "shared", "kanjidic2", name);
                if (File.Exists(shared)) return shared;
            }
            return local;
        }
    }

    /// <summary>
    /// The whole KANJIDIC2 where Debian's kanjidic-xml package put it, or null: it confirms the readings
    /// of kanji beyond elementary school that sentences use now and then.
    /// </summary>
    public static string? FullKanjiDictionaryFile => File.Exists(fullDictionary) ? fullDictionary : null;

    const string fullDictionary = "/usr/share/edict/kanjidic2.xml.gz";

    /// <summary>The nearest folder at or above <paramref name="start"/> that holds the solution file.</summary>
    public static ContentPaths? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "QuillMoor.sln"))) return new ContentPaths(dir.FullName);
        return null;
    }
}
