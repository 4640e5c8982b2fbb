namespace QuillMoor.DataBuilder.Tables;

/// <summary>Katakana to hiragana, for sorting on readings together with kun readings.</summary>
public static class KanaFolding
{
    public static string ToHiragana(string text) =>
        string.Concat(text.Select(c => c is >= 'ァ' and <= 'ヶ' ? (char)(c - 0x60) : c));
}
