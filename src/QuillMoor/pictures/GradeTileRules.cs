using System.Security.Cryptography;
using System.Text;

namespace QuillMoor.Pictures;

/// <summary>How a kanji tile starts when the grade picture is set up.</summary>
public enum TileStartState
{
    /// <summary>Letter base and grey frame in place.</summary>
    Whole,
    /// <summary>The letter base is gone; the grey frame still covers the picture.</summary>
    LetterBaseRemoved,
    /// <summary>Nothing left: the coloured picture shows through.</summary>
    Removed,
}

/// <summary>The grade picture's grid: its size, which kanji owns each tile, and how a tile starts.</summary>
public static class GradeTileRules
{
    public const int MinRows = 9;
    public const int MaxRows = 15;

    /// <summary>The smallest N from 9 up with N × N above the number of kanji (at most 15).</summary>
    public static int calcNumTileRows(int num_kanji)
    {
        var n = MinRows;
        while (n * n <= num_kanji && n < MaxRows) n++;
        return n;
    }

    /// <summary>The sum of the 16 bytes of the MD5 digest of the letter's UTF-8 bytes.</summary>
    public static int LetterHash(string letter) => MD5.HashData(Encoding.UTF8.GetBytes(letter)).Sum(b => b);

    /// <summary>The letter of each of the N × N tiles: table order sorted stably by hash, then repeated from the start.</summary>
    public static List<string> setupKanjiPosList(IReadOnlyList<string> letters_in_table_order, int num_rows)
    {
        var sorted = letters_in_table_order.OrderBy(LetterHash).ToList();
        var total = num_rows * num_rows;
        var n = sorted.Count;
        if (n == 0) return [];
        for (var i = n; i < total; i++) sorted.Add(sorted[i % n]);
        return sorted.Take(total).ToList();
    }

    public static TileStartState StartState(string letter, bool mastered, bool half_mastered, string just_mastered, string just_half_mastered)
    {
        if (mastered && !just_mastered.Contains(letter, StringComparison.Ordinal)) return TileStartState.Removed;
        if (just_mastered.Contains(letter, StringComparison.Ordinal) || (half_mastered && !just_half_mastered.Contains(letter, StringComparison.Ordinal)))
            return TileStartState.LetterBaseRemoved;
        return TileStartState.Whole;
    }
}
