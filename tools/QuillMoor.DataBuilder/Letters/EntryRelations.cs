namespace QuillMoor.DataBuilder.Letters;

/// <summary>One end of a reference segment: an earlier entry's head or tail.</summary>
public sealed record RefEnd(int StrokeOffset, string Type, string Ref);

/// <summary>An earlier entry whose drawn points realign this one.</summary>
public sealed record AlignTarget(int StrokeOffset, bool Start, bool Middle, bool End);

/// <summary>How one entry relates to the entries written before it.</summary>
public sealed record EntryRelations(
    IReadOnlyList<AlignTarget> AlignTo,
    IReadOnlyList<RefEnd> LenRef,
    IReadOnlyList<RefEnd> StartBorder,
    IReadOnlyList<RefEnd> EndBorder);
