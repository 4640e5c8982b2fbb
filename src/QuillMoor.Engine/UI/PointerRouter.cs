using System.Numerics;

namespace QuillMoor.Engine;

/// <summary>
/// Delivers the pointer to UI where it lands: a press goes to the topmost rectangle under it that
/// blocks the pointer (drawn last: by its drawable's layer and order, then later siblings and
/// children over earlier ones), which keeps the press
/// until release. Once the press has moved past the drag threshold, a scrolling ancestor takes it
/// over and the first target is told the press ended outside. World input asks
/// <see cref="IsPressOnUi"/> so a press on a button never draws ink.
/// </summary>
public sealed class PointerRouter(Scene scene)
{
    /// <summary>Pixels a press must travel before a scrolling ancestor takes it over.</summary>
    public const float DragThreshold = 10f;

    Vector2 pressPosition;
    Vector2 lastPosition;
    bool takenOver;

    /// <summary>The rectangle that holds the current press, or null.</summary>
    public UiRect? PressTarget { get; private set; }

    /// <summary>Whether the current press began on UI (world input should ignore it).</summary>
    public bool IsPressOnUi => PressTarget is { PassesPressesToWorld: false };

    /// <summary>Raised with the target (or null) of every new press, before the target hears of it.</summary>
    public event Action<UiRect?>? PressStarted;

    public void Update()
    {
        var pointer = scene.Pointer;
        if (PressTarget is { } held && (held.IsDestroyed || !held.ActiveInHierarchy))
        {
            PressTarget = null;
            held.OnPointerCancel();
        }

        if (pointer.WasPressedThisFrame) BeginPress(pointer);
        else if (pointer.IsPressed && PressTarget != null) Drag(pointer);

        if (pointer.WasReleasedThisFrame && PressTarget != null)
        {
            Drag(pointer);
            var end = PressTarget;
            PressTarget = null;
            end.OnPointerUp(Event(pointer, end));
        }

        if (pointer.WheelDelta != 0 && pointer.HasPosition) Wheel(pointer);
    }

    /// <summary>
    /// The topmost pointer-blocking rectangle under the pixel, or null: the one drawn last, by the
    /// layer and order of its drawable (a rectangle without one takes its parent's), then tree order.
    /// </summary>
    public UiRect? HitTest(Vector2 pixel)
    {
        UiRect? best = null;
        (int Layer, int Order, int Index) bestKey = default;
        int index = 0;
        Visit(scene.Root);
        return best;

        void Visit(SceneObject obj)
        {
            if (!obj.ActiveSelf || obj.IsDestroyed) return;
            index++;
            if (obj is UiRect { ClipsChildren: true } clip && !clip.ContainsScreenPoint(pixel)) return;
            if (obj is UiRect { BlocksPointer: true } rect && rect.Canvas != null && rect.ContainsScreenPoint(pixel))
            {
                var (layer, order) = DrawKey(rect);
                var key = (layer, order, index);
                if (best == null || key.CompareTo(bestKey) > 0) (best, bestKey) = (rect, key);
            }
            foreach (var child in obj.Children) Visit(child);
        }
    }

    static (int Layer, int Order) DrawKey(UiRect rect)
    {
        for (UiRect? r = rect; r != null; r = r.ParentRect)
            foreach (var child in r.Children)
                if (child is UiDrawable d) return (d.Layer, d.Order);
        return (UiDrawable.DefaultLayer, 0);
    }

    void BeginPress(PointerState pointer)
    {
        pressPosition = lastPosition = pointer.Position;
        takenOver = false;
        PressTarget = HitTest(pointer.Position);
        PressStarted?.Invoke(PressTarget);
        PressTarget?.OnPointerDown(Event(pointer, PressTarget));
    }

    void Drag(PointerState pointer)
    {
        if (PressTarget == null || pointer.Position == lastPosition) return;
        if (!takenOver && Vector2.Distance(pointer.Position, pressPosition) > DragThreshold)
        {
            takenOver = true;
            if (ScrollingAncestor(PressTarget) is { } scroller)
            {
                var previous = PressTarget;
                PressTarget = scroller;
                previous.OnPointerUp(Event(pointer, previous) with { IsInside = false });
                scroller.OnDragTakenOver(Event(pointer, scroller));
            }
        }
        PressTarget.OnPointerDrag(Event(pointer, PressTarget));
        lastPosition = pointer.Position;
    }

    static UiRect? ScrollingAncestor(UiRect target)
    {
        if (target.TakesOverDrags || target.KeepsDrags) return null;
        for (var p = target.ParentRect; p != null; p = p.ParentRect)
            if (p.TakesOverDrags) return p;
        return null;
    }

    void Wheel(PointerState pointer)
    {
        for (var r = HitTest(pointer.Position); r != null; r = r.ParentRect)
            if (r.OnWheel(Event(pointer, r) with { WheelDelta = pointer.WheelDelta })) return;
    }

    PointerEvent Event(PointerState pointer, UiRect target) =>
        new(pointer.Position, pressPosition, pointer.Position - lastPosition, pointer.Device, target.ContainsScreenPoint(pointer.Position));
}
