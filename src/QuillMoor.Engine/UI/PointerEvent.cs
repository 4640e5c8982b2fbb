using System.Numerics;

namespace QuillMoor.Engine;

/// <summary>What a UI rectangle learns about the pointer: positions in window pixels, y down.</summary>
public readonly record struct PointerEvent(
    Vector2 Position,
    Vector2 PressPosition,
    Vector2 Delta,
    PointerDevice Device,
    bool IsInside,
    float WheelDelta = 0);
