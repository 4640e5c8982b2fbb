using System.Numerics;

namespace QuillMoor.Stroke;

/// <summary>What the letter judge needs from the writing frame that owns it.</summary>
public interface ILetterFrame
{
    /// <summary>Where the frame sits while the letter is written; x and y are the letter's centre.</summary>
    Vector3 DrawingModePosition { get; }
    /// <summary>Side of the square frame, scene units.</summary>
    float FrameWidth { get; }
    string LetterToDraw { get; }
}
