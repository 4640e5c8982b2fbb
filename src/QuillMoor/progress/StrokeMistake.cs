namespace QuillMoor.Progress;

/// <summary>Why the judge refused a stroke, as the records keep it and the parent report words it.</summary>
public enum StrokeMistake
{
    /// <summary>A later stroke was written in the place of this one.</summary>
    WrongOrder,
    /// <summary>The pen came down away from the stroke's start.</summary>
    WrongStart,
    /// <summary>The pen left the stroke's line.</summary>
    OffPath,
    /// <summary>The pen was lifted before the stroke's end (or before the turn into its next part).</summary>
    TooShort,
    /// <summary>The stroke was written the wrong way, or turned back on itself.</summary>
    WrongDirection,
    /// <summary>The upturned hook at the end was left out.</summary>
    HookMissing,
    /// <summary>The stroke stopped at a crossing it should run through.</summary>
    MustRunThrough,
    /// <summary>The stroke ran through a crossing where it should stop.</summary>
    RanThrough,
    /// <summary>The stroke's length against its neighbours was wrong.</summary>
    WrongLength,
}

/// <summary>
/// One refused stroke: the counted stroke expected (from 1), why, and for a stroke written out of
/// order the one written instead (0 when not known).
/// </summary>
public readonly record struct StrokeRefusal(int Stroke, StrokeMistake Mistake, int WrittenInstead = 0);
