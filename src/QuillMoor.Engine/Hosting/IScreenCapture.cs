using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>Saves a rectangle of the last drawn frame (window pixels) as a PNG file.</summary>
public interface IScreenCapture
{
    /// <summary>False (logged) when nothing was drawn yet, the rectangle misses the frame or the file cannot be written.</summary>
    bool CaptureToPng(SKRectI rect, string path);
}
