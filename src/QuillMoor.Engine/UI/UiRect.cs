using System.Numerics;
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// A rectangle of screen-space UI placed inside its parent rectangle by anchors, pivot, anchored
/// position and size delta. Coordinates are canvas units, y up, with the local origin at the pivot.
/// The anchored position is the object's local position, so tweens of position move UI too; the
/// local scale and rotation apply about the pivot.
/// </summary>
public class UiRect(string name = "") : SceneObject(name)
{
    /// <summary>Lower-left anchor as fractions of the parent rectangle (0, 0 = bottom left).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    /// <summary>Upper-right anchor as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of the rectangle that the anchored position places, as fractions of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Size added to the span between the anchors, canvas units.</summary>
    public Vector2 SizeDelta { get; set; }

    /// <summary>Offset of the pivot from the anchor point, canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => LocalPosition2;
        set => LocalPosition2 = value;
    }

    /// <summary>Whether presses that land on this rectangle stop here (buttons, shades, lists).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>
    /// A blocking rectangle that world objects drawn on it read presses through (a screen whose
    /// writing surface lives in the world): a press on it alone does not count as on UI.
    /// </summary>
    public bool PassesPressesToWorld { get; set; }

    /// <summary>Whether children are hidden and unreachable outside this rectangle (list viewports).</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>Stretches the rectangle over its parent's, with the given insets.</summary>
    public void StretchToParent(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-left - right, -bottom - top);
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>The nearest ancestor rectangle (the canvas at the top), or null outside a canvas.</summary>
    public UiRect? ParentRect
    {
        get
        {
            for (var p = Parent; p != null; p = p.Parent)
                if (p is UiRect r) return r;
            return null;
        }
    }

    public UiCanvas? Canvas
    {
        get
        {
            for (SceneObject? p = this; p != null; p = p.Parent)
                if (p is UiCanvas c) return c;
            return null;
        }
    }

    /// <summary>The rectangle's size in canvas units.</summary>
    public virtual Vector2 Size
    {
        get
        {
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            return (AnchorMax - AnchorMin) * parentSize + SizeDelta;
        }
    }

    /// <summary>The rectangle in its own local coordinates (origin at the pivot, y up).</summary>
    public SKRect LocalRect
    {
        get
        {
            var size = Size;
            var min = -Pivot * size;
            return new SKRect(min.X, min.Y, min.X + size.X, min.Y + size.Y);
        }
    }

    /// <summary>Where the pivot sits in the parent rectangle's local coordinates.</summary>
    protected virtual Vector2 PivotInParent()
    {
        var parent = ParentRect;
        if (parent == null) return AnchoredPosition;
        var parentRect = parent.LocalRect;
        var size = parent.Size;
        var anchor = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
        return new Vector2(parentRect.Left, parentRect.Top) + anchor * size + AnchoredPosition;
    }

    /// <summary>From local coordinates to canvas units (y up, origin at the canvas's lower left).</summary>
    public virtual Matrix3x2 LocalToCanvas =>
        Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y) *
        Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f)) *
        Matrix3x2.CreateTranslation(PivotInParent()) *
        (ParentRect?.LocalToCanvas ?? Matrix3x2.Identity);

    /// <summary>From local coordinates to window pixels (y down).</summary>
    public Matrix3x2 LocalToScreen => LocalToCanvas * (Canvas?.CanvasToScreen ?? Matrix3x2.Identity);

    public Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    public Vector2 ScreenToLocal(Vector2 pixel)
    {
        return Matrix3x2.Invert(LocalToScreen, out var inverse)
            ? Vector2.Transform(pixel, inverse)
            : new Vector2(float.NaN, float.NaN);
    }

    /// <summary>Window pixels per local unit along x (canvas scale times the scales above).</summary>
    public float PixelsPerUnit
    {
        get
        {
            var scale = Canvas?.ScaleFactor ?? 1f;
            for (SceneObject? p = this; p is UiRect and not UiCanvas; p = p.Parent) scale *= p.LocalScale.X;
            return scale;
        }
    }

    /// <summary>The rectangle's bounds in window pixels (y down).</summary>
    public SKRect ScreenRect
    {
        get
        {
            var r = LocalRect;
            var m = LocalToScreen;
            Span<Vector2> corners =
            [
                Vector2.Transform(new Vector2(r.Left, r.Top), m), Vector2.Transform(new Vector2(r.Right, r.Top), m),
                Vector2.Transform(new Vector2(r.Left, r.Bottom), m), Vector2.Transform(new Vector2(r.Right, r.Bottom), m),
            ];
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var c in corners)
            {
                minX = MathF.Min(minX, c.X); minY = MathF.Min(minY, c.Y);
                maxX = MathF.Max(maxX, c.X); maxY = MathF.Max(maxY, c.Y);
            }
            return new SKRect(minX, minY, maxX, maxY);
        }
    }

    /// <summary>Whether the pixel lies inside this rectangle and inside every clipping ancestor.</summary>
    public bool ContainsScreenPoint(Vector2 pixel)
    {
        if (!ContainsOwn(pixel)) return false;
        for (var p = ParentRect; p != null; p = p.ParentRect)
            if (p.ClipsChildren && !p.ContainsOwn(pixel)) return false;
        return true;
    }

    bool ContainsOwn(Vector2 pixel)
    {
        var local = ScreenToLocal(pixel);
        var r = LocalRect;
        return local.X >= r.Left && local.X <= r.Right && local.Y >= r.Top && local.Y <= r.Bottom;
    }

    /// <summary>The pixel rectangle that clipping ancestors leave visible, or null when none clips.</summary>
    public SKRect? ScreenClip
    {
        get
        {
            SKRect? clip = null;
            for (var p = ParentRect; p != null; p = p.ParentRect)
            {
                if (!p.ClipsChildren) continue;
                var r = p.ScreenRect;
                clip = clip is { } c ? SKRect.Intersect(c, r) : r;
            }
            return clip;
        }
    }

    // Pointer handling: the pointer router calls these on the rectangle a press landed on.
    /// <summary>A press began on this rectangle.</summary>
    protected internal virtual void OnPointerDown(PointerEvent e) { }
    /// <summary>The press that began here moved.</summary>
    protected internal virtual void OnPointerDrag(PointerEvent e) { }
    /// <summary>The press that began here ended; e.IsInside tells whether it ended over this rectangle.</summary>
    protected internal virtual void OnPointerUp(PointerEvent e) { }
    /// <summary>The press that began here was dropped: this rectangle (or a parent) was hidden or destroyed while it was held.</summary>
    protected internal virtual void OnPointerCancel() { }
    /// <summary>The wheel turned over this rectangle; true when it was used.</summary>
    protected internal virtual bool OnWheel(PointerEvent e) => false;

    /// <summary>
    /// Whether this rectangle takes over a press that began on a descendant once the pointer has
    /// moved past the drag threshold (scrolling lists do).
    /// </summary>
    protected internal virtual bool TakesOverDrags => false;
    /// <summary>Whether a press that began here stays here however far it moves (slider knobs).</summary>
    protected internal virtual bool KeepsDrags => false;
    /// <summary>A press from a descendant is now this rectangle's drag; e.PressPosition is where it began.</summary>
    protected internal virtual void OnDragTakenOver(PointerEvent e) { }
}
