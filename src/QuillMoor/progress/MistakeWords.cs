using System.Globalization;
using QuillMoor.Stroke;

namespace QuillMoor.Progress;

/// <summary>A refused stroke in a parent's words ("writes stroke 3 before stroke 2"), from the menu strings of the current language.</summary>
public static class MistakeWords
{
    public static string KeyOf(StrokeRefusal refusal, bool is_sweep = false) => refusal.Reason switch
    {
        RefusalReason.TooShort when is_sweep => "MISTAKE_SWEEP_TOO_SHORT",
        RefusalReason.WrongOrder when refusal.WrittenInstead > 0 => "MISTAKE_WRITES_BEFORE",
        RefusalReason.WrongOrder => "MISTAKE_OUT_OF_ORDER",
        RefusalReason.WrongStart when refusal.WrittenInstead > 0 => "MISTAKE_STARTS_AT_OTHER",
        RefusalReason.WrongStart => "MISTAKE_WRONG_START",
        RefusalReason.TooShort => "MISTAKE_TOO_SHORT",
        RefusalReason.TurnMissing => "MISTAKE_TURN_MISSING",
        RefusalReason.HookMissing => "MISTAKE_HOOK_MISSING",
        RefusalReason.WrongDirection => "MISTAKE_WRONG_DIRECTION",
        RefusalReason.WrongShape => "MISTAKE_WRONG_SHAPE",
        RefusalReason.TooLong => "MISTAKE_TOO_LONG",
        RefusalReason.Scribbled => "MISTAKE_SCRIBBLED",
        RefusalReason.MustRunThrough => "MISTAKE_MUST_RUN_THROUGH",
        RefusalReason.RanThrough => "MISTAKE_RAN_THROUGH",
        RefusalReason.LengthMismatch => "MISTAKE_WRONG_LENGTH",
        _ => "MISTAKE_OFF_PATH",
    };

    /// <summary>"{0}" in the text is the stroke expected, "{1}" the one written instead; a sweep stopped short is told as such.</summary>
    public static string Describe(StrokeRefusal refusal, MenuStringManager menu, bool is_sweep = false) =>
        menu.GetString(KeyOf(refusal, is_sweep))
            .Replace("{0}", refusal.Stroke.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", refusal.WrittenInstead.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
