/*
 * Drives a PathDrawer inside a DriverWorld with pointer positions and checks what it decides:
 * whether a touch starts a stroke, what counts as a miss, and what a finished letter leaves in the
 * frame, panel, sounds and settings. Tests either call HandleMouseInput directly, one position per
 * call, or let a DriverPen write a whole line and report a PenOutcome. The two flags of
 * HandleMouseInput serve as pen down and pen lifted; a touch must be closed with (false, true)
 * before the next one can be judged. Every test builds its own world, so misses and drawn paths do
 * not carry over.
 */
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Tests.Stroke;
using QuillMoor.Ink;
using QuillMoor.Stroke;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Driver;

/// <summary>The input driver fed pointer positions frame by frame, as the letter frame gives them.</summary>
public class PathDrawerTests
{
    /// <summary>
    /// Tests that call Step to let the traced answer or its hint play out must pass withScene; the
    /// others only need the verdicts.
    /// </summary>
    static DriverWorld fixtureLetter(string kanji, string difficulty = "DIFFICULTY_HARD", bool withScene = false) =>
        new(kanji, difficulty, withScene, letters: StrokeFixture.Resources);

    /// <summary>
    /// Measured from the start of whichever stroke is due now, so it remains a miss after earlier
    /// strokes have been accepted or moved.
    /// </summary>
    static Vector2 farAway(DriverWorld world) => world.Checker.GetCurrentStartPos() + new Vector2(40, 40);

    /// <summary>A tap that lands far from every start: a miss.</summary>
    static void missAtStart(DriverWorld world)
    {
        // Press and release are both needed: a refused touch is ignored until the pen lifts, so
        // without the second call several misses in a row would count as one.
        world.Drawer.HandleMouseInput(farAway(world), true, false);
        world.Drawer.HandleMouseInput(farAway(world), false, true);
    }

    /// <summary>
    /// Gives the centre line of a single entry, shifted to where the stroke currently lies. For a
    /// chain this stops before the connected entry, whereas ReferenceTouches.NextKakuLine runs
    /// through the hook as well.
    /// </summary>
    static List<Vector2> entryLine(LetterPathChecker checker, int entry)
    {
        var stroke = checker.StrokePathCheckers[entry];
        return Enumerable.Range(0, stroke.GetNumPathCenter()).Select(k => stroke.GetPathCenter(k, true) + stroke.RelocationOffset).ToList();
    }

    // The raw tolerance is 0.15 w / (1 - ratio): 0.3 w on hard, about 0.45 w on medium, 0.75 w on easy.
    [Theory]
    [InlineData("DIFFICULTY_HARD", 0.5f)]
    [InlineData("DIFFICULTY_MEDIUM", 0.67f)]
    [InlineData("DIFFICULTY_EASY", 0.8f)]
    public void A_touch_starts_a_stroke_only_within_the_tolerance_of_its_difficulty(string difficulty, float ratio)
    {
        // The driver pulls a touch towards the start and leaves (1 - ratio) of its distance, so
        // the 0.15 w limit on the pulled point is divided by that share. On easy, a touch 0.7 w
        // away is left 0.14 w away and still counts.
        float tolerance(DriverWorld w) => 0.15f * w.Frame.FrameWidth / (1 - ratio);

        var inside = fixtureLetter("一", difficulty, withScene: true);
        Assert.Equal(ratio, inside.Drawer.StartPosAdjustRatio);
        var start = inside.Checker.GetCurrentStartPos();
        // The factors 0.97 here and 1.03 below straddle the limit closely: on hard they put the
        // touch 0.291 w and 0.309 w from the start.
        inside.Drawer.HandleMouseInput(start + new Vector2(0, 0.97f * tolerance(inside)), true, false);
        Assert.True(inside.Drawer.IsDrawing);
        Assert.Equal(0, inside.Drawer.MissedScore);
        Assert.False(inside.Panel.ButtonsEnabled);

        var outside = fixtureLetter("一", difficulty, withScene: true);
        // The start read from the first world is reused, which holds because both worlds are built
        // from the same letter and difficulty.
        outside.Drawer.HandleMouseInput(start + new Vector2(0, 1.03f * tolerance(outside)), true, false);
        Assert.False(outside.Drawer.IsDrawing);
        Assert.Equal(1, outside.Drawer.MissedScore);
        Assert.Equal(["Missed"], outside.SoundsPlayed);
        var stroke = outside.Checker.StrokePathCheckers[0];
        Assert.NotNull(stroke.FindChild("HeadIndicator"));
        // The dot swells, then the correct stroke is traced from it.
        bool traced = false;
        // Looks after each frame and stops at the first sight of the trailer, so the test does not
        // depend on the exact frame at which the dot gives way to the trace.
        for (int i = 0; i < 180 && !traced; i++)
        {
            outside.Step();
            traced = stroke.FindChild("StrokeTrailer") != null;
        }
        Assert.True(traced);
    }

    [Fact]
    public void A_touch_refused_at_its_start_is_ignored_until_it_is_released()
    {
        var world = fixtureLetter("一");
        var start = world.Checker.GetCurrentStartPos();
        world.Drawer.HandleMouseInput(farAway(world), true, false);
        // Both positions would be good starts, but the pen has not been lifted since the refused
        // touch, so neither starts a stroke nor adds a second miss.
        world.Drawer.HandleMouseInput(start, true, false);
        world.Drawer.HandleMouseInput(start + new Vector2(0.5f, 0), true, false);
        Assert.False(world.Drawer.IsDrawing);
        Assert.Equal(1, world.Drawer.MissedScore);

        // Lifting the pen ends the refused touch; the same position that was ignored above is then
        // accepted.
        world.Drawer.HandleMouseInput(start, false, true);
        world.Drawer.HandleMouseInput(start, true, false);
        Assert.True(world.Drawer.IsDrawing);
    }

    [Fact]
    public void Motions_shorter_than_the_threshold_are_neither_logged_nor_tested_against_the_gates()
    {
        var world = fixtureLetter("一");
        var start = world.Checker.GetCurrentStartPos();
        world.Drawer.HandleMouseInput(start, true, false);
        var from = world.Drawer.PrevDrawnPos;
        // Pulled by half the distance to the start, a raw motion of 0.04 moves the logged point 0.04.
        world.Drawer.HandleMouseInput(start + new Vector2(0.04f, 0), true, false);
        // The one logged position is the touch itself; the short motion added none.
        Assert.Single(world.Drawer.MousePosLog);
        Assert.Equal(from, world.Drawer.PrevDrawnPos);

        // This motion is past the threshold, so the log grows to two, the drawn position moves on
        // and the path receives its first ink.
        world.Drawer.HandleMouseInput(start + new Vector2(0.3f, 0), true, false);
        Assert.Equal(2, world.Drawer.MousePosLog.Count);
        Assert.NotEqual(from, world.Drawer.PrevDrawnPos);
        Assert.True(world.Drawer.DrawnPaths[0].GetNumPoints() > 0);
    }

    [Fact]
    public void The_release_point_crosses_the_gates_a_last_short_motion_reaches()
    {
        var world = fixtureLetter("一");
        var stroke = world.Checker.StrokePathCheckers[0];
        var start = world.Checker.GetCurrentStartPos();
        // Goal gates are the last ones in the list, so this index is the first of them: with 10
        // gates of which 2 are goals, it would be gate 8.
        var goal = stroke.Gates[stroke.Gates.Count - stroke.NumGoalGates].GetCenter();
        var along = Vector2.Normalize(goal - start);
        // The walk stops 0.02 before the gate's centre, so the goal is not yet reached when the
        // last position has been handled.
        var points = ReferenceTouches.Walk([start, goal - 0.02f * along], 0.06f);
        foreach (var p in points) world.Drawer.HandleMouseInput(p, true, false);
        Assert.False(world.Checker.HasReachedGoalZoneOfCurrentStroke());

        // The last motion, 0.04 long, is too short to be logged; lifting the pen there still reaches the goal.
        world.Drawer.HandleMouseInput(goal + 0.02f * along, false, true);
        Assert.Equal(0, world.Drawer.MissedScore);
        // The letter has a single stroke, so reaching the goal on release also finishes the
        // letter.
        Assert.Single(world.Drawn);
    }

    [Fact]
    public void Lifting_before_the_hook_of_a_chain_is_a_miss_answered_with_the_hook_hint_after_the_trace()
    {
        var world = fixtureLetter("亅", withScene: true);
        // Only the vertical is written and then the pen lifts, which leaves the connected hook
        // entry of the chain undone.
        var outcome = new DriverPen(world.Drawer).WriteLine(entryLine(world.Checker, 0));
        Assert.Equal(PenOutcome.ChainUnfinished, outcome);
        // The whole chain is taken back: the vertical's ink is gone and the first entry is due
        // again.
        Assert.Empty(world.Drawer.DrawnPaths);
        Assert.Equal(0, world.Checker.GetCurrentStrokeInex());
        Assert.DoesNotContain("HANE_IS_NEEDED_HERE", world.Panel.HintKeys);

        // Runs three seconds of frames, 180 at 1/60 s, for the trace to finish; the hint must be
        // absent before this and present once after it.
        world.Step(1f / 60f, 180);
        var hint = Assert.Single(world.Panel.Hints, h => h.Key == "HANE_IS_NEEDED_HERE");
        Assert.Equal(HintMessage.FrameType.BottomCorner, hint.Type);
    }

    [Fact]
    public void Lifting_before_a_skippable_entry_accepts_the_stroke_and_puts_a_placeholder_in_its_place()
    {
        var world = fixtureLetter("亍");
        var pen = new DriverPen(world.Drawer);
        Assert.Equal(PenOutcome.Accepted, pen.WriteLine(entryLine(world.Checker, 0)));
        // One written line advances the index by two, because the skippable entry after it is
        // passed over too.
        Assert.Equal(2, world.Checker.GetCurrentStrokeInex());
        // The placeholder keeps one drawn path per entry passed, and it holds points of its own,
        // as the next assertion requires.
        Assert.Equal(["DrawnPath", PathDrawer.DUMMY_PATH_NAME], world.Drawer.DrawnPaths.Select(p => p.Name));
        Assert.True(world.Drawer.DrawnPaths[1].GetNumPoints() > 0);

        Assert.Equal(PenOutcome.Accepted, pen.WriteNext());
        Assert.Equal(["亍"], world.Drawn);
        Assert.Equal(0, world.Drawer.MissedScore);
    }

    [Fact]
    public void Running_on_past_the_end_of_a_stroke_erases_it_and_shows_the_end_without_a_miss()
    {
        var world = fixtureLetter("一");
        // The written line needs at least two points, since its last two give the direction in
        // which it is prolonged.
        var line = ReferenceTouches.NextKakuLine(world.Checker);
        // The gates run on past the tail (extended gates); this goes past them too.
        var beyond = line[^1] + Vector2.Normalize(line[^1] - line[^2]) * 3 * world.Frame.FrameWidth;
        Assert.Equal(PenOutcome.LeftThePath, new DriverPen(world.Drawer).WriteLine([.. line, beyond]));
        // The ink is erased as for a stroke that left its path, yet no miss is counted; compare
        // the next test, where leaving mid-stroke costs one.
        Assert.Equal(0, world.Drawer.MissedScore);
        Assert.Empty(world.Drawer.DrawnPaths);
        Assert.NotNull(world.Checker.StrokePathCheckers[0].FindChild("EndIndicator"));
        Assert.True(world.Panel.ButtonsEnabled);
    }

    [Fact]
    public void Leaving_the_path_mid_stroke_is_a_miss_and_the_next_touch_starts_afresh()
    {
        // The touch turns from the vertical into its hook, then runs off sideways.
        var world = fixtureLetter("亅");
        var pen = new DriverPen(world.Drawer);
        var line = ReferenceTouches.NextKakuLine(world.Checker);
        // One frame width sideways from the end of the hook.
        var off = line[^1] + new Vector2(world.Frame.FrameWidth, 0);
        Assert.Equal(PenOutcome.LeftThePath, pen.WriteLine([.. line, off]));
        Assert.Equal(1, world.Drawer.MissedScore);
        Assert.Empty(world.Drawer.DrawnPaths);
        Assert.Equal(0, world.Checker.GetCurrentStrokeInex());

        // WriteThrough gives null when nothing was refused on the way to the end of the letter.
        Assert.Null(pen.WriteThrough());
        Assert.Equal(["亅"], world.Drawn);
        // The vertical begins a new path of its own, and the hook is joined to it.
        Assert.False(world.Drawer.DrawnPaths[0].IsConnectedToPrevPath);
        Assert.True(world.Drawer.DrawnPaths[1].IsConnectedToPrevPath);
    }

    // Weak score: 0 for no miss, 1 for one or two, 2 for three to five, 3 for six or more.
    [Theory]
    [InlineData("DIFFICULTY_HARD", 0, false, true, 0)]
    [InlineData("DIFFICULTY_HARD", 1, false, false, 1)]
    [InlineData("DIFFICULTY_HARD", 1, true, false, 1)]
    [InlineData("DIFFICULTY_MEDIUM", 2, false, true, 1)]
    [InlineData("DIFFICULTY_MEDIUM", 3, false, false, 2)]
    [InlineData("DIFFICULTY_EASY", 4, false, true, 2)]
    [InlineData("DIFFICULTY_EASY", 5, false, false, 2)]
    [InlineData("DIFFICULTY_EASY", 6, false, false, 3)]
    public void The_misses_of_a_letter_decide_its_star_its_flash_and_its_weak_score(
        string difficulty, int misses, bool training, bool perfect, int weakScore)
    {
        // All misses fall on the first stroke, before anything is written; the letter itself is
        // then written without a fault, so only the number of misses varies.
        var world = new DriverWorld("二", difficulty, training: training, letters: StrokeFixture.Resources);
        for (int i = 0; i < misses; i++) missAtStart(world);
        Assert.Null(new DriverPen(world.Drawer).WriteThrough());

        Assert.Equal(["二"], world.Drawn);
        // The rows bracket the limit of each difficulty: one miss already costs the star on hard,
        // two are still allowed on medium and four on easy. Training softens the flash but not
        // this result.
        Assert.Equal(perfect, world.Drawer.HasPerfectlyAnswered);
        Assert.Equal(perfect, world.Frame.IsMasteredStarEarned());
        Assert.Equal(perfect, world.Panel.IsRewardImageEnabled);
        // The weak score follows the number of misses alone, not the difficulty: 3 on medium and 5
        // on easy both give 2.
        Assert.Equal(weakScore, world.Settings.GetKanjiWeakScore("二"));
        // A counted stroke flashes green, or black once the misses passed the limit (not in training).
        var flash = perfect || training ? "CorrectShort" : "Click1";
        // Only the last sound matters here, because the misses have played theirs before it.
        Assert.Equal(flash, world.SoundsPlayed.Last());
    }

    [Fact]
    public void The_hint_button_is_offered_on_the_third_miss_in_a_row_and_from_the_seventh_miss_on()
    {
        var world = new DriverWorld("三");
        var pen = new DriverPen(world.Drawer);
        var offered = new List<int>();
        // Notes the running total of suggestions after each miss, so the place where the list
        // grows shows which miss triggered one.
        void miss()
        {
            missAtStart(world);
            offered.Add(world.Panel.HintSuggestions);
        }
        miss(); miss(); miss();
        Assert.Equal(PenOutcome.Accepted, pen.WriteNext());
        miss(); miss();
        Assert.Equal(PenOutcome.Accepted, pen.WriteNext());
        miss(); miss();
        // Misses 1 to 3 are in a row, so the third offers the hint. The accepted strokes restart
        // the run, so misses 4 to 6 offer nothing; the seventh is only second in its run but
        // reaches the total of seven.
        Assert.Equal([0, 0, 1, 1, 1, 1, 2], offered);
        Assert.Equal(2, world.Drawer.ContinuousMissCount);
    }

    [Fact]
    public void Erasing_the_letter_keeps_its_misses_and_starts_it_again()
    {
        var world = fixtureLetter("二");
        var pen = new DriverPen(world.Drawer);
        missAtStart(world);
        Assert.Equal(PenOutcome.Accepted, pen.WriteNext());
        // Clears the ink and returns to the first entry but leaves MissedScore alone, so on hard
        // the earlier miss still costs the star below.
        world.Drawer.ResetAllDraw();
        Assert.Empty(world.Drawer.DrawnPaths);
        Assert.Equal(0, world.Checker.GetCurrentStrokeInex());
        Assert.Equal(1, world.Drawer.MissedScore);

        Assert.Null(pen.WriteThrough());
        Assert.False(world.Drawer.HasPerfectlyAnswered);
        Assert.Equal(1, world.Settings.GetKanjiWeakScore("二"));
    }

    [Fact]
    public void A_letter_finished_with_nobody_listening_is_logged_and_its_result_still_recorded()
    {
        var world = fixtureLetter("一");
        world.Drawer.OnLetterDrawnHandler = null;
        // Capture has to begin before the letter is written, since the messages come while its
        // last stroke is being accepted.
        using var log = new LogCapture();
        Assert.Null(new DriverPen(world.Drawer).WriteThrough());
        Assert.True(log.Contains("OnLetterEndedHandler is null."));
        Assert.True(log.Contains("missedScore:0"));
        Assert.True(world.Drawer.HasPerfectlyAnswered);
    }

    [Fact]
    public void The_radical_glows_and_is_named_when_its_last_stroke_is_written()
    {
        var world = new DriverWorld("休", bushuDisplay: true);
        var radical = world.Checker.Bushu!.GetBushu("休")!;
        // Stroke numbers in the radical's entries count from 1, so the loop below writes all
        // strokes up to, but not including, the radical's last.
        int lastKaku = radical.KakuEntries.Max(e => e.k);
        var pen = new DriverPen(world.Drawer);
        for (int kaku = 1; kaku < lastKaku; kaku++) Assert.Equal(PenOutcome.Accepted, pen.WriteNext());
        // Guards the order: the sound must come with the radical's last stroke and not with an
        // earlier one.
        Assert.DoesNotContain("CorrectMiddle", world.SoundsPlayed);

        Assert.Equal(PenOutcome.Accepted, pen.WriteNext());
        Assert.Contains("CorrectMiddle", world.SoundsPlayed);
        var hint = Assert.Single(world.Panel.Hints);
        // The hint's key is the radical itself rather than a message name, and it is shown in the
        // centre.
        Assert.Equal((radical.Bushu, HintMessage.FrameType.Center), (hint.Key, hint.Type));
    }

    [Fact]
    public void Writing_out_of_order_points_to_where_the_next_stroke_starts()
    {
        var world = fixtureLetter("十");
        // Landing beyond the second stroke's head, seen from the first's: even pulled halfway back, it is nearer the second.
        var first = world.Checker.GetCurrentStartPos();
        var secondHead = world.Checker.StrokePathCheckers[1].GetStartPos(true);
        // With d the distance between the two heads, the touch lies 1.5 d from the first. Pulled
        // halfway back it is 0.75 d from the first and 0.25 d from the second.
        var touch = secondHead + 0.5f * (secondHead - first);
        Assert.Equal(PenOutcome.StartRefused, new DriverPen(world.Drawer).Write([touch]));
        var hint = Assert.Single(world.Panel.Hints);
        Assert.Equal("NEXT_STROKE_IS_HERE", hint.Key);
        // The hint points at the start of the stroke still due, which the refused touch has not
        // changed.
        Assert.Equal(world.Frame.ConvertToScreenRelativePos(world.Checker.GetCurrentStartPos()), hint.Position);
    }
}
