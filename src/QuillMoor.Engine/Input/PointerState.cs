using System.Numerics;

namespace QuillMoor.Engine;

public enum PointerDevice { Mouse, Finger, Pen }

/// <summary>One report of the pointer within a frame: where it was, whether it was down, what it was.</summary>
public readonly record struct PointerSample(Vector2 Position, bool IsPressed, PointerDevice Device);

/// <summary>
/// The one pointer the game reads: the primary touch, the mouse or the pen, whichever is down.
/// Positions are window pixels, y down. Hosts feed it before each frame.
/// </summary>
public sealed class PointerState
{
    public bool IsPressed { get; private set; }
    public Vector2 Position { get; private set; }
    public PointerDevice Device { get; private set; } = PointerDevice.Mouse;
    public bool WasPressedThisFrame { get; private set; }
    public bool WasReleasedThisFrame { get; private set; }
    /// <summary>Wheel movement this frame, positive away from the user.</summary>
    public float WheelDelta { get; private set; }
    /// <summary>Whether the pointer has reported a position yet.</summary>
    public bool HasPosition { get; private set; }

    /// <summary>
    /// Every press, move and release of this frame in the order they came. Handwriting reads these
    /// rather than the frame's last state: on a slow frame a whole quick stroke, or the bends of a
    /// curve, fall between two frames.
    /// </summary>
    public IReadOnlyList<PointerSample> Samples => samples;

    readonly List<PointerSample> samples = new();

    /// <summary>Starts a new frame: the edge flags and the wheel reset.</summary>
    public void BeginFrame()
    {
        WasPressedThisFrame = false;
        WasReleasedThisFrame = false;
        WheelDelta = 0;
        samples.Clear();
    }

    public void Move(Vector2 position, PointerDevice device)
    {
        if (IsPressed && device != Device) return;
        Position = position;
        HasPosition = true;
        if (!IsPressed) Device = device;
        record();
    }

    public void Press(Vector2 position, PointerDevice device)
    {
        if (IsPressed && device != Device) return;
        Device = device;
        Position = position;
        HasPosition = true;
        if (!IsPressed) WasPressedThisFrame = true;
        IsPressed = true;
        record();
    }

    public void Release(Vector2 position, PointerDevice device)
    {
        if (!IsPressed || device != Device) return;
        Position = position;
        IsPressed = false;
        WasReleasedThisFrame = true;
        record();
    }

    void record() => samples.Add(new PointerSample(Position, IsPressed, Device));

    public void Wheel(float delta) => WheelDelta += delta;
}
