using QuillMoor.Stroke;

namespace QuillMoor.Progress;

/// <summary>
/// One refused stroke as the records keep it: the counted stroke expected (from 1), the judge's
/// reason, and for a stroke written out of order the one written instead (0 when not known).
/// </summary>
public readonly record struct StrokeRefusal(int Stroke, RefusalReason Reason, int WrittenInstead = 0)
{
    /// <summary>The record of a verdict that counts as a miss; null for any other.</summary>
    public static StrokeRefusal? From(StrokeVerdict verdict) =>
        verdict.IsMiss ? new StrokeRefusal(verdict.KakuIndex + 1, verdict.Reason, verdict.WrittenInstead >= 0 ? verdict.WrittenInstead + 1 : 0) : null;

    /// <summary>Whether records may hold the reason: a miss's reason the judge names.</summary>
    public static bool IsRecorded(RefusalReason reason) => Enum.IsDefined(reason) && reason is not (RefusalReason.None or RefusalReason.RanPastTheEnd);
}
