namespace QuillMoor.Stroke;

/// <summary>Outcome of the border and length tests of a stroke that has reached its goal zone.</summary>
public enum ExtrusionAndLenJudgement
{
    Ok = 0,
    HaveToGoThrough = 1,
    ShouldntGoThrough = 2,
    LengthMismatch = 3,
}
