using System.Numerics;

namespace QuillMoor.Engine;

public enum PointerDevice { Mouse, Finger, Pen }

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

    /// <summary>Starts a new frame: the edge flags and the wheel reset.</summary>
    public void BeginFrame()
    {
        WasPressedThisFrame = false;
        WasReleasedThisFrame = false;
        WheelDelta = 0;
    }

    public void Move(Vector2 position, PointerDevice device)
    {
        if (IsPressed && device != Device) return;
        Position = position;
        HasPosition = true;
        if (!IsPressed) Device = device;
    }

    public void Press(Vector2 position, PointerDevice device)
    {
        if (IsPressed && device != Device) return;
        Device = device;
        Position = position;
        HasPosition = true;
        if (!IsPressed) WasPressedThisFrame = true;
        IsPressed = true;
    }

    public void Release(Vector2 position, PointerDevice device)
    {
        if (!IsPressed || device != Device) return;
        Position = position;
        IsPressed = false;
        WasReleasedThisFrame = true;
    }

    public void Wheel(float delta) => WheelDelta += delta;
}
