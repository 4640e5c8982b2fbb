namespace QuillMoor.ContentChecker;

/// <summary>One motif of a scene row and how many of it the picture shows.</summary>
public sealed record SceneMotif(string Name, int Count);

/// <summary>
/// The scene column of a sentence row: "backdrop: motif motif*3 ...", the backdrop first, then the
/// motifs, the first being what the sentence is about (drawn largest).
/// </summary>
public sealed record SceneText(string Backdrop, IReadOnlyList<SceneMotif> Motifs)
{
    public const int MaxCount = 10;

    /// <summary>The scene of a column's text, or null with the reason when it is not one.</summary>
    public static SceneText? Parse(string text, out string error)
    {
        error = "";
        var colon = text.IndexOf(':');
        if (colon <= 0)
        {
            error = "no scene (\"backdrop: motif ...\")";
            return null;
        }
        var backdrop = text[..colon].Trim();
        var motifs = new List<SceneMotif>();
        foreach (var word in text[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var star = word.IndexOf('*');
            var name = star < 0 ? word : word[..star];
            var count = 1;
            if (star >= 0 && (!int.TryParse(word[(star + 1)..], out count) || count is < 1 or > MaxCount))
            {
                error = $"motif count in \"{word}\" should be 1-{MaxCount}";
                return null;
            }
            if (name.Length == 0 || !name.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '-'))
            {
                error = $"motif name \"{name}\" should be lower-case letters, digits and dashes";
                return null;
            }
            motifs.Add(new SceneMotif(name, count));
        }
        if (motifs.Count == 0)
        {
            error = "a scene needs at least one motif";
            return null;
        }
        return new SceneText(backdrop, motifs);
    }

    public override string ToString() =>
        $"{Backdrop}: {string.Join(' ', Motifs.Select(m => m.Count == 1 ? m.Name : $"{m.Name}*{m.Count}"))}";
}
