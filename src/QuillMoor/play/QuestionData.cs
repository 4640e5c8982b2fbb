using QuillMoor.Progress;

namespace QuillMoor.Play;

/// <summary>One question file: a named list of sentences in file order.</summary>
public sealed class QuestionData
{
    public string Name = "";
    public List<QuestionEntry> Entries = new();
}

/// <summary>
/// One question. <see cref="QuestionString"/> is the authored markup; the loader fills the other
/// computed fields when a course is prepared.
/// </summary>
public sealed class QuestionEntry
{
    public string QuestionString = "";
    public string ConvertedQuestionString = "";
    public string ImageFile = "";
    public string ProverbExplanation = "";
    /// <summary>The explanation for English readers; none leaves them the Japanese one.</summary>
    public string ProverbExplanationEn = "";
    public RgbColor BgColor = new();
    public bool IsTraininngEntry;
    /// <summary>Inserted after a badly written letter for practice: no question of the course's own.</summary>
    public bool IsExtraTraining;
    public string TrainingKanjiLetter = "";
    public bool IsAdditionalPack;
    public int LastDisplayedTime;

    public string ProverbExplanationIn(Language language) =>
        language == Language.En && ProverbExplanationEn.Length > 0 ? ProverbExplanationEn : ProverbExplanation;
}

/// <summary>A colour with 0-255 channels, as the question files store it.</summary>
public sealed class RgbColor
{
    public int R;
    public int G;
    public int B;

    public RgbColor() { }

    public RgbColor(int r, int g, int b)
    {
        R = r;
        G = g;
        B = b;
    }
}
