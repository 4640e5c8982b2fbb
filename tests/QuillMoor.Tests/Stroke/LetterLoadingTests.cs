/*
 * Checks how LetterPathChecker turns a letter file and its stroke shapes into a chain of
 * StrokePathChecker objects placed in a frame. SetLetter does this at once. PrepareLetter spreads
 * the reading over scene steps and leaves the current letter alone until SetLetter takes the
 * result. Bad files refuse the whole letter, while bad references inside a good one only count as
 * absent, and both are logged. StrokeFixture supplies the letters, each made for one case, so a
 * change to its files can move the numbers expected here.
 */
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Stroke;

public class LetterLoadingTests
{
    [Fact]
    public void Placement_maps_the_design_box_onto_the_frame()
    {
        // yoko_line runs from (-3000, 0) to (3000, 0) in a ±5000 box; the frame is 4 wide at (10, 20).
        var letter = StrokeFixture.Letter("一", 4, new Vector2(10, 20));
        // A box 10000 wide on a frame 4 wide gives a scale of 4 / 10000 = 0.0004. The start is
        // then 10 - 3000 × 0.0004 = 8.8 and the end 10 + 1.2 = 11.2.
        var stroke = Assert.Single(letter.StrokePathCheckers);
        Assert.Equal(new Vector2(0.0004f, 0.0004f), letter.LetterScale);
        Assert.Equal(new Vector2(0.0004f, 0.0004f), stroke.StrokeScale);
        AssertNear(new Vector2(8.8f, 20), stroke.GetStartPos(false));
        AssertNear(new Vector2(11.2f, 20), stroke.GetEndPos(false));
        AssertNear(new Vector2(10, 20), stroke.GetMiddlePos(false));
    }

    [Fact]
    public void Only_the_size_of_the_corner_counts()
    {
        var positive = StrokeFixture.Letter("一");
        var negative = StrokeFixture.Letter("乚");
        Assert.Equal(positive.LetterScale, negative.LetterScale);
        // Equal scales alone would not show a mirrored stroke, so each centre point is compared as
        // well.
        for (int i = 0; i < positive.StrokePathCheckers[0].GetNumPathCenter(); i++)
            Assert.Equal(positive.StrokePathCheckers[0].GetPathCenter(i, false), negative.StrokePathCheckers[0].GetPathCenter(i, false));
    }

    [Theory]
    [InlineData(90, 1, 1, 0, 1)]
    [InlineData(180, 1, 1, -1, 0)]
    [InlineData(-90, 1, 1, 0, -1)]
    [InlineData(90, 2, 3, 0, 3)]   // rotation first, then the per-axis scale
    public void Rotation_is_applied_before_scale_and_offset(float rotation, float sx, float sy, float x, float y)
    {
        // Traced for 90 degrees and scale (2, 3): (1, 0) turns to (0, 1), scales to (0, 3) and
        // moves to (5, 8). Scaling first would end at (5, 7). Positive angles turn anticlockwise.
        var stroke = new StrokePathChecker();
        stroke.Load("s", new StrokePathData { Center = [new Vector2(1, 0)], Contour = [] });
        stroke.ApplyRotationScaleOffset(new Vector2(5, 5), new Vector2(sx, sy), rotation);
        AssertNear(new Vector2(x + 5, y + 5), stroke.GetPathCenter(0, false));
        Assert.Equal(new Vector2(sx, sy), stroke.StrokeScale);
    }

    [Fact]
    public void Entries_joined_to_their_predecessor_share_its_kaku()
    {
        // 亅: a vertical, its hook (connected), then a horizontal of its own.
        var letter = StrokeFixture.Letter("亅");
        // The first two entries are both kaku 0, and the horizontal is kaku 1.
        Assert.Equal([0, 0, 1], Enumerable.Range(0, 3).Select(letter.GetKakuIndexFromStrokeInex));
        Assert.True(letter.StrokePathCheckers[0].IsConnectedToNextStroke());
        Assert.False(letter.StrokePathCheckers[1].IsConnectedToNextStroke());
        // Prev and Next follow the order of the entries across kaku borders: entry 2 is a kaku of
        // its own and is still the Next of entry 1.
        Assert.Same(letter.StrokePathCheckers[0], letter.StrokePathCheckers[1].Prev);
        Assert.Same(letter.StrokePathCheckers[2], letter.StrokePathCheckers[1].Next);
    }

    [Fact]
    public void Reference_pairs_need_both_a_start_and_an_end_record()
    {
        // The second stroke of リ has both records, which is what the length test needs to find its
        // level.
        Assert.True(StrokeFixture.Letter("リ").StrokePathCheckers[1].HasLengthReference());
        // 二 has two "start" records and no "end" record.
        Assert.False(StrokeFixture.Letter("二").StrokePathCheckers[1].HasLengthReference());
        // Start and end borders are independent: 十 has both, while 丁 lacks the one at the end.
        var cross = StrokeFixture.Letter("十").StrokePathCheckers[1];
        Assert.True(cross.HasStartBorder() && cross.HasEndBorder());
        Assert.False(StrokeFixture.Letter("丁").StrokePathCheckers[1].HasEndBorder());
    }

    [Fact]
    public void Unknown_keys_and_missing_lists_are_harmless()
    {
        using var log = new LogCapture();
        var stroke = StrokeFixture.Letter("一").StrokePathCheckers[0];
        // A list missing from the file reads as empty and not as null, so callers can loop over it
        // without a check.
        Assert.Empty(stroke.AlignTo);
        Assert.False(stroke.HasLengthReference() || stroke.HasStartBorder() || stroke.HasEndBorder());
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("欠", "missing_shape")]
    [InlineData("少", "fewer than 5")]
    [InlineData("壊", "broken")]
    [InlineData("零", "no size")]
    [InlineData("不", "letter file")]
    [InlineData("無", "letter file")]
    public void A_letter_with_bad_files_is_refused_before_any_stroke_is_built(string kanji, string reason)
    {
        using var log = new LogCapture();
        // Built by hand and not through StrokeFixture.Letter, so that the result of SetLetter
        // itself can be checked.
        var letter = new LetterPathChecker { Resources = StrokeFixture.Resources, LetterFrame = new StrokeFixture.Frame(default, 4, kanji) };
        Assert.False(letter.SetLetter(kanji));
        // A refusal is all or nothing: a letter with one bad stroke file must not leave the good
        // strokes behind in the list or in the scene tree.
        Assert.Empty(letter.StrokePathCheckers);
        Assert.Empty(letter.Children);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains($"Letter {kanji} refused") && l.Message.Contains(reason));
        // The refused letter still answers questions without failing.
        Assert.False(letter.HasFinishedAllStrokes());
        // There is no current stroke to judge, so the answers are the neutral ones: not finished,
        // acceptable, no offset.
        Assert.Equal(ExtrusionAndLenJudgement.Ok, letter.IsExtrusionAcceptable(out _));
        Assert.Equal(Vector2.Zero, letter.GetRelocationOffsetForEndOfStroke());
    }

    [Fact]
    public void References_outside_the_earlier_entries_count_as_absent_and_are_logged_once()
    {
        using var log = new LogCapture();
        var letter = StrokeFixture.Letter("乱");
        Assert.False(letter.StrokePathCheckers[0].HasLengthReference());
        var second = letter.StrokePathCheckers[1];
        Assert.False(second.HasStartBorder());
        // The alignment entry itself stays in the list, and -1 marks its reference as absent. Code
        // that walks AlignTo has to expect that value.
        Assert.Equal(-1, Assert.Single(second.AlignTo).StrokeOffset);
        // All four bad references are gathered into one message per letter.
        Assert.Equal(1, log.Count("Letter 乱:"));
        Assert.Contains("4 stroke reference(s)", log.Messages.Single(m => m.StartsWith("Letter 乱:")));
    }

    [Fact]
    public void Setting_the_letter_again_rebuilds_it_instead_of_appending()
    {
        var letter = StrokeFixture.Letter("十");
        // Moves on from the first stroke, so that the index 0 expected below shows a real reset.
        letter.ProceedToNextStroke();
        Assert.True(letter.SetLetter("十"));
        Assert.Equal(2, letter.StrokePathCheckers.Count);
        // The old strokes have to leave the scene tree too. If they stayed, there would be four
        // children here.
        Assert.Equal(2, letter.Children.Count);
        Assert.Equal(0, letter.GetCurrentStrokeInex());
        Assert.Null(letter.StrokePathCheckers[0].Prev);
    }

    /// <summary>
    /// Preparation moves forward as the scene is stepped, so the letter has to be in a scene.
    /// </summary>
    static (Scene Scene, LetterPathChecker Letter) letterInScene()
    {
        var scene = new Scene();
        var letter = scene.Add(new LetterPathChecker { Resources = StrokeFixture.Resources, LetterFrame = new StrokeFixture.Frame(default, 4, ""), Marks = new RecordingMarks() });
        return (scene, letter);
    }

    [Fact]
    public void A_letter_prepared_over_frames_is_set_without_reading_again_and_as_if_set_at_once()
    {
        // Loaded before the log capture starts, so its own report on 乱 is not counted with the one
        // expected at the end.
        var atOnce = StrokeFixture.Letter("乱");
        using var log = new LogCapture();
        var (scene, letter) = letterInScene();
        Assert.True(letter.SetLetter("一"));
        letter.PrepareLetter("乱");
        // Half a second of frames, enough for the preparation to finish.
        for (int i = 0; i < 30; i++) scene.Step(1f / 60f);
        // Until it is set, the judge keeps the letter it had.
        Assert.Equal("yoko_line", Assert.Single(letter.StrokePathCheckers).StrokePathName);
        // From here on the loader points at an empty directory, so setting 乱 can succeed only with
        // what was prepared.
        letter.Resources = new ResourceLoader(Directory.CreateTempSubdirectory("qm-no-letters-").FullName);
        Assert.True(letter.SetLetter("乱"));
        Assert.Equal(atOnce.StrokePathCheckers.Count, letter.StrokePathCheckers.Count);
        Assert.Equal(letter.StrokePathCheckers.Count, letter.Children.Count);
        for (int s = 0; s < atOnce.StrokePathCheckers.Count; s++)
        {
            StrokePathChecker expected = atOnce.StrokePathCheckers[s], actual = letter.StrokePathCheckers[s];
            Assert.Equal(expected.StrokePathName, actual.StrokePathName);
            Assert.Equal(Enumerable.Range(0, expected.GetNumPathCenter()).Select(i => expected.GetPathCenter(i, false)),
                Enumerable.Range(0, actual.GetNumPathCenter()).Select(i => actual.GetPathCenter(i, false)));
            // The gates are compared by value, since the two letters hold separate objects.
            Assert.Equal(expected.Gates.Select(g => (g.P1, g.P2, g.PenWidth)), actual.Gates.Select(g => (g.P1, g.P2, g.PenWidth)));
            Assert.Equal(s == 0 ? null : letter.StrokePathCheckers[s - 1], actual.Prev);
            Assert.Equal(atOnce.GetKakuIndexFromStrokeInex(s), letter.GetKakuIndexFromStrokeInex(s));
        }
        // Its bad references are reported once, when it is set.
        Assert.Equal(1, log.Count("Letter 乱:"));
    }

    [Fact]
    public void Only_the_letter_prepared_is_taken_and_a_prepared_refusal_is_logged_once()
    {
        using var log = new LogCapture();
        var (scene, letter) = letterInScene();
        letter.PrepareLetter("欠");
        for (int i = 0; i < 10; i++) scene.Step(1f / 60f);
        // The refusal found while preparing is what SetLetter returns. Reading the files again
        // would log it a second time.
        Assert.False(letter.SetLetter("欠"));
        Assert.Equal(1, log.Count("Letter 欠 refused"));

        // One step in, another letter is asked for. 二 has two strokes and 亅 has three, so the
        // counts tell which letter was really set.
        letter.PrepareLetter("亅");
        scene.Step(1f / 60f);
        Assert.True(letter.SetLetter("二"));
        Assert.Equal(2, letter.StrokePathCheckers.Count);
        // 亅 can still be set afterwards, whether or not its preparation survived the change of
        // letter.
        Assert.True(letter.SetLetter("亅"));
        Assert.Equal(3, letter.StrokePathCheckers.Count);
    }

    [Theory]
    [InlineData("head", 0)]
    [InlineData("tail", 12)]
    [InlineData("middle", -1)]
    [InlineData("", -1)]
    public void A_ref_other_than_head_or_tail_is_the_zero_vector(string reference, int center_index)
    {
        var letter = StrokeFixture.Letter("一", 4, new Vector2(3, 3));
        var stroke = letter.StrokePathCheckers[0];
        // In the test data 0 is the first centre point and 12 the last, so the line has 13 of
        // them. -1 stands for no point.
        var expected = center_index < 0 ? Vector2.Zero : stroke.GetPathCenter(center_index, false);
        Assert.Equal(expected, letter.getRefPosFromStroke(0, reference, false));
        // From here a second source exists: getRefPosFromStroke reads the letter's own shape,
        // while getRefPosFromDrawnPath reads what the player drew. The drawn ends differ from the
        // shape's, so a mix-up would show.
        letter.DrawnPaths = [.. letter.DrawnPaths, StrokeFixture.Drawn(new Vector2(1, 1), new Vector2(2, 2))];
        var drawn = center_index < 0 ? Vector2.Zero : center_index == 0 ? new Vector2(1, 1) : new Vector2(2, 2);
        Assert.Equal(drawn, letter.getRefPosFromDrawnPath(0, reference));
    }

    /// <summary>
    /// Compares by distance because rotation and scaling leave rounding errors, so a rotated point
    /// is rarely exactly 0. It is internal because other stroke tests import it with using static.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
