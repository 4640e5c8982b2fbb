/*
 * Drives a scene by hand with fixed time steps, so that transitions, scheduled calls and routines
 * can be checked frame by frame without a real clock. Nothing is expected to move on between calls
 * to Step. The tests count callbacks or collect marks in local variables that the callbacks
 * capture, then compare them with the number of steps taken.
 */
using QuillMoor.Engine;

namespace QuillMoor.Tests.Engine;

public class TimingTests
{
    [Fact]
    public void TransitionEndsAtFirstStepStartingPastOne()
    {
        var scene = new Scene();
        var obj = scene.Add(new SceneObject("t"));
        var blends = new List<float>();
        int doneAtFrame = -1;
        // Declared outside the loop because the end callback captures the variable and reads the
        // frame that is current when it runs.
        int frame = 0;
        obj.StartTransition(0.1f, smooth: false, blends.Add, () => doneAtFrame = frame);
        // Runs on to frame 10 to show that nothing follows the end: a further blend would lengthen
        // the list, and a second end call would overwrite the 4.
        for (frame = 1; frame <= 10; frame++) scene.Step(0.04f);
        // t: 0.4, 0.8, 1.2 -> blends 0.4, 0.8, 1; the fourth step starts with t > 1 and ends it.
        Assert.Equal(new[] { 0.4f, 0.8f, 1f }, blends.Select(b => MathF.Round(b, 4)));
        Assert.Equal(4, doneAtFrame);
    }

    [Fact]
    public void CancelledScheduledCallNeverRuns()
    {
        var scene = new Scene();
        var obj = scene.Add(new SceneObject());
        int a = 0, b = 0;
        obj.Schedule("A", 0.1f, () => a++);
        obj.Schedule("B", 0.1f, () => b++);
        scene.Step(0.05f);
        obj.CancelScheduled("A");
        Assert.False(obj.IsScheduled("A"));
        Assert.True(obj.IsScheduled("B"));
        // 0.05 + 0.06 = 0.11 s passes the 0.1 s delay. B runs, and being a single call it is then
        // no longer scheduled.
        scene.Step(0.06f);
        Assert.Equal((0, 1), (a, b));
        Assert.False(obj.IsScheduled("B"));
    }

    [Fact]
    public void RoutineWaitsScaledSecondsAndDestroyEndsIt()
    {
        var scene = new Scene();
        var parent = scene.Add(new SceneObject("p"));
        var child = parent.AddChild(new SceneObject("c"));
        var marks = new List<string>();
        // Each part runs up to its next yield, so the marks show how far the routine has come
        // after a given step.
        IEnumerator<object?> Body()
        {
            marks.Add("start");
            yield return Wait.Seconds(0.25f);
            marks.Add("after wait");
            yield return null;
            marks.Add("next frame");
            yield return Wait.Seconds(10f);
            marks.Add("never");
        }
        child.StartRoutine(Body());
        // The wait counts from the frame after the yield: 0.25 s have passed at the fourth frame.
        scene.Step(0.1f);
        Assert.Equal(["start"], marks);
        scene.Step(0.1f);
        scene.Step(0.1f);
        Assert.Equal(["start"], marks);
        scene.Step(0.1f);
        Assert.Equal(["start", "after wait"], marks);
        scene.Step(0.1f);
        Assert.Equal(["start", "after wait", "next frame"], marks);
        // Destroys the parent, not the routine's own object, to show that the end reaches children
        // and their routines.
        parent.Destroy();
        Assert.True(child.IsDestroyed);
        // 200 steps of 0.1 s make 20 s, twice the remaining wait, so a routine that was still
        // alive would have left its mark.
        for (int i = 0; i < 200; i++) scene.Step(0.1f);
        Assert.DoesNotContain("never", marks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARoutineMayDestroyItsOwnObject(bool endsRightAfter)
    {
        var scene = new Scene();
        var obj = scene.Add(new SceneObject("o"));
        var other = scene.Add(new SceneObject("other"));
        int otherSteps = 0;
        // Destroys its object from inside the running routine, in the second step. It then either
        // ends at once or yields once more on behalf of an object that is gone.
        IEnumerator<object?> Fade()
        {
            yield return null;
            obj.Destroy();
            if (endsRightAfter) yield break;
            yield return null;
        }
        IEnumerator<object?> Count()
        {
            while (true)
            {
                otherSteps++;
                yield return null;
            }
        }
        obj.StartRoutine(Fade());
        other.StartRoutine(Count());
        for (int i = 0; i < 4; i++) scene.Step(0.1f);
        Assert.True(obj.IsDestroyed);
        // One count per step, four in all: the other object, added after the destroyed one, is
        // neither skipped nor stepped twice when its neighbour goes.
        Assert.Equal(4, otherSteps);
    }
}
