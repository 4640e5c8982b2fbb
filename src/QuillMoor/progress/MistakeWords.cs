using System.Globalization;

namespace QuillMoor.Progress;

/// <summary>A refused stroke in a parent's words ("writes stroke 3 before stroke 2"), from the menu strings of the current language.</summary>
public static class MistakeWords
{
    public static string KeyOf(StrokeRefusal refusal) => refusal.Mistake switch
    {
        StrokeMistake.WrongOrder when refusal.WrittenInstead > 0 => "MISTAKE_WRITES_BEFORE",
        StrokeMistake.WrongOrder => "MISTAKE_OUT_OF_ORDER",
        StrokeMistake.WrongStart => "MISTAKE_WRONG_START",
        StrokeMistake.OffPath => "MISTAKE_OFF_PATH",
        StrokeMistake.TooShort => "MISTAKE_TOO_SHORT",
        StrokeMistake.WrongDirection => "MISTAKE_WRONG_DIRECTION",
        StrokeMistake.HookMissing => "MISTAKE_HOOK_MISSING",
        StrokeMistake.MustRunThrough => "MISTAKE_MUST_RUN_THROUGH",
        StrokeMistake.RanThrough => "MISTAKE_RAN_THROUGH",
        _ => "MISTAKE_WRONG_LENGTH",
    };

    /// <summary>"{0}" in the text is the stroke expected, "{1}" the one written instead.</summary>
    public static string Describe(StrokeRefusal refusal, MenuStringManager menu) =>
        menu.GetString(KeyOf(refusal))
            .Replace("{0}", refusal.Stroke.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", refusal.WrittenInstead.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
