namespace QuillMoor.ContentChecker;

/// <summary>One authored sentence line of a .tsv source, with where it came from.</summary>
public sealed record SentenceRow(string File, int Line, string QuestionString, string ImageFile, string BgColor, string ProverbExplanation, string Scene = "", string ProverbExplanationEn = "")
{
    public string Where => $"{File}:{Line}";
}
