using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Play;

/// <summary>The hint bubble: its shapes and pivots, its life, and the stroke it must not cover.</summary>
public class HintMessageTests
{
    static HintMessage open(HeadlessHost host, Vector2 at, HintMessage.FrameType type, SKRect[]? keep_clear = null, bool closable = false)
    {
        var bubble = host.Scene.Add(new HintMessage { KeepClearOf = keep_clear ?? [] });
        bubble.Open("GOOD_JOB", at, type, 1, false, closable, 400, 120);
        return bubble;
    }

    [Theory]
    [InlineData(-0.2f, HintMessage.FrameType.BottomCorner, "BottomLeftPivotFrame", 0.1f, 0f)]
    [InlineData(0f, HintMessage.FrameType.BottomCorner, "BottomRightPivotFrame", 0.9f, 0f)]
    [InlineData(0.3f, HintMessage.FrameType.BottomCorner, "BottomRightPivotFrame", 0.9f, 0f)]
    [InlineData(-0.2f, HintMessage.FrameType.Center, "CenterPivotFrame", 0.5f, 0.5f)]
    public void The_shape_and_pivot_follow_the_frame_type_and_the_side(float x, HintMessage.FrameType type, string shape, float px, float py)
    {
        using var host = new HeadlessHost();
        var bubble = open(host, new Vector2(x, 0), type);
        float half = host.Scene.Camera.ViewWidth / 2;
        float left = x * 2 * half - px * bubble.Size.X;
        if (left > -half && left + bubble.Size.X < half) Assert.Equal(x * 2 * half, bubble.LocalPosition2.X, 1e-4f);
        Assert.Equal(new Vector2(px, py), bubble.Pivot);
        Assert.Equal([shape], bubble.Children.Where(c => c.Name.EndsWith("PivotFrame") && c.ActiveSelf).Select(c => c.Name));
        Assert.Equal(new Vector2(400, 120) / HintMessage.CanvasUnitsPerSceneUnit, bubble.Size);
        // The pivot sits on the point, (x W, y H) from the view's centre, unless the view's edge pushes it in.
        Assert.Equal(0, bubble.LocalPosition2.Y, 1e-4f);
    }

    [Fact]
    public void A_bubble_shows_its_time_then_fades_and_reports_once_gone()
    {
        using var host = new HeadlessHost();
        var bubble = open(host, Vector2.Zero, HintMessage.FrameType.Center);
        int shown = 0;
        bubble.OnMessageShownHandler = () => shown++;
        Assert.Equal(MenuStringManager.Instance.GetString("GOOD_JOB"), bubble.MessageText.Text);
        Assert.Equal("", bubble.MessageTextPlain.Text);
        host.StepSeconds(0.9f);
        Assert.False(bubble.IsClosing);
        host.StepSeconds(0.2f);
        Assert.True(bubble.IsClosing);
        host.StepSeconds(bubble.disappearTime + 0.1f);
        Assert.True(bubble.IsDestroyed);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void A_closable_bubble_closes_on_a_tap_and_a_plain_one_ignores_it()
    {
        using var host = new HeadlessHost();
        var closable = open(host, new Vector2(0, 0.2f), HintMessage.FrameType.Center, closable: true);
        var plain = open(host, new Vector2(0, -0.2f), HintMessage.FrameType.Center);
        host.Step();
        foreach (var bubble in new[] { closable, plain })
        {
            host.PressWorld(bubble.WorldPosition);
            host.Step();
            host.ReleaseWorld(bubble.WorldPosition);
            host.Step();
        }
        Assert.True(closable.IsClosing);
        Assert.False(plain.IsClosing);
    }

    [Fact]
    public void A_corner_bubble_leaves_the_hinted_stroke_visible()
    {
        using var host = new HeadlessHost();
        float h = Camera.ViewHeight;
        // A stroke running up from the point the hint names.
        var stroke = new SKRect(-0.3f, -1f, 0.3f, 1.5f);
        var bubble = open(host, new Vector2(-0.02f, -1f / h), HintMessage.FrameType.BottomCorner, [stroke]);
        var body = SKRect.Create(bubble.WorldPosition.X - bubble.Pivot.X * bubble.Size.X, bubble.WorldPosition.Y - bubble.Pivot.Y * bubble.Size.Y, bubble.Size.X, bubble.Size.Y);
        Assert.False(body.IntersectsWith(stroke), $"bubble {body} covers the stroke {stroke}");
        Assert.True(body.Top <= h / 2, "the bubble left the view");
    }

    static SKRect bodyOf(HintMessage bubble) =>
        SKRect.Create(bubble.WorldPosition.X - bubble.Pivot.X * bubble.Size.X, bubble.WorldPosition.Y - bubble.Pivot.Y * bubble.Size.Y, bubble.Size.X, bubble.Size.Y);

    /// <summary>Regions in the view's units (y up): a stroke under the point, and buttons where a first push would land.</summary>
    public static TheoryData<string, float, float, SKRect[]> Crowded => new()
    {
        // The stroke runs up from the point; the button sits just where "above the stroke" would put the bubble.
        { "a button above the stroke", -0.02f, -1f, [new SKRect(-0.3f, -1f, 0.3f, 1.5f), new SKRect(-1.2f, 1.5f, 0.6f, 2.3f)] },
        // The stroke fills the upper half: the bubble goes below it, where a button waits too.
        { "a stroke reaching the top, a button below it", 0.1f, 0.1f, [new SKRect(-0.5f, 0.5f, 0.5f, 4.9f), new SKRect(-0.9f, -0.4f, 0.9f, 0.4f)] },
        // Two buttons at the frame's upper corners, the stroke between them.
        { "buttons at both corners", 0.2f, 0.05f, [new SKRect(-0.1f, 0f, 0.4f, 1.2f), new SKRect(-1.6f, 1.2f, -1.0f, 1.8f), new SKRect(0.9f, 1.2f, 1.5f, 1.8f)] },
    };

    [Theory]
    [MemberData(nameof(Crowded))]
    public void A_bubble_keeps_clear_of_every_region_it_is_given(string what, float x, float y, SKRect[] regions)
    {
        using var host = new HeadlessHost();
        var bubble = open(host, new Vector2(x / host.Scene.Camera.ViewWidth, y / Camera.ViewHeight), HintMessage.FrameType.BottomCorner, regions);
        var body = bodyOf(bubble);
        foreach (var region in regions) Assert.False(body.IntersectsWith(region), $"{what}: bubble {body} covers {region}");
        float halfW = host.Scene.Camera.ViewWidth / 2, halfH = Camera.ViewHeight / 2;
        Assert.True(body.Left >= -halfW && body.Right <= halfW && body.Top >= -halfH && body.Bottom <= halfH, $"{what}: bubble {body} leaves the view");
    }
}
