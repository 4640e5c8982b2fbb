using System.Numerics;
using QuillMoor.DataBuilder.KanjiVg;

namespace QuillMoor.DataBuilder.Letters;

/// <summary>A letter ready to be written out: its entries with names, outlines and relations.</summary>
public sealed record BuiltLetter(
    string Letter,
    Vector2 Corner,
    IReadOnlyList<StrokePiece> Entries,
    IReadOnlyList<string> Names,
    IReadOnlyList<List<Vector2>> Contours,
    IReadOnlyList<EntryRelations> Relations);

/// <summary>Turns one KanjiVG letter into its stroke entries.</summary>
public static class LetterBuilder
{
    static readonly float halfBox = CenterLineSampler.KanjiVgBoxSize * CenterLineSampler.LetterUnitsPerKanjiVgUnit / 2;

    public static BuiltLetter Build(KanjiVgLetter source)
    {
        var entries = new List<StrokePiece>();
        for (int k = 0; k < source.Strokes.Count; k++) entries.AddRange(StrokeSplitter.Split(source.Strokes[k], k));
        return new BuiltLetter(
            source.Letter,
            new Vector2(-halfBox, halfBox),
            entries,
            entries.Select(e => PieceNames.Of(source.Letter, e)).ToList(),
            entries.Select(ContourBuilder.Build).ToList(),
            RelationFinder.Find(entries));
    }
}
