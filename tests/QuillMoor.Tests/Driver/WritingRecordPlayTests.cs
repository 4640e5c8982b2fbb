/*
 * Plays letters with deliberate mistakes through a real PathDrawer and reads the results back from
 * the settings, the raw store and the PlayerReport. Each verdict travels from StrokeJudged through
 * StrokeRefusal.From to RecordStrokeRefusal, while a finished letter reaches RecordLetterFinished
 * through OnLetterDrawnHandler. Both connections must be made before writing begins, or the
 * mistakes and letters are not recorded. The last test covers pen time instead, with a scene and
 * pointer presses.
 */
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Progress;
using QuillMoor.Stroke;
using QuillMoor.Tests.Stroke;

namespace QuillMoor.Tests.Driver;

/// <summary>Known letters written with known mistakes: the records hold each refusal, and the report shows what the store holds.</summary>
public class WritingRecordPlayTests
{
    static DriverWorld recording(string kanji)
    {
        var world = new DriverWorld(kanji, letters: StrokeFixture.Resources);
        recordInto(world.Drawer, world.Settings, kanji);
        world.Drawer.OnLetterDrawnHandler = world.Settings.RecordLetterFinished;
        return world;
    }

    /// <summary>As the question screen does: each verdict that is a miss goes to the records.</summary>
    static void recordInto(PathDrawer drawer, SettingManager settings, string kanji) =>
        drawer.StrokeJudged += verdict =>
        {
            // From gives null for a verdict that is not a miss, so accepted strokes and turns
            // leave no record.
            if (StrokeRefusal.From(verdict) is { } refusal) settings.RecordStrokeRefusal(kanji, refusal);
        };

    /// <summary>
    /// Keeps at least two points even for a very short line, because a single point has no
    /// direction to write in.
    /// </summary>
    static List<Vector2> firstHalf(List<Vector2> line) => line.Take(Math.Max(2, line.Count / 2)).ToList();

    [Fact]
    public void Each_refused_stroke_is_recorded_with_its_reason_and_the_report_reads_the_same_figures()
    {
        // 十: a touch at the second stroke's head, then the first stroke stopped halfway, then written whole.
        var ten = recording("十");
        var pen = new DriverPen(ten.Drawer);
        var first = ten.Checker.GetCurrentStartPos();
        var secondHead = ten.Checker.StrokePathCheckers[1].GetStartPos(true);
        // Lands beyond the second head on the line from the first, so that even after the pull it
        // is nearer to stroke 2 and is recorded as a start there.
        Assert.Equal(PenOutcome.StartRefused, pen.Write([secondHead + 0.5f * (secondHead - first)]));
        Assert.Equal(PenOutcome.GoalMissed, pen.WriteLine(firstHalf(pen.NextLine())));
        // The same mistake is made twice on purpose, to show that it is stored as one entry with a
        // count of 2.
        Assert.Equal(PenOutcome.GoalMissed, pen.WriteLine(firstHalf(pen.NextLine())));
        Assert.Null(pen.WriteThrough());

        // 二 on the same store: the second stroke begun at its far end, then both written.
        var two = new DriverWorld("二", letters: StrokeFixture.Resources);
        // A second manager over the first world's store, so both letters end up in the same day's
        // records and in one report.
        var settings = new SettingManager(ten.Store, new FixedClock(new DateTime(2026, 4, 1)), ResourceLoader.Default, new ParamTable(), Language.Jp)
        {
            // Only the first grade has letters, which leaves a single grade line in the report.
            GradeLetters = grade => grade == Grade.First ? "一二十" : "",
        };
        // The driver must use the shared settings too, otherwise it would go on with those its own
        // world was built with.
        two.Drawer.Settings = settings;
        recordInto(two.Drawer, settings, "二");
        two.Drawer.OnLetterDrawnHandler = settings.RecordLetterFinished;
        var pen2 = new DriverPen(two.Drawer);
        Assert.Equal(PenOutcome.Accepted, pen2.WriteNext());
        var backwards = pen2.NextLine();
        backwards.Reverse();
        Assert.Equal(PenOutcome.StartRefused, pen2.WriteLine(backwards));
        Assert.Null(pen2.WriteThrough());

        // Each entry reads letter, stroke counted from 1, reason, the other stroke involved (0 for
        // none) and how often. So stroke 1 of 十 was once started at stroke 2 and twice left too
        // short.
        Assert.Equal("十,1,WrongStart,2,1;十,1,TooShort,0,2;二,2,WrongDirection,0,1", ten.Store.GetString("P_1_DAY20260401_MISTAKES"));
        Assert.Equal(2, ten.Store.GetInt("P_1_DAY20260401_LETTERS"));

        var report = PlayerReport.Build(settings, "P_1");
        Assert.Equal(2, report.ThisDay.Letters);
        Assert.Equal(1, report.Streak);
        var weak = report.Weak.ToDictionary(w => w.Kanji);
        // Three refusals are 1 wrong start plus 2 too short, and the more frequent reason is
        // reported as the usual one.
        Assert.Equal((3, new StrokeRefusal(1, RefusalReason.TooShort)), (weak["十"].Refusals, weak["十"].UsualMistake));
        Assert.Equal((1, new StrokeRefusal(2, RefusalReason.WrongDirection)), (weak["二"].Refusals, weak["二"].UsualMistake));
        Assert.Equal(["二", "十"], report.PlayedNotMastered.Order());
        Assert.Equal("starts stroke 1 where stroke 2 begins", MistakeWords.Describe(new StrokeRefusal(1, RefusalReason.WrongStart, 2), englishMenu()));
        Assert.Equal(settings.GetKanjiWeakScore("十"), weak["十"].WeakScore);
        // None of the three letters 一二十 is mastered: two were finished with misses and 一 was not
        // played.
        Assert.Equal(new GradeMastery(Grade.First, 0, 3), Assert.Single(report.Grades));
    }

    [Theory]
    [InlineData("三")]
    [InlineData("川")]
    public void Writing_the_second_stroke_first_is_recorded_as_written_before_the_first(string kanji)
    {
        var world = new DriverWorld(kanji);
        recordInto(world.Drawer, world.Settings, kanji);
        // The index counts from 0, so 1 is the second stroke, written while the first is still
        // due.
        Assert.NotEqual(PenOutcome.Accepted, new DriverPen(world.Drawer).WriteLine(ReferenceTouches.KakuLineFrom(world.Checker, 1)));
        var recorded = Assert.Single(world.Settings.GetWritingDay("P_1", world.Settings.Today).Mistakes);
        // The refusal is filed under the stroke that was due, 1, and names the one actually
        // written, 2.
        Assert.Equal(new StrokeRefusal(1, RefusalReason.WrongOrder, 2), recorded.Refusal);
        Assert.Equal("writes stroke 2 before stroke 1", MistakeWords.Describe(recorded.Refusal, englishMenu()));
    }

    static MenuStringManager englishMenu() => new(ResourceLoader.Default) { currentLanguage = Language.En };

    [Fact]
    public void Pen_time_counts_while_the_pen_is_down_on_the_frame_and_not_while_it_is_up_or_elsewhere()
    {
        var world = new DriverWorld("十", withScene: true, letters: StrokeFixture.Resources);
        var scene = world.Scene!;
        // The pointer works in screen coordinates, so the frame's position is taken through the
        // camera first.
        var onFrame = Vector2.Transform(new Vector2(world.Frame.LocalPosition.X, world.Frame.LocalPosition.Y), scene.Camera.WorldToScreenMatrix);
        // Each frame lasts 0.1 s, so 20 frames stand for two seconds.
        void frames(int n) { for (int i = 0; i < n; i++) { world.Step(0.1f); scene.Pointer.BeginFrame(); } }

        scene.Pointer.Press(onFrame, PointerDevice.Mouse);
        frames(20);
        scene.Pointer.Release(onFrame, PointerDevice.Mouse);
        frames(50);
        scene.Pointer.Press(new Vector2(1, 1), PointerDevice.Mouse);
        frames(30);
        scene.Pointer.Release(new Vector2(1, 1), PointerDevice.Mouse);
        frames(2);

        // Only the first 20 frames count. The 5 s with the pen up and the 3 s in the screen's
        // corner would each overshoot the 0.15 s margin, which allows about one frame of slack.
        Assert.Equal(2.0, world.Settings.GetWritingDay("P_1", world.Settings.Today).Writing.TotalSeconds, 0.15);
    }
}
