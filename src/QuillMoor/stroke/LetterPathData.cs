using System.Numerics;

namespace QuillMoor.Stroke;

/// <summary>One letter's reference file: its design box and its stroke entries in writing order.</summary>
public sealed class LetterPathData
{
    public string Name = "";
    /// <summary>A corner of the design box from its centre, letter units; only the absolute values count.</summary>
    public Vector2 Corner;
    public List<StrokePathEntry> StrokeEntries = new();
}

/// <summary>One stroke entry of a letter: which shape, where it sits and how it relates to earlier entries.</summary>
public sealed class StrokePathEntry
{
    public string Name = "";
    public Vector2 Offset;
    public Vector2 Scale;
    /// <summary>Degrees counter-clockwise about the shape's origin, applied before the scale.</summary>
    public float Rotation;
    public List<AlignmentTarget> AlignTo = new();
    public List<RefStroke> LenRef = new();
    public List<RefStroke> StartBorder = new();
    public List<RefStroke> EndBorder = new();
    public bool IsConnectedToPrev;
    public bool CanBeConnectedToPrev;
    public bool IsSkippable;
}

/// <summary>One end of a reference segment: the head or tail of an earlier entry.</summary>
public sealed class RefStroke
{
    /// <summary>Index of the referenced entry relative to the holder; -1 is the entry just before it.</summary>
    public int StrokeOffset;
    /// <summary>"start" or "end": which end of the segment this record gives.</summary>
    public string Type = "";
    /// <summary>"head" or "tail" of the referenced entry.</summary>
    public string Ref = "";
}

/// <summary>An earlier entry whose drawn head, middle or tail places the holding entry.</summary>
public sealed class AlignmentTarget
{
    public int StrokeOffset;
    public bool Start;
    public bool Middle;
    public bool End;
}
