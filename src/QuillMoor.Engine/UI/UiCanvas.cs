using System.Numerics;

namespace QuillMoor.Engine;

/// <summary>
/// The root of a screen-space UI tree. Its rectangle is the whole window, measured in canvas
/// units: the reference resolution scaled to the window by matching its width, its height or a
/// blend of both (on a log scale, so 0.5 sits between the two fits).
/// </summary>
public class UiCanvas : UiRect
{
    public UiCanvas(string name = "Canvas") : base(name)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.Zero;
        Pivot = Vector2.Zero;
    }

    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);

    /// <summary>0 matches the window's width, 1 its height. Height by default, like the world camera.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    Vector2 PixelSize => Scene is { } s ? new Vector2(s.Camera.PixelWidth, s.Camera.PixelHeight) : ReferenceResolution;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var pixels = PixelSize;
            var logW = MathF.Log2(pixels.X / ReferenceResolution.X);
            var logH = MathF.Log2(pixels.Y / ReferenceResolution.Y);
            return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
    }

    public override Vector2 Size => PixelSize / ScaleFactor;

    protected override Vector2 PivotInParent() => Vector2.Zero;

    public override Matrix3x2 LocalToCanvas => Matrix3x2.Identity;

    /// <summary>From canvas units (y up) to window pixels (y down).</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            var s = ScaleFactor;
            return Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(0, PixelSize.Y);
        }
    }
}
