using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Play;

/// <summary>
/// A drawn hand that traces a stroke into the frame, at a child's pace, a few times over: the first
/// letter a player ever writes shows where and how to write. It goes as soon as the child touches
/// the screen. Positions are world units along the stroke's reference line.
/// </summary>
public sealed class FirstLetterGuide : SceneObject
{
    const float traceSeconds = 1.6f;
    const float pauseSeconds = 0.5f;
    const int traces = 3;
    const float fadeSeconds = 0.25f;
    static readonly SKColorF skin = new SKColor(0xF6, 0xC9, 0xA4);
    static readonly SKColorF outline = new SKColor(0xB9, 0x7A, 0x56);
    public const string StartedMessage = "First letter guide: the hand traces the first stroke";

    readonly IReadOnlyList<Vector2> line;
    readonly SceneObject hand;
    readonly List<SolidRect> parts = new();
    float time;
    bool isLeaving;

    /// <param name="stroke_line">The first stroke's reference, head to tail.</param>
    /// <param name="size">The hand's height in world units.</param>
    public FirstLetterGuide(IReadOnlyList<Vector2> stroke_line, float size) : base("FirstLetterGuide")
    {
        line = stroke_line;
        hand = AddChild(new SceneObject("Hand"));
        // A pointing finger whose tip is the hand's origin, the fist below it, the thumb across its side.
        addPart(new Vector2(0.2f, 0.6f) * size, new Vector2(0, -0.28f) * size, 0.1f * size);
        addPart(new Vector2(0.48f, 0.44f) * size, new Vector2(0.12f, -0.72f) * size, 0.18f * size);
        addPart(new Vector2(0.3f, 0.13f) * size, new Vector2(-0.1f, -0.62f) * size, 0.065f * size);
        hand.LocalPosition2 = line.Count > 0 ? line[0] : Vector2.Zero;
        Log.Info(StartedMessage);
    }

    public bool IsDone => isLeaving || IsDestroyed;

    void addPart(Vector2 size, Vector2 centre, float radius)
    {
        var edge = hand.AddChild(new SolidRect("HandEdge") { Size = size + new Vector2(0.04f), CornerRadius = radius + 0.02f, Color = outline, Layer = 50, Order = 1 });
        edge.LocalPosition2 = centre;
        var fill = hand.AddChild(new SolidRect("HandFill") { Size = size, CornerRadius = radius, Color = skin, Layer = 50, Order = 2 });
        fill.LocalPosition2 = centre;
        parts.Add(edge);
        parts.Add(fill);
    }

    protected override void OnUpdate()
    {
        if (Scene is not { } scene || isLeaving) return;
        if (scene.Pointer.WasPressedThisFrame) Leave();
        time += scene.Time.DeltaTime;
        float round = traceSeconds + pauseSeconds;
        if (time >= round * traces)
        {
            Leave();
            return;
        }
        float t = Math.Min(1, (time % round) / traceSeconds);
        hand.LocalPosition2 = pointAlong(t);
    }

    /// <summary>The point a share along the line's length, eased so the hand starts and stops softly.</summary>
    Vector2 pointAlong(float share)
    {
        if (line.Count < 2) return line.Count == 1 ? line[0] : Vector2.Zero;
        float eased = share * share * (3 - 2 * share);
        float total = 0;
        for (int i = 1; i < line.Count; i++) total += Vector2.Distance(line[i - 1], line[i]);
        float left = eased * total;
        for (int i = 1; i < line.Count; i++)
        {
            float step = Vector2.Distance(line[i - 1], line[i]);
            if (left <= step && step > 0) return Vector2.Lerp(line[i - 1], line[i], left / step);
            left -= step;
        }
        return line[^1];
    }

    public void Leave()
    {
        if (isLeaving) return;
        isLeaving = true;
        StartTransition(fadeSeconds, true, f =>
        {
            foreach (var part in parts) part.Color = part.Color.WithAlpha(1 - f);
        }, Destroy);
    }
}
