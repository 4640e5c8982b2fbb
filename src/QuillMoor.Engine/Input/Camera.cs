using System.Numerics;

namespace QuillMoor.Engine;

/// <summary>
/// The view: 10 world units high, centred on the origin, y up. Converts between window pixels
/// (y down) and world units.
/// </summary>
public sealed class Camera
{
    public const float ViewHeight = 10f;

    public int PixelWidth { get; private set; } = 720;
    public int PixelHeight { get; private set; } = 1280;

    /// <summary>The screen's density in pixels per inch as the host reports it; NaN when it cannot tell.</summary>
    public float DotsPerInch { get; set; } = float.NaN;

    public void Resize(int pixelWidth, int pixelHeight)
    {
        PixelWidth = Math.Max(1, pixelWidth);
        PixelHeight = Math.Max(1, pixelHeight);
    }

    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit => PixelHeight / ViewHeight;
    /// <summary>The view's width in world units (W).</summary>
    public float ViewWidth => ViewHeight * PixelWidth / PixelHeight;

    public Vector2 ScreenToWorld(Vector2 pixel) =>
        new((pixel.X - PixelWidth * 0.5f) / PixelsPerUnit, (PixelHeight * 0.5f - pixel.Y) / PixelsPerUnit);

    public Vector2 WorldToScreen(Vector2 world) =>
        new(world.X * PixelsPerUnit + PixelWidth * 0.5f, PixelHeight * 0.5f - world.Y * PixelsPerUnit);

    /// <summary>The matrix that takes world units to pixels.</summary>
    public Matrix3x2 WorldToScreenMatrix =>
        Matrix3x2.CreateScale(PixelsPerUnit, -PixelsPerUnit) * Matrix3x2.CreateTranslation(PixelWidth * 0.5f, PixelHeight * 0.5f);
}
