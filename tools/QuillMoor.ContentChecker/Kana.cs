using System.Text;

namespace QuillMoor.ContentChecker;

/// <summary>The kana conversions the reading checks compare with.</summary>
public static class Kana
{
    const string voiced = "がぎぐげござじずぜぞだぢづでどばびぶべぼ";
    const string unvoiced = "かきくけこさしすせそたちつてとはひふへほ";
    const string semiVoiced = "ぱぴぷぺぽ";
    const string semiVoicedBase = "はひふへほ";
    const string small = "ぁぃぅぇぉゃゅょっ";
    const string smallFull = "あいうえおやゆよつ";
    const string katakana = "アイウエオカキクケコサシスセソタチツテトナニヌネノハヒフヘホマミムメモヤユヨラリルレロワヰウヱヲンガギグゲゴザジズゼゾダヂヅデドバビブベボパピプペポァィゥェォャュョッ";
    const string hiragana = "あいうえおかきくけこさしすせそたちつてとなにぬねのはひふへほまみむめもやゆよらりるれろわゐうゑをんがぎぐげござじずぜぞだぢづでどばびぶべぼぱぴぷぺぽぁぃぅぇぉゃゅょっ";

    public static string KatakanaToHiragana(string text) => map(text, katakana, hiragana);

    /// <summary>Voiced and semi-voiced kana to their plain forms, small kana to full size.</summary>
    public static string Fold(string text) => map(map(map(text, voiced, unvoiced), semiVoiced, semiVoicedBase), small, smallFull);

    /// <summary>The voiced form of a kana (か→が, は→ば, ち→ぢ), or null when it has none.</summary>
    public static char? Voiced(char c) => unvoiced.IndexOf(c) is var i and >= 0 ? voiced[i] : null;

    /// <summary>The semi-voiced form of a kana of the は row, or null.</summary>
    public static char? SemiVoiced(char c) => semiVoicedBase.IndexOf(c) is var i and >= 0 ? semiVoiced[i] : null;

    public static bool IsHiragana(char c) => c is >= '\u3041' and <= '\u309F';

    public static bool IsKatakana(char c) => c is >= '\u30A0' and <= '\u30FF';

    /// <summary>A kanji or the repeat mark 々, which the markup must put in a group.</summary>
    public static bool IsKanji(char c) => c is >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF' or '々' or '〆';

    public static bool IsLatinLetter(char c) => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= 'Ａ' and <= 'Ｚ' or >= 'ａ' and <= 'ｚ';

    public static bool IsDigit(char c) => c is >= '0' and <= '9' or >= '０' and <= '９';

    static string map(string text, string from, string to)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            var i = from.IndexOf(c);
            builder.Append(i >= 0 ? to[i] : c);
        }
        return builder.ToString();
    }
}
