using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;

namespace QuillMoor.Ink;

/// <summary>
/// A disc that swells and shrinks where a stroke must start or end. A permanent dot pulses until
/// stopped; any other removes itself after one swell and shrink.
/// </summary>
public sealed class Dot : SceneObject
{
    public Template<LineStrip> StripTemplate = InkLooks.DotStrip;
    LineStrip? discStrip;
    bool is_showing;

    public Dot(Vector2 position, string name = "Dot") : base(name) => Position = position;

    /// <summary>Centre of the disc in the dot's own space.</summary>
    public Vector2 Position { get; }
    public LineStrip? DiscStrip => discStrip;
    public bool IsShowing => is_showing;

    public void SwellAndShrink(float diameter, float seconds, bool smoothing, bool is_permanent, Action? onShrinkedHandler)
    {
        setup(diameter);
        // Set here rather than in the routine, so a stop in the same frame is not undone.
        is_showing = true;
        StartRoutine(swellAndShrink(diameter, seconds, smoothing, is_permanent, onShrinkedHandler));
    }

    public void StopSwellAndShrink() => is_showing = false;

    void setup(float diameter)
    {
        discStrip?.Destroy();
        discStrip = StripTemplate.Instantiate(this);
        discStrip.SetPositions([Position, Position]);
        setDiameter(diameter);
    }

    void setDiameter(float diameter) => discStrip!.WidthCurve = WidthCurve.Constant(diameter);

    IEnumerator<object?> swellAndShrink(float diameter, float seconds, bool smoothing, bool is_permanent, Action? handler)
    {
        float ease(float x) => smoothing ? Transition.Blend(x, true) : x;
        float dt() => Scene?.Time.DeltaTime ?? 0f;
        while (is_showing)
        {
            for (float t = 0; t <= 1;)
            {
                t += dt() / seconds;
                setDiameter(ease(t) * diameter);
                if (!is_showing) break;
                yield return null;
            }
            if (!is_showing) break;
            bool handlerCalled = false;
            for (float t = 0; t <= 1;)
            {
                t += dt() / seconds;
                setDiameter(ease(1 - t) * diameter);
                if (t > 0.7f && !handlerCalled)
                {
                    handlerCalled = true;
                    handler?.Invoke();
                }
                if (!is_showing) break;
                yield return null;
            }
            if (!is_permanent) is_showing = false;
        }
        Destroy();
    }
}
