namespace QuillMoor.ContentChecker;

/// <summary>
/// One motif of a scene row, how many of it the picture shows, and where it goes relative to an
/// other motif of the row ("crab/on/rock": the crab sits on the rock).
/// </summary>
public sealed record SceneMotif(string Name, int Count, string Relation = "", string Anchor = "")
{
    public override string ToString() =>
        (Count == 1 ? Name : $"{Name}*{Count}") + (Relation.Length > 0 ? $"/{Relation}/{Anchor}" : "");
}

/// <summary>
/// The scene column of a sentence row: "backdrop: motif motif*3 thing/on/motif ... | note", the
/// backdrop first, then the motifs, the first being what the sentence is about, then after a bar
/// a short note of what the picture shows.
/// </summary>
public sealed record SceneText(string Backdrop, IReadOnlyList<SceneMotif> Motifs, string Note = "")
{
    public const int MaxCount = 10;

    /// <summary>Where a motif can stand relative to its anchor: "child/holding/balloon" has the child hold it.</summary>
    public static readonly IReadOnlyList<string> Relations = ["on", "in", "under", "behind", "beside", "holding"];

    /// <summary>The scene of a column's text, or null with the reason when it is not one.</summary>
    public static SceneText? Parse(string text, out string error)
    {
        error = "";
        var bar = text.IndexOf('|');
        var note = bar < 0 ? "" : text[(bar + 1)..].Trim();
        if (bar >= 0) text = text[..bar];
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
            var parts = word.Split('/');
            if (parts.Length is not (1 or 3))
            {
                error = $"\"{word}\" should be a motif or motif/relation/anchor";
                return null;
            }
            var star = parts[0].IndexOf('*');
            var name = star < 0 ? parts[0] : parts[0][..star];
            var count = 1;
            if (star >= 0 && (!int.TryParse(parts[0][(star + 1)..], out count) || count is < 1 or > MaxCount))
            {
                error = $"motif count in \"{word}\" should be 1-{MaxCount}";
                return null;
            }
            if (!isName(name))
            {
                error = $"motif name \"{name}\" should be lower-case letters, digits and dashes";
                return null;
            }
            if (parts.Length == 3)
            {
                if (!Relations.Contains(parts[1]))
                {
                    error = $"relation \"{parts[1]}\" in \"{word}\" should be one of {string.Join(", ", Relations)}";
                    return null;
                }
                motifs.Add(new SceneMotif(name, count, parts[1], parts[2]));
            }
            else motifs.Add(new SceneMotif(name, count));
        }
        foreach (var placed in motifs.Where(m => m.Relation.Length > 0 && (m.Anchor == m.Name || !motifs.Any(a => a.Name == m.Anchor))))
        {
            error = $"\"{placed}\" is placed {placed.Relation} {placed.Anchor}, which is no other motif of the scene";
            return null;
        }
        if (motifs.Count == 0)
        {
            error = "a scene needs at least one motif";
            return null;
        }
        return new SceneText(backdrop, motifs, note);
    }

    static bool isName(string name) => name.Length > 0 && name.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '-');

    /// <summary>The scene without its note: what decides how the picture looks.</summary>
    public string LayoutText => $"{Backdrop}: {string.Join(' ', Motifs)}";

    public override string ToString() => Note.Length > 0 ? $"{LayoutText} | {Note}" : LayoutText;
}
