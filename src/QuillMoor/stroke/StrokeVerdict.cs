using System.Numerics;

namespace QuillMoor.Stroke;

/// <summary>What the judge made of a touch, or of a turn within one.</summary>
public enum StrokeVerdictKind
{
    /// <summary>The counted stroke (or the entry that may stand alone) is taken.</summary>
    Accepted,
    /// <summary>The touch is refused; the reason says why.</summary>
    Refused,
    /// <summary>The pen turned the corner into the next entry of the same stroke and writes on.</summary>
    TurnedIntoNextEntry,
}

/// <summary>
/// Why a stroke was refused. The numbers are kept in records of the child's writing: add new
/// reasons at the end, never renumber.
/// </summary>
public enum RefusalReason
{
    None = 0,
    /// <summary>Another stroke was written, or begun, before this one.</summary>
    WrongOrder = 1,
    /// <summary>The pen came down away from the stroke's start (perhaps at another stroke's, see <see cref="StrokeVerdict.WrittenInstead"/>).</summary>
    WrongStart = 2,
    /// <summary>The pen left the stroke's path while writing.</summary>
    OffThePath = 3,
    /// <summary>The pen was lifted before the stroke's goal.</summary>
    TooShort = 4,
    /// <summary>The pen was lifted before turning into the rest of the stroke.</summary>
    TurnMissing = 5,
    /// <summary>The pen was lifted before the hook at the stroke's end.</summary>
    HookMissing = 6,
    /// <summary>The pen went another way than the stroke, or came down at its far end.</summary>
    WrongDirection = 7,
    /// <summary>The pen's path ran away from the stroke's line, or ended off it.</summary>
    WrongShape = 8,
    /// <summary>The pen reached much farther than the stroke does.</summary>
    TooLong = 9,
    /// <summary>The pen turned back where the stroke does not: a scribble.</summary>
    Scribbled = 10,
    /// <summary>The stroke had to run through the stroke it meets and stopped at it.</summary>
    MustRunThrough = 11,
    /// <summary>The stroke ran through the stroke it must stop at.</summary>
    RanThrough = 12,
    /// <summary>The stroke does not end level with the stroke its length follows.</summary>
    LengthMismatch = 13,
    /// <summary>The pen ran on past the end of the stroke; the child is shown the end, and it is no miss.</summary>
    RanPastTheEnd = 14,
}

/// <summary>
/// The judge's verdict on a touch: its kind, why it was refused, where a hint about it belongs
/// (the stroke's start, its end, the border it should have run through, ...), the counted stroke
/// it concerns (from 0), for a length refusal the level line the ends should share, the counted
/// stroke the pen went for instead (written out of order, or begun at its start; -1 for none), and
/// whether the touch was refused as the pen came down, before it drew.
/// </summary>
public readonly record struct StrokeVerdict(StrokeVerdictKind Kind, RefusalReason Reason, Vector2 Where, int KakuIndex,
    (Vector2 From, Vector2 To)? GuideLine = null, int WrittenInstead = -1, bool AtTouchDown = false)
{
    public static StrokeVerdict Accepted(int kaku_index) => new(StrokeVerdictKind.Accepted, RefusalReason.None, Vector2.Zero, kaku_index);
    public static StrokeVerdict Turned(int kaku_index, Vector2 corner) => new(StrokeVerdictKind.TurnedIntoNextEntry, RefusalReason.None, corner, kaku_index);
    public static StrokeVerdict Refused(RefusalReason reason, Vector2 where, int kaku_index, (Vector2, Vector2)? guide_line = null) =>
        new(StrokeVerdictKind.Refused, reason, where, kaku_index, guide_line);

    public bool IsAccepted => Kind == StrokeVerdictKind.Accepted;
    /// <summary>A refusal counts as a miss, except running on past the end.</summary>
    public bool IsMiss => Kind == StrokeVerdictKind.Refused && Reason != RefusalReason.RanPastTheEnd;
}
