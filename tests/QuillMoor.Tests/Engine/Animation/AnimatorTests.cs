/*
 * Steps a Scene by chosen frame lengths and checks how an Animator fires clip events, writes its
 * tracks to the target and moves between states. Make builds the half-second "Appear" clip on a
 * target that rests at (1, 2, 0), with handlers that log an event's name and frame number. A test
 * plays a state or sets a trigger first and then steps the scene, because events are delivered by
 * the steps. The loop and trigger test builds its own scene and does without the fixture.
 */
using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor.Tests.Engine.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Position keys are offsets from the rest position: the key (0, -5) puts the target at (1, -3,
    /// 0), and the zero key brings it back to (1, 2, 0). The last event sits at 0.5, exactly on the
    /// clip's end, so it is lost if the clip finishes before its events are looked at.
    /// </summary>
    static (Scene Scene, SceneObject Target, Animator Animator, List<string> Log) Make()
    {
        var scene = new Scene();
        var target = scene.Add(new SceneObject("Dialog") { LocalPosition = new Vector3(1, 2, 0) });
        var animator = Animator.On(target);
        var log = new List<string>();
        animator.AddClip(new AnimationClip("Appear")
            .PositionAt(0, new Vector2(0, -5)).PositionAt(0.5f, Vector2.Zero, Ease.OutQuad)
            .ScaleAt(0, 0.5f).ScaleAt(0.5f, 1f)
            .OpacityAt(0, 0).OpacityAt(0.25f, 1)
            .EventAt(0, "begin").EventAt(0.2f, "mid").EventAt(0.5f, "OnDialogOpened"));
        // FrameCount is read when the event fires, not here. The foreach variable is new in each
        // pass, so every handler keeps its own name.
        foreach (var name in new[] { "begin", "mid", "OnDialogOpened" })
            animator.SetEventHandler(name, () => log.Add($"{name}@{scene.Time.FrameCount}"));
        return (scene, target, animator, log);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.1f)]
    [InlineData(0.2f)]   // lands exactly on the events
    [InlineData(0.7f)]   // one frame past the whole clip
    public void EventsFireOnceEachAtTheFirstFrameThatReachesThem(float frame)
    {
        var (scene, _, animator, log) = Make();
        animator.Play("Appear");
        // At the shortest frame, 0.01, the hundred steps cover about 1 s, twice the clip, so an
        // event that fired again after the end would show in the log.
        for (int i = 0; i < 100; i++) scene.Step(frame);
        Assert.Equal(["begin", "mid", "OnDialogOpened"], log.Select(l => l.Split('@')[0]));
        // Single throws when an event is missing or logged twice, so reading the frame number also
        // checks the count.
        int FrameOf(string e) => int.Parse(log.Single(l => l.StartsWith(e + "@")).Split('@')[1]);
        Assert.Equal(1, FrameOf("begin"));
        Assert.Equal(FirstFrameReaching(0.2f, frame), FrameOf("mid"));
        Assert.Equal(FirstFrameReaching(0.5f, frame), FrameOf("OnDialogOpened"));
    }

    /// <summary>The frame whose accumulated time (in floats, as the clock adds it) first reaches the moment.</summary>
    static int FirstFrameReaching(float moment, float frame)
    {
        // Adds frame by frame instead of dividing, since rounding in the float sum can move the
        // crossing by a frame. With frame 0.7 the first sum already passes both 0.2 and 0.5, so
        // the result is 1 for both. The frame must be positive or the loop does not end.
        float t = 0;
        for (int n = 1; ; n++)
        {
            t += frame;
            if (t >= moment) return n;
        }
    }

    [Fact]
    public void TracksTweenFromTheRestPositionAndTheCompletionRunsOnce()
    {
        var (scene, target, animator, _) = Make();
        int completed = 0;
        var finished = new List<string>();
        animator.CompletedHandler = finished.Add;
        animator.Play("Appear", () => completed++);
        // Applied at once, before the first frame: no flash of the old state.
        Assert.Equal(new Vector3(1, -3, 0), target.LocalPosition);
        Assert.Equal(0f, target.Opacity);

        // Half of the 0.5 s position and scale tracks, and exactly the last opacity key at 0.25.
        scene.Step(0.25f);
        Assert.Equal(1f, target.LocalPosition.X);
        // The ease given with the later key shapes the way to it: a quarter of the offset is left,
        // 2 - 1.25 = 0.75.
        Assert.Equal(2 - 5 * (1 - 0.75f), target.LocalPosition.Y, 4); // OutQuad at t = 0.5 is 0.75
        Assert.Equal(0.75f, target.LocalScale.X, 4);
        Assert.Equal(1f, target.Opacity, 4);
        Assert.Equal("Appear", animator.CurrentStateName);
        Assert.True(animator.IsPlaying);

        // Clip time is now 0.55, past the end; the second step would expose a completion that runs
        // again.
        scene.Step(0.3f);
        scene.Step(0.3f);
        Assert.Equal(new Vector3(1, 2, 0), target.LocalPosition);
        Assert.False(animator.IsPlaying);
        Assert.Equal(1, completed);
        Assert.Equal(["Appear"], finished);
    }

    [Fact]
    public void TriggersStartTheirStateAndLoopsFireEveryPass()
    {
        var scene = new Scene();
        var star = scene.Add(new SceneObject("Star"));
        var animator = Animator.On(star)
            .AddClip(new AnimationClip("Idle") { Loop = true, Length = 1 }.EventAt(0.5f, "tick").ScaleAt(0, 1).ScaleAt(0.5f, 2).ScaleAt(1, 1))
            .AddClip(new AnimationClip("Hide").OpacityAt(0, 1).OpacityAt(0.1f, 0))
            .AddTrigger("hide", "Hide");
        int ticks = 0;
        animator.SetEventHandler("tick", () => ticks++);
        Assert.True(animator.SetTrigger("Idle")); // no mapping: the state of the same name
        // 3.4 s of a 1 s loop: ticks fall at 0.5, 1.5 and 2.5, and the next is due at 3.5.
        for (int i = 0; i < 34; i++) scene.Step(0.1f);
        Assert.Equal(3, ticks);
        Assert.True(animator.IsPlaying);

        animator.SetTrigger("hide");
        Assert.Equal("Hide", animator.CurrentStateName);
        // This step would carry "Idle" to 3.6 s, past its tick at 3.5, so an unchanged count shows
        // that the loop stopped when "Hide" began.
        scene.Step(0.2f);
        Assert.Equal(0f, star.Opacity);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void AHandlerThatStartsAnotherStateEndsTheFirstOnesEventsAndAMissingStateIsLogged()
    {
        var (scene, _, animator, log) = Make();
        animator.AddClip(new AnimationClip("Disappear").OpacityAt(0, 1).OpacityAt(0.1f, 0));
        // Replaces the handler Make registered for "begin", which is why the log holds the bare
        // name without a frame number.
        animator.SetEventHandler("begin", () => { log.Add("begin"); animator.Play("Disappear"); });
        animator.Play("Appear");
        // One step past all three event times: "mid" and "OnDialogOpened" are due in the same
        // frame, and must be given up once the first handler has switched states.
        scene.Step(0.6f);
        Assert.Equal(["begin"], log);
        Assert.Equal("Disappear", animator.CurrentStateName);

        using var capture = new LogCapture();
        Assert.False(animator.Play("Wiggle"));
        Assert.True(capture.Contains("Animation state not found: Wiggle"));
        Assert.Equal("Disappear", animator.CurrentStateName);
    }
}
