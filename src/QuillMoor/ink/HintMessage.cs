using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Ink;

/// <summary>
/// A timed speech bubble with a message: stroke hints at a place on the frame, praise and
/// consolation in the middle, a sentence's explanation. It pops up, stays its display time (or
/// until tapped, when closable), fades and destroys itself, then runs its shown handler. A
/// bottom-corner bubble sits above its point and leans towards the middle of the view.
/// </summary>
public sealed class HintMessage : SceneObject
{
    /// <summary>Where the bubble sits relative to the point it names.</summary>
    public enum FrameType { BottomCorner = 0, Center = 1 }

    /// <summary>Canvas units per scene unit: bubble sizes are given on the 720 x 1280 reference canvas.</summary>
    public const float CanvasUnitsPerSceneUnit = 128f;
    /// <summary>Above the screen's buttons: a bubble names a place on the frame, where the corner buttons sit too.</summary>
    public const int BubbleLayer = UiDrawable.DefaultLayer + 10;
    const int bubbleOrder = 100;
    const float maxFontSize = 0.3f;
    const float minFontSize = 0.14f;
    const float textPadding = 0.16f;
    const float clearance = 0.08f;
    const float appearSeconds = 0.18f;
    static readonly SKColor bubbleColor = new(0xFF, 0xFB, 0xEE, 0xF4);
    static readonly SKColor edgeColor = new(0xE8, 0x9A, 0x4A);
    static readonly SKColor textColor = new(0x4A, 0x33, 0x28);
    static readonly Vector2 bottomLeftPivot = new(0.1f, 0);
    static readonly Vector2 bottomRightPivot = new(0.9f, 0);
    static readonly Vector2 centerPivot = new(0.5f, 0.5f);

    public SceneObject BottomLeftPivotFrame = null!, BottomRightPivotFrame = null!, CenterPivotFrame = null!;
    public float guideDisplayTime = 1;
    public float disappearTime = 1;
    public TextLabel MessageText = null!;
    public TextLabel MessageTextPlain = null!;
    public Action? OnMessageShownHandler;
    bool isClosing;
    bool isClosable;
    Animator animator = null!;
    SceneObject? shownFrame;

    /// <summary>The text the bubble shows.</summary>
    public string Text { get; private set; } = "";
    public FrameType Type { get; private set; }
    public Vector2 Pivot { get; private set; } = centerPivot;
    /// <summary>The bubble's size in scene units.</summary>
    public Vector2 Size { get; private set; }
    public bool IsClosing => isClosing;
    public bool IsClosable => isClosable;
    /// <summary>Regions of the view (scene units, y up) the bubble must leave visible: the stroke it speaks of, the buttons beside it.</summary>
    public IReadOnlyList<SKRect> KeepClearOf { get; set; } = [];
    /// <summary>The size (scene units) the relative position is measured against: the parent's, the view's when not set.</summary>
    public Vector2? ParentSize { get; set; }

    public HintMessage() : base("HintMessage")
    {

        BottomLeftPivotFrame = AddChild(bubbleShape("BottomLeftPivotFrame", bottomLeftPivot));
        BottomRightPivotFrame = AddChild(bubbleShape("BottomRightPivotFrame", bottomRightPivot));
        CenterPivotFrame = AddChild(bubbleShape("CenterPivotFrame", null));
        MessageText = AddChild(new TextLabel("MessageText") { Color = textColor, Bold = true, Layer = BubbleLayer, Order = bubbleOrder + 2 });
        MessageTextPlain = AddChild(new TextLabel("MessageTextPlain") { Color = textColor, Bold = true, RichTextEnabled = false, Layer = BubbleLayer, Order = bubbleOrder + 2 });
        animator = Animator.On(this);
        animator.AddClip(new AnimationClip("Appear").ScaleAt(0, 0.6f).OpacityAt(0, 0.3f).ScaleAt(appearSeconds, 1f, Ease.OutQuad).OpacityAt(appearSeconds, 1f));
    }

    /// <summary>A rounded body with an edge; a corner shape has a small tail at its pivot.</summary>
    static SceneObject bubbleShape(string name, Vector2? tail_pivot)
    {
        var shape = new SceneObject(name);
        shape.AddChild(new SolidRect("Edge") { Color = edgeColor, Layer = BubbleLayer, Order = bubbleOrder });
        shape.AddChild(new SolidRect("Body") { Color = bubbleColor, Layer = BubbleLayer, Order = bubbleOrder + 1 });
        if (tail_pivot != null)
        {
            shape.AddChild(new SolidRect("TailEdge") { Color = edgeColor, Layer = BubbleLayer, Order = bubbleOrder, LocalRotation = 45 });
            shape.AddChild(new SolidRect("Tail") { Color = bubbleColor, Layer = BubbleLayer, Order = bubbleOrder + 1, LocalRotation = 45 });
        }
        shape.SetActive(false);
        return shape;
    }

    /// <summary>
    /// Shows the message (a menu-string key, or the text itself with use_plain_text) at a position
    /// relative to the parent's centre in fractions of the view, for guide_display_time seconds.
    /// Width and height are in reference canvas units.
    /// </summary>
    public void Open(string message_text, Vector2 relative_screen_pos, FrameType type, float guide_display_time, bool use_plain_text, bool is_closable,
        float width, float height)
    {
        Type = type;
        Size = new Vector2(width, height) / CanvasUnitsPerSceneUnit;
        Pivot = type == FrameType.Center ? centerPivot : relative_screen_pos.X < 0 ? bottomLeftPivot : bottomRightPivot;
        shownFrame = type == FrameType.Center ? CenterPivotFrame : relative_screen_pos.X < 0 ? BottomLeftPivotFrame : BottomRightPivotFrame;
        foreach (var frame in new[] { BottomLeftPivotFrame, BottomRightPivotFrame, CenterPivotFrame }) frame.SetActive(frame == shownFrame);

        var (viewWidth, viewHeight) = viewSize();
        var parentSize = ParentSize ?? new Vector2(viewWidth, viewHeight);
        LocalPosition2 = relative_screen_pos * parentSize;

        Text = use_plain_text ? message_text : MenuStringManager.Instance.GetString(message_text);
        var shown = use_plain_text ? MessageTextPlain : MessageText;
        var emptied = use_plain_text ? MessageText : MessageTextPlain;
        emptied.Text = "";
        layoutText(shown, Text);
        layoutShape();
        keepClear(viewWidth, viewHeight);

        isClosable = is_closable;
        isClosing = false;
        animator.Play("Appear");
        guideDisplayTime = guide_display_time;
        CancelScheduled(nameof(CloseIfNotClosed));
        Schedule(nameof(CloseIfNotClosed), guideDisplayTime, CloseIfNotClosed);
    }

    (float Width, float Height) viewSize() => (Scene?.Camera.ViewWidth ?? Camera.ViewHeight * 720f / 1280f, Camera.ViewHeight);

    /// <summary>The body's centre relative to the bubble's point.</summary>
    Vector2 bodyCentre => (new Vector2(0.5f, 0.5f) - Pivot) * Size;

    void layoutText(TextLabel label, string text)
    {
        float maxWidth = MathF.Max(0.2f, Size.X - 2 * textPadding);
        float maxHeight = MathF.Max(0.1f, Size.Y - textPadding);
        float size = maxFontSize;
        string wrapped = text;
        while (true)
        {
            // Tags would be measured as text, so styled messages keep their own breaks.
            wrapped = text.Contains('<') ? text : TextWrap.Wrap(text, size, true, maxWidth);
            label.FontSize = size;
            label.Text = wrapped;
            if (label.Bounds.Height <= maxHeight || size <= minFontSize) break;
            size = MathF.Max(minFontSize, size * 0.9f);
        }
        label.LocalPosition2 = bodyCentre;
    }

    void layoutShape()
    {
        if (shownFrame == null) return;
        var centre = bodyCentre;
        float radius = MathF.Min(Size.Y * 0.45f, 0.3f);
        foreach (var part in shownFrame.Children.OfType<SolidRect>())
        {
            switch (part.Name)
            {
                case "Edge":
                    part.Size = Size + new Vector2(0.06f, 0.06f);
                    part.CornerRadius = radius + 0.03f;
                    part.LocalPosition2 = centre;
                    break;
                case "Body":
                    part.Size = Size;
                    part.CornerRadius = radius;
                    part.LocalPosition2 = centre;
                    break;
                case "TailEdge":
                    part.Size = new Vector2(0.2f, 0.2f);
                    part.LocalPosition2 = new Vector2(0, 0.05f);
                    break;
                case "Tail":
                    part.Size = new Vector2(0.15f, 0.15f);
                    part.LocalPosition2 = new Vector2(0, 0.08f);
                    break;
            }
        }
    }

    /// <summary>
    /// Moves the bubble off the regions it must not cover, as little as it can: pushed above, below
    /// or to the side of what it would cover (twice over, for a push onto a second region), and
    /// kept inside the view so all of it can be read. Where nothing is clear, the least covered.
    /// </summary>
    void keepClear(float view_width, float view_height)
    {
        var parentOffset = Parent?.WorldPosition ?? Vector2.Zero;
        var wanted = LocalPosition2 + parentOffset + bodyCentre;
        const float margin = 0.08f;
        float limitX = MathF.Max(0, view_width / 2 - Size.X / 2 - margin);
        float limitY = MathF.Max(0, view_height / 2 - Size.Y / 2 - margin);
        Vector2 inView(Vector2 c) => new(Math.Clamp(c.X, -limitX, limitX), Math.Clamp(c.Y, -limitY, limitY));
        var candidates = new List<Vector2> { inView(wanted) };
        for (int round = 0; round < 2; round++)
        {
            foreach (var c in candidates.ToList())
                foreach (var avoid in KeepClearOf.Where(r => body(c).IntersectsWith(r)))
                {
                    candidates.Add(inView(c with { Y = avoid.Bottom + clearance + Size.Y / 2 }));
                    candidates.Add(inView(c with { Y = avoid.Top - clearance - Size.Y / 2 }));
                    candidates.Add(inView(c with { X = avoid.Left - clearance - Size.X / 2 }));
                    candidates.Add(inView(c with { X = avoid.Right + clearance + Size.X / 2 }));
                }
        }
        var best = candidates.OrderBy(covered).ThenBy(c => Vector2.DistanceSquared(c, wanted)).First();
        LocalPosition2 = best - bodyCentre - parentOffset;
    }

    /// <summary>The bubble's body around a centre, in the view's units (top and bottom as y values).</summary>
    SKRect body(Vector2 centre) => SKRect.Create(centre.X - Size.X / 2, centre.Y - Size.Y / 2, Size.X, Size.Y);

    float covered(Vector2 centre)
    {
        var own = body(centre);
        float area = 0;
        foreach (var avoid in KeepClearOf)
        {
            var overlap = SKRect.Intersect(own, avoid);
            if (!overlap.IsEmpty) area += overlap.Width * overlap.Height;
        }
        return area;
    }

    public void CloseIfNotClosed()
    {
        if (!isClosing) Close();
    }

    public void Close()
    {
        isClosing = true;
        CancelScheduled(nameof(CloseIfNotClosed));
        isClosable = false;
        float start = Opacity;
        StartTransition(disappearTime, true, f => Opacity = start * (1 - f));
        Schedule(nameof(DestroySelf), disappearTime, DestroySelf);
    }

    public void DestroySelf()
    {
        OnMessageShownHandler?.Invoke();
        Destroy();
    }

    protected override void OnUpdate()
    {
        if (!isClosable || Scene is not { } scene || !scene.Pointer.WasPressedThisFrame) return;
        var local = InverseTransformPoint(scene.Camera.ScreenToWorld(scene.Pointer.Position)) - bodyCentre;
        if (MathF.Abs(local.X) <= Size.X / 2 && MathF.Abs(local.Y) <= Size.Y / 2) Close();
    }
}
