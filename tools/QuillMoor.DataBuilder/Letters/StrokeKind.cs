using QuillMoor.Ink;

namespace QuillMoor.DataBuilder.Letters;

/// <summary>How a counted stroke ends, which decides the name of its last piece and its outline.</summary>
public enum StrokeEnding { Stop, LeftSweep, RightSweep, Rise, Hook, Dot }

/// <summary>
/// What the builder knows about a KanjiVG stroke kind: how many corners the brush turns and how
/// the stroke ends. The kind is the CJK stroke character of <c>kvg:type</c>; a trailing letter
/// (a, b, c, v) marks a variant drawn the same way, and "X/Y" a stroke that may be read as either.
/// </summary>
public sealed record StrokeKind(string Base, int Corners, StrokeEnding Ending, string Description)
{
    /// <summary>Every base kind that occurs in the elementary-school kanji.</summary>
    public static readonly IReadOnlyList<StrokeKind> All =
    [
        new("㇐", 0, StrokeEnding.Stop, "horizontal"),
        new("㇑", 0, StrokeEnding.Stop, "vertical"),
        new("㇒", 0, StrokeEnding.LeftSweep, "left sweep"),
        new("㇓", 0, StrokeEnding.LeftSweep, "vertical into a left sweep"),
        new("㇏", 0, StrokeEnding.RightSweep, "right sweep"),
        new("㇔", 0, StrokeEnding.Dot, "dot"),
        new("㇀", 0, StrokeEnding.Rise, "rising stroke"),
        new("㇕", 1, StrokeEnding.Stop, "horizontal turning down"),
        new("㇄", 1, StrokeEnding.Stop, "vertical turning right"),
        new("㇗", 1, StrokeEnding.Stop, "vertical turning right"),
        new("㇇", 1, StrokeEnding.LeftSweep, "horizontal turning into a left sweep"),
        new("㇛", 1, StrokeEnding.Stop, "left slant turning right"),
        new("㇜", 1, StrokeEnding.Rise, "left slant turning up right"),
        new("㇚", 1, StrokeEnding.Hook, "vertical with hook"),
        new("㇖", 1, StrokeEnding.Hook, "horizontal with hook"),
        new("㇙", 1, StrokeEnding.Hook, "vertical with a rising flick"),
        new("㇁", 1, StrokeEnding.Hook, "curved vertical with hook"),
        new("㇂", 1, StrokeEnding.Hook, "slanting curve with hook"),
        new("㇃", 2, StrokeEnding.Hook, "lying curve into a horizontal, with hook"),
        new("㇟", 2, StrokeEnding.Hook, "vertical bending into a horizontal, with hook"),
        new("㇆", 2, StrokeEnding.Hook, "horizontal turning down with hook"),
        new("㇈", 3, StrokeEnding.Hook, "horizontal turning down, bending into a horizontal, with hook"),
        new("㇞", 2, StrokeEnding.Stop, "vertical, right, down"),
        new("㇋", 3, StrokeEnding.LeftSweep, "zigzag ending in a left sweep"),
        new("㇉", 3, StrokeEnding.Hook, "vertical, right, down with hook"),
    ];

    /// <summary>Variants that end differently from their base kind.</summary>
    static readonly Dictionary<string, StrokeKind> variants = new(StringComparer.Ordinal)
    {
        ["㇟a"] = new("㇟a", 1, StrokeEnding.Stop, "vertical bending into a horizontal, no hook"),
        ["㇔a"] = new("㇔a", 0, StrokeEnding.Dot, "dot with a short tail"),
    };

    /// <summary>The kind of a <c>kvg:type</c> value; for "X/Y" the first reading.</summary>
    public static StrokeKind Of(string kvgType)
    {
        var first = kvgType.Split('/')[0];
        if (variants.TryGetValue(first, out var variant)) return variant;
        var baseChar = first.Length > 0 ? first[..1] : "";
        return All.FirstOrDefault(k => k.Base == baseChar)
            ?? throw new FormatException($"unknown stroke kind '{kvgType}'");
    }
}
