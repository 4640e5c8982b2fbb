/*
 * Checks how the guidance marks (dots, line flashes, ghosts, tracers) and the correct circle
 * behave over time, using a scene that moves only when a test steps it, so every duration is
 * simulated and repeatable. The mark tests take a new scene and parent object from world(), attach
 * a mark under the parent or a stroke, start its animation and then step. They judge it by widths,
 * opacity, handler calls and the moment it is destroyed. Steps are 1 ms where a time is measured
 * and mostly 50 ms where animation steps are counted.
 */
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Tests.Stroke;
using QuillMoor.Ink;
using QuillMoor.Progress;
using QuillMoor.Sound;

namespace QuillMoor.Tests.Ink;

public class GuidanceMarkTests
{
    const float Ms = 0.001f;

    static (Scene scene, SceneObject parent) world()
    {
        var scene = new Scene();
        return (scene, scene.Add(new SceneObject("frame")));
    }

    /// <summary>
    /// The ghost tests count animation steps in frames of 0.05 s, so their expected numbers hold
    /// only for this frame length.
    /// </summary>
    static void stepFrames(Scene scene, int count)
    {
        for (int i = 0; i < count; i++) scene.Step(0.05f);
    }

    /// <summary>Seconds of stepping (at 1 ms) until the condition holds.</summary>
    static float secondsUntil(Scene scene, Func<bool> done, float max = 5)
    {
        // The condition is tested after each step, so the shortest answer is 1 ms and not 0.
        // Running out of time gives infinity, which fails a range or difference check instead of
        // hanging the test.
        for (int i = 1; i <= (int)(max / Ms); i++)
        {
            scene.Step(Ms);
            if (done()) return i * Ms;
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void AWrongStartDotSwellsShrinksCallsItsHandlerLateInTheShrinkAndGoes()
    {
        var (scene, parent) = world();
        float handlerAt = -1, elapsed = 0, widest = 0;
        var dot = InkStripShape.AttachInWorldSpace(new Dot(new Vector2(1, 2)), parent);
        // 0.6 is the full width and 0.3 the seconds for each half: full at 0.3 s, gone at 0.6 s.
        // The handler is due at about 0.51 s, some 0.2 s into the shrink.
        dot.SwellAndShrink(0.6f, 0.3f, true, false, () => handlerAt = elapsed);
        // The disc is a strip between two equal points, so it has no length and its size shows
        // only in its width.
        Assert.Equal([new Vector2(1, 2), new Vector2(1, 2)], dot.DiscStrip!.Positions);
        while (!dot.IsDestroyed && elapsed < 2)
        {
            // The handler runs inside the step, before elapsed is advanced, so handlerAt reads one
            // millisecond early; the range below has room for that.
            scene.Step(Ms);
            elapsed += Ms;
            if (!dot.IsDestroyed) widest = MathF.Max(widest, dot.DiscStrip.WidthAt(0));
        }
        Assert.InRange(handlerAt, 0.50f, 0.52f);
        Assert.InRange(elapsed, 0.59f, 0.61f);
        Assert.InRange(widest, 0.599f, 0.6f);
    }

    [Fact]
    public void APermanentDotPulsesUntilStoppedAndAStoppedDotGoesAtTheNextFrameWithoutItsHandler()
    {
        var (scene, parent) = world();
        var dot = InkStripShape.AttachInWorldSpace(new Dot(Vector2.Zero), parent);
        dot.SwellAndShrink(0.3f, 0.6f, true, true, null);
        var widths = new List<float>();
        // widths[i] is read after step i + 1, so index 599 is the width at 0.6 s. The 2.6 s cover
        // two whole pulses of 1.2 s and part of a third, so a dot that ended after one pulse would
        // be noticed.
        for (int i = 0; i < 2600; i++)
        {
            scene.Step(Ms);
            widths.Add(dot.DiscStrip!.WidthAt(0));
        }
        Assert.False(dot.IsDestroyed);
        // Full at 0.6 s, empty at 1.2 s, full again at 1.8 s.
        Assert.InRange(widths[599], 0.29f, 0.3f);
        Assert.InRange(widths[1199], 0f, 0.01f);
        Assert.InRange(widths[1799], 0.29f, 0.3f);

        bool called = false;
        var stopped = InkStripShape.AttachInWorldSpace(new Dot(Vector2.Zero), parent);
        stopped.SwellAndShrink(0.6f, 0.3f, true, false, () => called = true);
        // The stop comes at 0.1 s, during the swell and long before the handler's usual time near
        // 0.5 s, so a handler call here could only be caused by the stop.
        scene.Step(0.1f);
        stopped.StopSwellAndShrink();
        scene.Step(Ms);
        Assert.True(stopped.IsDestroyed);
        Assert.False(called);

        // The same stop, but before any frame has run the animation.
        var stoppedAtOnce = InkStripShape.AttachInWorldSpace(new Dot(Vector2.Zero), parent);
        stoppedAtOnce.SwellAndShrink(0.3f, 0.6f, true, true, null);
        stoppedAtOnce.StopSwellAndShrink();
        scene.Step(Ms);
        Assert.True(stoppedAtOnce.IsDestroyed);
    }

    [Fact]
    public void TheLineFlashGrowsInTenStepsHoldsAndShrinksInEleven()
    {
        var (scene, parent) = world();
        var line = InkStripShape.AttachInWorldSpace(new LineSegmentIndicator(), parent);
        line.ShowPath(new Vector2(0, 0), new Vector2(2, 0));
        var alphas = new List<float>();
        while (!line.IsDestroyed && alphas.Count < 100)
        {
            scene.Step(0.05f);
            // Rounding removes the float error that adds up over repeated steps of 0.05, so the
            // exact comparisons below can hold.
            if (!line.IsDestroyed) alphas.Add(MathF.Round(line.MainStrip!.StartColor.Alpha, 3));
        }
        // Ten steps up to 0.5, ten frames of hold, eleven steps down.
        Assert.Equal(0.05f, alphas[0]);
        Assert.Equal(0.5f, alphas[9]);
        Assert.Equal(Enumerable.Repeat(0.5f, 10), alphas.Skip(10).Take(10));
        Assert.Equal(0f, alphas[^1]);
        // 10 + 10 + 11 = 31. The line is destroyed in the 32nd step, which records no alpha, so
        // the last recorded value is the 0 that ends the shrink.
        Assert.Equal(31, alphas.Count);
    }

    [Fact]
    public void AGhostShownPermanentlyStaysAtFullWidthAndAHideTakesElevenSteps()
    {
        var (scene, parent) = world();
        var stroke = StrokeFixture.Stroke("0_yoko", StrokeFixture.Line(new Vector2(-1, 0), new Vector2(1, 0), 21));
        parent.AddChild(stroke);
        var ghost = InkStripShape.AttachInWorldSpace(new PathIndicator { StrokeToShow = stroke }, stroke);
        ghost.ShowPath(true);
        Assert.Equal(21, ghost.MainStrip!.PositionCount);

        stepFrames(scene, 10);
        // Each step changes the opacity by about 0.1, so ten steps end near 1; the upper bound
        // leaves room for one step more.
        Assert.InRange(ghost.CurrentOpacity, 0.99f, 1.11f);
        stepFrames(scene, 40);
        Assert.False(ghost.IsDestroyed);
        // Key 5 of the width curve is compared with gate 4: the two indexes are offset by one. The
        // value is half the pen width at that gate, scaled by the ghost's current relative width.
        Assert.Equal(0.5f * stroke.Gates[4].PenWidth * ghost.RelativeWidth, ghost.MainStrip.WidthCurve.Keys[5].Value, 4);

        ghost.HidePath();
        int steps = 0;
        while (!ghost.IsDestroyed && steps < 50) { scene.Step(0.05f); steps++; }
        Assert.Equal(12, steps);   // eleven steps, removed at the step after the last
    }

    [Fact]
    public void AGhostHiddenDuringItsFadeInShrinksFromWhereItIs()
    {
        var (scene, parent) = world();
        var stroke = parent.AddChild(StrokeFixture.Stroke("0_yoko", StrokeFixture.Line(new Vector2(-1, 0), new Vector2(1, 0), 11)));
        var ghost = InkStripShape.AttachInWorldSpace(new PathIndicator { StrokeToShow = stroke }, stroke);
        ghost.ShowPath(false);
        // Four of the ten fade-in steps leave the ghost at about 0.4 of its width. Losing 0.1 per
        // 0.05 s, it needs roughly 0.2 s to go, whereas a shrink from full width would take about
        // 0.5 s and miss the range below.
        stepFrames(scene, 4);
        ghost.HidePath();
        float before = ghost.RelativeWidth;
        scene.Step(0.05f);
        Assert.Equal(before - 0.1f, ghost.RelativeWidth, 4);
        Assert.InRange(secondsUntil(scene, () => ghost.IsDestroyed), 0.1f, 0.3f);

        var empty = InkStripShape.AttachInWorldSpace(new PathIndicator(), stroke);
        empty.ShowPath(false);
        empty.HidePath();
        scene.Step(0.05f);
        Assert.False(empty.IsDestroyed);   // nothing to show: it neither draws nor goes by itself
        Assert.Null(empty.MainStrip);
    }

    /// <summary>
    /// 60 points at 7 ms each make 0.42 s; a hook takes twice as long, 0.84 s.
    /// </summary>
    public static TheoryData<string, bool, float> TraceSpeeds => new()
    {
        { "60 centre points", false, 0.42f },
        { "a hook of 60 points goes at half speed", true, 0.84f },
    };

    [Theory]
    [MemberData(nameof(TraceSpeeds))]
    public void TheTracerRunsSevenMillisecondsPerCentrePoint(string why, bool hane, float seconds)
    {
        var (scene, parent) = world();
        var stroke = parent.AddChild(StrokeFixture.Stroke("0_yoko", StrokeFixture.Line(new Vector2(-2, 0), new Vector2(2, 0), 60)));
        stroke.IsStrokeHane = hane;
        bool finished = false;
        var tracer = (StrokeTracer)GuidanceMarks.Instance.TraceStroke(stroke, "StrokeTrailer", new Vector2(0, 1), false, () => finished = true);
        // The tolerance of 5 ms is smaller than the 7 ms of a single centre point, so a tracer
        // that is one point off fails.
        Assert.True(Math.Abs(secondsUntil(scene, () => finished) - seconds) < 0.005f, why);
        // The stroke ends at (2, 0) and the offset (0, 1) given to TraceStroke is added to it.
        Assert.Equal(new Vector2(2, 1), tracer.TraceParticle!.LocalPosition2);
        Assert.True(tracer.TraceParticle.StartSize > 0);
        // The finish handler does not mark the end of the tracer, which stays for about another
        // second before it is destroyed.
        Assert.InRange(secondsUntil(scene, () => tracer.IsDestroyed), 0.99f, 1.01f);
    }

    public static TheoryData<string, bool, bool, int> Chains => new()
    {
        // why, first stroke connected to the second, trace_next_stroke_too, strokes traced
        { "stops at a stroke that is not joined", false, false, 1 },
        { "runs on into a joined stroke and stops after it", true, false, 2 },
        { "with the flag, every later stroke", false, true, 3 },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void TheTracerFollowsJoinedStrokesOrAllLaterOnesAndCallsBackOnceAfterTheLast(string why, bool joined, bool all, int traced)
    {
        var (scene, parent) = world();
        var strokes = Enumerable.Range(0, 3).Select(i =>
            parent.AddChild(StrokeFixture.Stroke($"{i}_yoko", StrokeFixture.Line(new Vector2(-1, i), new Vector2(1, i), 20)))).ToArray();
        // Strokes are linked in both directions by hand. The joined flag sits on the later stroke
        // of a pair, and only strokes[1] can get it, so the joined case has to stop before
        // strokes[2].
        for (int i = 0; i < 2; i++) { strokes[i].Next = strokes[i + 1]; strokes[i + 1].Prev = strokes[i]; }
        strokes[1].isConnectedToPrevStroke = joined;
        int finished = 0;
        float finishedAt = 0;
        var tracer = (StrokeTracer)GuidanceMarks.Instance.TraceStroke(strokes[0], "StrokeTrailer", Vector2.Zero, all, () => finished++);
        finishedAt = secondsUntil(scene, () => finished > 0);
        // Time grows with the points of all traced strokes: two strokes of 20 points at 7 ms each
        // finish at 0.28 s.
        Assert.True(Math.Abs(finishedAt - traced * 20 * StrokeTracer.follow_speed) < 0.01f, why);
        Assert.Same(strokes[traced - 1], tracer.StrokeToFollow);
        Assert.Equal(traced, tracer.Children.OfType<ParticleEmitter>().Count());
        // Stepping on until the tracer is gone gives a second callback the chance to show up in
        // the count.
        secondsUntil(scene, () => tracer.IsDestroyed);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void MarksDrawInWorldSpaceUnderAMovedParentAndMoveWithItAfterwards()
    {
        var (scene, parent) = world();
        parent.LocalPosition = new Vector3(3, -1, 0);
        parent.SetUniformScale(2);
        // The point is a world position. Under a parent at (3, -1) with scale 2, a mark that took
        // it as local would appear at (5, 1).
        var dot = (Dot)GuidanceMarks.Instance.ShowDot(parent, "HeadPos", new Vector2(1, 1), 0.3f, 0.6f, true, false, null);
        Assert.Equal(new Vector2(1, 1), dot.DiscStrip!.TransformPoint(dot.Position));
        parent.LocalPosition = new Vector3(4, -1, 0);
        Assert.Equal(new Vector2(2, 1), dot.DiscStrip.TransformPoint(dot.Position));
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because a test
/// counts log lines.
/// </summary>
[Collection(QuillMoor.Tests.Questions.LoggingTestsCollection.Name)]
public class CorrectCircleTests
{
    [Fact]
    public void ShowPlaysTheChimeAndTheAnimationCallsTheHandlerOnceOrLogsItsAbsence()
    {
        var scene = new Scene();
        var world = new InkWorld();
        world.Settings.SetValue("SOUND", "ON");
        var player = new SilentSoundPlayer();
        var circle = scene.Add(new CorrectCircle { Sounds = new SoundEffectManager(world.Settings, new ParamTable(), ResourceLoader.Default, player) });
        int shown = 0;
        circle.OnCircleShownHandler = () => shown++;
        circle.Show();
        // 120 frames of 1/60 s are two seconds, enough for the animation to reach its end and call
        // the handler.
        for (int i = 0; i < 120; i++) scene.Step(1 / 60f);
        Assert.Equal(["Sounds/Correct"], player.Played.Select(p => p.Clip));
        Assert.Equal(1, shown);
        Assert.Equal(1f, circle.Ring.Progress, 1);

        using var log = new LogCapture();
        circle.OnCircleShownHandler = null;
        circle.Show();
        for (int i = 0; i < 120; i++) scene.Step(1 / 60f);
        Assert.Equal(1, log.Count("OnCircleShownHandler is null."));
    }

    /// <summary>
    /// The width is centred, so the side margin is (1 - width) / 2: 0.72 gives 0.14 and 0.86. The
    /// height stays 1 whatever the width, and the offset moves both anchors, so the upper one may
    /// pass 1.
    /// </summary>
    public static TheoryData<float, Vector2, Vector2, Vector2> Layouts => new()
    {
        { 0.9f, Vector2.Zero, new(0.05f, 0), new(0.95f, 1) },
        { 0.72f, new(0, 0.1f), new(0.14f, 0.1f), new(0.86f, 1.1f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void CentreOffsetSetsTheAnchors(float relativeWidth, Vector2 offset, Vector2 min, Vector2 max)
    {
        var circle = new CorrectCircle();
        circle.SetCenterOffset(relativeWidth, offset);
        Assert.True(Vector2.Distance(min, circle.AnchorMin) < 1e-5f && Vector2.Distance(max, circle.AnchorMax) < 1e-5f);
    }
}
