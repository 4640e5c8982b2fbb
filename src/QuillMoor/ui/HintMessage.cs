using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor;

/// <summary>
/// A speech bubble with a menu text, pointing at a place in the view; it pops up, stays a moment
/// and fades. A new bubble replaces the one showing.
/// </summary>
public sealed class HintMessage : SceneObject
{
    /// <summary>Where the bubble sits relative to the point it names.</summary>
    public enum FrameType { BottomCorner = 0, Center = 1 }

    const float showSeconds = 2.2f;
    const float fadeSeconds = 0.35f;
    const float fontSize = 0.3f;
    static readonly SKColor bubbleColor = new(0xFF, 0xFB, 0xEE, 0xF4);
    static readonly SKColor edgeColor = new(0xE8, 0x9A, 0x4A);
    static readonly SKColor textColor = new(0x4A, 0x33, 0x28);
    /// <summary>Above the screen's buttons: a bubble names a place on the frame, where the corner buttons sit too.</summary>
    const int bubbleLayer = UiDrawable.DefaultLayer + 10;

    public HintMessage(string text, Vector2 world_position, FrameType type) : base("HintMessage")
    {
        Text = text;
        Type = type;
        var label = new TextLabel("HintText") { Text = text, FontSize = fontSize, Color = textColor, Bold = true, Layer = bubbleLayer + 1 };
        float width = Math.Max(1.2f, label.Bounds.Width + 0.5f);
        size = new Vector2(width, fontSize * 2.1f);
        // A corner bubble hangs up and to the side of the point so it never covers the stroke itself.
        LocalPosition2 = type == FrameType.Center ? world_position : world_position + new Vector2(size.X * 0.35f, size.Y * 0.9f);
        AddChild(new SolidRect("HintEdge") { Size = size + new Vector2(0.06f, 0.06f), CornerRadius = size.Y * 0.5f, Color = edgeColor, Layer = bubbleLayer });
        AddChild(new SolidRect("HintBubble") { Size = size, CornerRadius = size.Y * 0.5f, Color = bubbleColor, Layer = bubbleLayer, Order = 1 });
        AddChild(label);
    }

    readonly Vector2 size;

    public string Text { get; }
    public FrameType Type { get; }

    protected override void OnStart()
    {
        keepInsideView();
        SetUniformScale(0.6f);
        StartTransition(0.18f, true, f => SetUniformScale(0.6f + 0.4f * f));
        Schedule("fade", showSeconds, () => StartTransition(fadeSeconds, false, f => Opacity = 1 - f, Destroy));
    }

    /// <summary>A bubble near the edge of the view slides in so all of it can be read.</summary>
    void keepInsideView()
    {
        if (Scene is not { } scene) return;
        const float margin = 0.1f;
        float limitX = MathF.Max(0, scene.Camera.ViewWidth / 2 - size.X / 2 - margin);
        float limitY = MathF.Max(0, Camera.ViewHeight / 2 - size.Y / 2 - margin);
        var p = LocalPosition2;
        LocalPosition2 = new Vector2(Math.Clamp(p.X, -limitX, limitX), Math.Clamp(p.Y, -limitY, limitY));
    }
}
