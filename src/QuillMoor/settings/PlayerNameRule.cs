using System.Globalization;

namespace QuillMoor.Settings;

/// <summary>How a typed player name is stored: on one line, at most a fixed number of characters.</summary>
public static class PlayerNameRule
{
    /// <summary>
    /// Drops line breaks and cuts the name to <paramref name="maxCharacters"/> characters as a
    /// reader counts them, so a surrogate pair or a letter with its combining mark is never split.
    /// </summary>
    public static (string Name, bool WasCut) Apply(string text, int maxCharacters)
    {
        var oneLine = text.Replace("\r", "").Replace("\n", "");
        var info = new StringInfo(oneLine);
        if (info.LengthInTextElements <= maxCharacters) return (oneLine, false);
        return (info.SubstringByTextElements(0, maxCharacters), true);
    }
}
