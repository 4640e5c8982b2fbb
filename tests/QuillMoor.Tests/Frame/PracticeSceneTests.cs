/*
 * Drives the practice screen through its scene name, with pointer and key input sent in world
 * coordinates and time advanced by stepping the host. Most tests start from open, take the current
 * frame's LetterPathChecker, ask ReferenceTouches for the line of the next stroke and play it with
 * DragWorld or with single press, move and release calls. The checker's state selects that line,
 * so it must be asked for again after every stroke. The tests then look at the judged strokes, the
 * replacement of the frame after a finished letter, the drawing order, the layout after a resize
 * and the saved progress.
 */
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Progress;
using QuillMoor.Scenes;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Frame;

/// <summary>The practice screen in the headless host, written with a scripted mouse.</summary>
[Collection(QuillMoor.Tests.Progress.SingletonCollection.Name)]
public class PracticeSceneTests
{
    /// <summary>
    /// Steps one second before returning, because the frame has to be ready for writing before any
    /// input is sent. The host is handed over undisposed; callers bind it to a using variable,
    /// which keeps it alive until the test ends.
    /// </summary>
    static (HeadlessHost Host, PracticeScene Screen) open(string name)
    {
        var host = new HeadlessHost();
        SceneCatalog.Find(name)!.Build(host.Scene);
        var screen = host.Scene.Root.FindChildOfType<PracticeScene>()!;
        host.StepSeconds(1f);
        return (host, screen);
    }

    [Fact]
    public void Ink_grows_in_the_frame_that_receives_the_pointer_motion()
    {
        var (host, screen) = open("practice:川");
        using var _ = host;
        var frame = screen.Frame!;
        Assert.True(frame.IsDrawingEnabled);
        var line = ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(frame.LetterPathChecker!), 0.1f);
        host.PressWorld(line[0]);
        host.Step();
        int lagging = 0;
        for (int i = 1; i < line.Count; i++)
        {
            // The count is taken before the motion and compared after exactly one step, so ink
            // that arrives a frame late counts as lagging.
            int before = frame.PathDrawer!.DrawnPaths[0].GetNumPoints();
            host.MoveWorld(line[i]);
            host.Step();
            if (frame.PathDrawer.DrawnPaths[0].GetNumPoints() == before) lagging++;
        }
        // Gates are 0.1 to 0.2 apart: a motion of 0.1 may fall between two, never two in a row.
        Assert.True(lagging < line.Count / 2, $"{lagging} of {line.Count} motions showed no new ink");
        host.ReleaseWorld(line[^1]);
        host.Step();
        // The release is what completes the stroke: the index moves from 0 to 1.
        Assert.Equal(1, frame.LetterPathChecker!.GetCurrentKakuIndex());
    }

    [Theory]
    [InlineData("川")]
    [InlineData("九")] // a bend and a hook: reading only the frame's last point would cut them
    [InlineData("永")]
    public void Strokes_that_come_whole_within_one_slow_frame_are_judged_as_written(string letter)
    {
        var (host, screen) = open("practice:" + letter);
        using var _ = host;
        var frame = screen.Frame!;
        var checker = frame.LetterPathChecker!;
        while (!checker.HasFinishedAllStrokes())
        {
            // Remembered because a refused stroke leaves the index unchanged. The assertion below
            // then fails at once, where the loop would otherwise repeat the same stroke without
            // end.
            int before = checker.GetCurrentKakuIndex();
            var line = ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(checker), 0.03f);
            // Press, every motion and the release reach the game before its next frame.
            host.PressWorld(line[0]);
            foreach (var p in line.Skip(1)) host.MoveWorld(p);
            host.ReleaseWorld(line[^1]);
            host.Step();
            // After the last stroke the first alternative decides, so nothing is demanded of the
            // index once the letter is complete.
            Assert.True(checker.HasFinishedAllStrokes() || checker.GetCurrentKakuIndex() == before + 1, $"stroke {before + 1} of {letter} was not taken");
        }
        Assert.Equal(0, frame.PathDrawer!.MissedScore);
    }

    [Fact]
    public void A_letter_written_to_the_end_shows_the_correct_circle_and_comes_back_empty()
    {
        var (host, screen) = open("practice:川");
        using var _ = host;
        var first = screen.Frame!;
        // 川 has three strokes, hence three passes.
        for (int kaku = 0; kaku < 3; kaku++)
            host.DragWorld(ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(first.LetterPathChecker!), 0.06f));
        Assert.True(first.LetterPathChecker!.HasFinishedAllStrokes());
        Assert.True(screen.Circle!.Animator.IsPlaying);
        host.StepSeconds(3f);
        // The letter comes back in a new frame object, so a reference held from before still
        // points at the finished one.
        Assert.NotSame(first, screen.Frame);
        Assert.True(screen.Frame!.IsDrawingEnabled);
        Assert.Equal(0, screen.Frame.PathDrawer!.GetNumDrawnPaths());
    }

    [Fact]
    public void A_finished_letter_shrinks_as_one_picture_and_draws_itself_again_at_rest()
    {
        var (host, screen) = open("practice:川");
        using var _ = host;
        var frame = screen.Frame!;
        for (int kaku = 0; kaku < 3; kaku++)
            host.DragWorld(ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(frame.LetterPathChecker!), 0.06f));
        // The list is fixed here, while the letter is still at full size, so that the same strips
        // can be followed through the shrinking. Inactive strips are left out because they would
        // not be drawn in any case.
        var ink = frame.PathDrawer!.DrawnPaths.SelectMany(p => p.Descendants().OfType<LineStrip>()).Where(s => s.ActiveInHierarchy).ToList();
        while (frame.IsDrawingEnabled || frame.LocalScale.X == 1f) host.Step();
        // The loop stops at the first frame in which drawing is off and the scale has left 1. One
        // more step lands inside the shrinking.
        host.Step();
        // The flash strips of the finished letter are gone by now.
        ink.RemoveAll(strip => strip.IsDestroyed);
        // Assert.All passes on an empty list, so this keeps the checks below from succeeding
        // without any strip.
        Assert.NotEmpty(ink);
        Assert.All(ink, strip => Assert.NotNull(strip.HeldBy));
        host.Draw();
        // While held, the strips are missing from the draw order themselves; whatever holds them
        // is drawn in their place.
        Assert.DoesNotContain(host.Renderer.LastDrawOrder, d => ink.Contains(d));
        host.StepSeconds(0.6f);
        // At rest the scale has reached its final value and the strips are released to draw on
        // their own again.
        Assert.Equal(frame.PlateModeScale, frame.LocalScale.X);
        Assert.All(ink, strip => Assert.Null(strip.HeldBy));
    }

    [Fact]
    public void A_bubble_on_a_corner_is_drawn_over_the_corner_buttons()
    {
        var (host, screen) = open("practice:川");
        using var _ = host;
        screen.ShowHintMessage("GOOD_JOB", screen.Frame!.TopRightCornerPos, HintMessage.FrameType.Center);
        host.Step();
        host.Draw();
        var order = host.Renderer.LastDrawOrder.ToList();
        // Compares the bubble's first drawn part with the last drawn part of any button, so the
        // whole bubble must come later. If no bubble was drawn the index is -1 and the final
        // assertion fails.
        var bubble = order.FindIndex(d => d.IsDescendantOf(host.Scene.Root.Descendants().OfType<HintMessage>().Single()));
        // Button parts are recognised as children or grandchildren of a UiButton.
        var lastButtonPart = order.FindLastIndex(d => d.Parent is UiButton || d.Parent?.Parent is UiButton);
        Assert.True(lastButtonPart >= 0, "no corner button was drawn");
        Assert.True(bubble > lastButtonPart, $"bubble drawn at {bubble}, a corner button part at {lastButtonPart}");
    }

    /// <summary>The frame and its corner buttons as a screen freshly opened at the window's size lays them out.</summary>
    static (float Width, Vector2 Centre, Vector2 HintButton) layout(PracticeScene screen)
    {
        var hint = screen.Descendants().OfType<UiButton>().Single(b => b.Name == "HintButton");
        var centre = screen.Frame!.DrawingModePosition;
        return (screen.Frame.FrameWidth, new Vector2(centre.X, centre.Y), hint.AnchoredPosition);
    }

    [Theory]
    [InlineData(720, 1280, 1280, 720)]    // turned to landscape: the frame grows
    [InlineData(1280, 800, 600, 1280)]    // narrowed: the frame must shrink to fit
    public void A_resized_window_lays_the_frame_out_for_its_new_size(int width, int height, int new_width, int new_height)
    {
        // The expected layout is measured on a second host opened at the new size, so the test
        // holds no layout numbers of its own.
        using var fresh = new HeadlessHost(new_width, new_height);
        SceneCatalog.Find("practice:川")!.Build(fresh.Scene);
        fresh.StepSeconds(1f);
        var expected = layout(fresh.Scene.Root.FindChildOfType<PracticeScene>()!);

        using var host = new HeadlessHost(width, height);
        SceneCatalog.Find("practice:川")!.Build(host.Scene);
        var screen = host.Scene.Root.FindChildOfType<PracticeScene>()!;
        host.StepSeconds(1f);
        // One stroke is written first, so the index would be 1 if the resize kept the letter; the
        // 0 checked at the end shows that it began anew.
        host.DragWorld(ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(screen.Frame!.LetterPathChecker!), 0.06f));
        host.Scene.Camera.Resize(new_width, new_height);
        host.StepSeconds(1.5f);

        // The tuples are compared without tolerance: the resized screen must arrive at the same
        // floats as the fresh one.
        Assert.Equal(expected, layout(screen));
        Assert.True(screen.Frame!.FrameWidth < host.Scene.Camera.ViewWidth);
        Assert.True(screen.Frame.IsDrawingEnabled);
        Assert.Equal(0, screen.Frame.LetterPathChecker!.GetCurrentKakuIndex());   // the letter being written starts over
    }

    [Fact]
    public void A_letter_being_answered_keeps_its_frame_and_the_next_try_fits_the_new_size()
    {
        var (host, screen) = open("practice:川");
        using var _ = host;
        var answered = screen.Frame!;
        for (int kaku = 0; kaku < 3; kaku++)
            host.DragWorld(ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(answered.LetterPathChecker!), 0.06f));
        // The resize comes after the last stroke, while the screen is still responding to the
        // finished letter. Half a second later the old frame must still be there; only its
        // successor takes the new view width.
        host.Scene.Camera.Resize(1280, 720);
        host.StepSeconds(0.5f);
        Assert.Same(answered, screen.Frame);
        Assert.False(answered.IsDestroyed);
        host.StepSeconds(3f);
        Assert.NotSame(answered, screen.Frame);
        Assert.Equal(host.Scene.Camera.ViewWidth, screen.Frame!.ScreenWidth);
        Assert.True(screen.Frame.IsDrawingEnabled);
    }

    [Theory]
    [InlineData("practice", PracticeScene.DefaultLetter)]
    [InlineData("practice:木", "木")]
    [InlineData("practice:xyz", PracticeScene.DefaultLetter)]
    public void The_scene_name_chooses_the_kanji(string name, string letter)
    {
        var (host, screen) = open(name);
        using var _ = host;
        Assert.Equal(letter, screen.Letter);
        Assert.Equal(letter, screen.Frame!.LetterToDraw);
    }

    [Fact]
    public void Stars_and_pens_of_the_practice_screen_stay_out_of_the_players_save()
    {
        // Created before the screen opens, so the snapshot shows the save as it was. Each key is
        // read both as a number and as a text, so a change in either form is noticed.
        var world = new QuillMoor.Tests.Progress.ProgressTestWorld();
        var saved = world.Store.KeysWithPrefix("").ToDictionary(k => k, k => (world.Store.GetInt(k), world.Store.GetString(k)));
        var (host, screen) = open("practice:川");
        using var _ = host;
        var frame = screen.Frame!;
        for (int kaku = 0; kaku < 3; kaku++)
            host.DragWorld(ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(frame.LetterPathChecker!), 0.06f));
        host.StepSeconds(3f);
        // A step between key down and key up gives the screen one frame in which the key is held.
        host.KeyDown(Key.P);
        host.Step();
        host.KeyUp(Key.P);
        host.Step();

        Assert.Equal(1, SettingManager.Instance.GetTotalStars());   // earned, on the screen's own settings
        Assert.NotSame(world.Settings, SettingManager.Instance);
        // Added and removed keys fail this comparison just as changed values do.
        Assert.Equal(saved, world.Store.KeysWithPrefix("").ToDictionary(k => k, k => (world.Store.GetInt(k), world.Store.GetString(k))));
    }
}
