/*
 * Checks the letter frame in a DriverWorld, mostly by calling HandleInput with points in view
 * units and reading the frame, the drawer and the checker afterwards. Layout and touch tests need
 * no time to pass; the mode shifts and morphs advance only when the world or its scene is stepped,
 * at 1/60 second a step. Drawing must be enabled for a touch to reach the drawer, and a mode shift
 * switches that off until the frame has arrived. The expected layout numbers hold for the default
 * phone view.
 */
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Tests.Driver;
using QuillMoor.Tests.Stroke;
using QuillMoor.Stroke;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Frame;

/// <summary>The letter frame's layout, its input step and zones, its modes and its morph chain.</summary>
public class LetterFrameTests
{
    static DriverWorld world(string kanji = "一", RecordingPanel? panel = null, bool withScene = false, bool training = false) =>
        new(kanji, withScene: withScene, training: training, panel: panel, letters: StrokeFixture.Resources);

    [Fact]
    public void The_phone_layout_fits_the_frame_between_the_sentence_and_the_banner()
    {
        // View 5.625 x 10, upper contents 0.3, banner 0.16: the height bound 4.71 is below the width bound 4.78.
        var w = world();
        // Positions given as shares are of the view's width for X and of its height for Y, so the
        // two need different divisors below.
        Assert.Equal(5.625f, w.Frame.ScreenWidth, 4);
        Assert.Equal(4.71f, w.Frame.FrameWidth, 3);
        // The centre's height as a share of the view. Half the frame is 4.71 / 10 / 2 = 0.2355,
        // which puts the top edge at 0.158: the view's top 0.5, less 0.3 for the upper contents,
        // less the gap of 0.14 * 0.3 = 0.042.
        float y0 = -0.0775f;
        Assert.Equal(10 * y0, w.Frame.DrawingModePosition.Y, 3);
        Assert.Equal(new Vector2(4.71f / 5.625f / 2, y0 + 0.2355f), w.Frame.TopRightCornerPos);
        var circle = w.Panel.CorrectCircleLayout!.Value;
        Assert.Equal((0.9f * w.Frame.FrameRelativeWidth, 0f), (circle.RelativeWidth, circle.X));
        Assert.Equal(y0, circle.Y, 4);
        // Six guide lines of 24 dashes; the card is 1.07 of the frame, its shadow a fifth as dark.
        Assert.Equal(144, w.Frame.GuideLines.DashCount);
        Assert.Equal(1.07f * w.Frame.FrameWidth, w.Frame.FrameBackground!.LocalScale.X * w.Frame.FrameBackground.Size.X, 4);
    }

    [Fact]
    public void The_third_and_fourth_touch_downs_and_every_fifth_after_suggest_leaving_pen_only_mode()
    {
        var w = world();
        var seen = new List<int>();
        for (int touch = 1; touch <= 15; touch++)
        {
            // Lowered before each touch, so that a flag left from an earlier touch isn't taken for
            // a new one.
            w.Frame.IsContinuousTouchDetected = false;
            // The point lies far outside the frame, so no stroke begins. The second call with true
            // is the same finger still down and must not count, which is why 15 touches give a
            // count of 15 and not 30.
            w.Frame.HandleInput(true, new Vector2(40, 40));
            w.Frame.HandleInput(true, new Vector2(40, 40));
            w.Frame.HandleInput(false, new Vector2(40, 40));
            if (w.Frame.IsContinuousTouchDetected) seen.Add(touch);
        }
        // The third and fourth, then every fifth counted from the fourth: 4 + 5 = 9 and 9 + 5 =
        // 14.
        Assert.Equal([3, 4, 9, 14], seen);
        Assert.Equal(15, w.Frame.TouchDetectionCount);
    }

    [Fact]
    public void While_drawing_is_disabled_touches_are_neither_counted_nor_passed_on()
    {
        var w = world();
        // The same point is touched twice, once disabled and once enabled, so only the switch can
        // explain the difference.
        var start = w.Checker.GetCurrentStartPos();
        w.Frame.DisableDrawing();
        w.Frame.HandleInput(true, start);
        Assert.Equal(0, w.Frame.TouchDetectionCount);
        Assert.False(w.Drawer.IsDrawing);

        w.Frame.EnableDrawing();
        w.Frame.HandleInput(true, start);
        Assert.Equal(1, w.Frame.TouchDetectionCount);
        Assert.True(w.Drawer.IsDrawing);
    }

    // Corners relative to the frame centre, in halves of the side; the button radius is 0.15 F / 2 here.
    [Theory]
    [InlineData(-1f, 1f, false, true)]    // erase corner, always
    [InlineData(1f, 1f, false, true)]     // hint corner, always
    [InlineData(1f, -1f, false, false)]   // pen corner while the pen button is hidden
    [InlineData(1f, -1f, true, true)]     // pen corner while it shows
    [InlineData(-1f, -1f, true, false)]   // no button there
    public void A_touch_near_a_corner_button_never_reaches_the_driver(float cx, float cy, bool penButtonShowing, bool blocked)
    {
        // The panel gives the button size as a share of the view's width, so 0.15 of the frame's
        // side is multiplied by 4.71 / 5.625.
        var w = world("一", new RecordingPanel { RelativeSizeOfbuttonsOnFrame = 0.15f * 4.71f / 5.625f, IsPenButtonShowing = penButtonShowing });
        float half = w.Frame.FrameWidth / 2;
        var centre = new Vector2(w.Frame.LocalPosition.X, w.Frame.LocalPosition.Y);
        // The point lies 0.2 inwards from the corner on both axes, about 0.28 away in all, which
        // is within the button radius of 0.15 * 4.71 / 2 = 0.35.
        var nearCorner = centre + new Vector2(cx, cy) * half - new Vector2(cx, cy) * 0.2f;
        Assert.Equal(blocked, w.Frame.IsCloseToButton(nearCorner));
    }

    [Fact]
    public void The_draggable_zone_reaches_further_down_and_sideways_than_up()
    {
        var w = world();
        float f = w.Frame.FrameWidth;
        var c = new Vector2(w.Frame.LocalPosition.X, w.Frame.LocalPosition.Y);
        // Upwards it reaches the question sentence: the layout leaves 0.14 u of the view height between them.
        float gap = 0.14f * w.Panel.UpperContentsHeightRatio * w.Frame.ScreenHeight;
        Assert.True(gap > 0.05f * f);
        Assert.True(w.Frame.IsInDraggableZone(c + new Vector2(0, 0.5f * f + 0.05f * f)));
        Assert.True(w.Frame.IsInDraggableZone(c + new Vector2(0, 0.5f * f + 0.98f * gap)));
        Assert.False(w.Frame.IsInDraggableZone(c + new Vector2(0, 0.5f * f + 1.02f * gap)));
        // Sideways and downwards the limit lies between 0.64 and 0.66 of the side from the centre,
        // and a corner within both limits counts as inside.
        Assert.True(w.Frame.IsInDraggableZone(c + new Vector2(0.64f * f, -0.64f * f)));
        Assert.False(w.Frame.IsInDraggableZone(c + new Vector2(0.66f * f, 0)));
        Assert.False(w.Frame.IsInDraggableZone(c + new Vector2(0, -0.66f * f)));
    }

    [Fact]
    public void Leaving_the_zone_mid_stroke_ends_the_stroke_as_a_release()
    {
        var w = world();
        // Walks the stroke in small steps with no release at the end, so the drawer is still
        // drawing afterwards.
        var line = ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(w.Checker), 0.02f);
        foreach (var p in line) w.Frame.HandleInput(true, p);
        Assert.True(w.Drawer.IsDrawing);
        // The touch is still down, but far above the zone. The stroke must be ended and judged as
        // if the finger had lifted, so the one-stroke letter counts as drawn.
        w.Frame.HandleInput(true, new Vector2(0, 40));
        Assert.False(w.Drawer.IsDrawing);
        Assert.Equal(["一"], w.Drawn);
    }

    [Fact]
    public void A_one_off_hint_costs_a_miss_and_a_permanent_one_does_not()
    {
        var w = world("二", withScene: true);
        w.Frame.ShowHint(true);
        Assert.Equal(0, w.Drawer.MissedScore);
        // Each stroke shows its path as a child node, which HideHint must clear before the one-off
        // hint is asked for.
        Assert.All(w.Checker.StrokePathCheckers, s => Assert.NotNull(s.FindChild("PathIndicator")));
        w.Frame.HideHint();

        w.Frame.ShowHint(false);
        Assert.Equal(1, w.Drawer.MissedScore);
    }

    [Fact]
    public void Plate_mode_hides_the_dashes_disables_drawing_and_keeps_the_dashes_at_least_minimal_width()
    {
        var w = world(withScene: true);
        w.Frame.ShiftToPlateMode(0.56f);
        Assert.False(w.Frame.IsDrawingEnabled);
        int stowed = 0;
        w.Frame.OnFrameStowedHandler = () => stowed++;
        // 40 steps are 0.67 seconds, enough to complete a shift of 0.56, and the handler must have
        // been called just once by then.
        w.Step(1f / 60f, 40);
        Assert.Equal(1, stowed);
        Assert.Equal(w.Frame.PlateModeScale, w.Frame.LocalScale.X, 4);
        Assert.Equal(w.Frame.PlateModePosition, w.Frame.LocalPosition);
        Assert.False(w.Frame.GuideLines.ActiveSelf);
        Assert.Equal(0.8f, w.Frame.FrameLineOpacity, 4);
        Assert.Equal(0, w.Frame.BackgroundOpacity, 4);
        // The check is only worth something if the scale is below 0.2; at that size the dashes
        // stop thinning with the frame and stay at a fifth of their base width.
        Assert.True(w.Frame.PlateModeScale < 0.2f);
        Assert.Equal(w.Frame.DashBaseWidth * 0.2f, w.Frame.GuideLines.Width, 5);
    }

    [Fact]
    public void Arriving_in_drawing_mode_enables_drawing_and_sets_the_letter_built_on_the_way()
    {
        var w = world(withScene: true);
        w.Frame.SetPlateMode();
        int shown = 0;
        w.Frame.OnFrameShownHandler = () => shown++;
        w.Frame.ShiftToDrawingMode(0.8f);
        // The question screen names the letter just after the motion starts.
        w.Frame.SetLetter("二");
        // 0.67 seconds into a shift of 0.8: still moving, so drawing stays off and the checker
        // keeps the single stroke of 一.
        w.Step(1f / 60f, 40);
        Assert.False(w.Frame.IsDrawingEnabled);
        // The guide lines keep their open width while the frame grows; the judge still has its old letter.
        Assert.Equal(w.Frame.DashBaseWidth, w.Frame.GuideLines.Width, 5);
        Assert.Single(w.Checker.StrokePathCheckers);
        // Built on the way: arriving reads no files.
        w.Checker.Resources = new ResourceLoader(Directory.CreateTempSubdirectory("qm-no-letters-").FullName);
        // 20 more steps make 1 second in all, past the arrival. The resources now point to an
        // empty folder, so the two strokes of 二 can only come from the letter built earlier.
        w.Step(1f / 60f, 20);
        Assert.True(w.Frame.IsDrawingEnabled);
        Assert.Equal(1, shown);
        Assert.Equal(0.2f, w.Frame.FrameLineOpacity, 4);
        Assert.Equal(1, w.Frame.BackgroundOpacity, 4);
        Assert.Equal(2, w.Checker.StrokePathCheckers.Count);
    }

    [Fact]
    public void A_chain_of_three_frames_morphs_the_first_into_the_second_then_the_second_into_the_third()
    {
        // Three frames of one scene, each with its own written letter, the third written lower.
        var scene = new Scene();
        var frames = Enumerable.Range(0, 3).Select(_ => world("一", withScene: false, training: true)).ToList();
        // One scene holds the frames, so a single Step moves the whole chain together.
        foreach (var f in frames) scene.Add(f.Frame);
        for (int i = 0; i < 3; i++)
        {
            // Each line is shifted by a further 0.3, which makes the three shapes differ in Y; the
            // last point then tells which shape a path has taken.
            var line = ReferenceTouches.NextKakuLine(frames[i].Checker).Select(p => p + new Vector2(0, 0.3f * i)).ToList();
            Assert.Equal(PenOutcome.Accepted, new DriverPen(frames[i].Drawer).WriteLine(line));
        }
        frames[0].Frame.SetNextLetterFrame(frames[1].Frame);
        frames[1].Frame.SetNextLetterFrame(frames[2].Frame);
        var a = frames[0].Drawer.DrawnPaths[0];
        var b = frames[1].Drawer.DrawnPaths[0];
        var c = frames[2].Drawer.DrawnPaths[0];
        // Copied before the morph starts, because b's own points change once the second frame
        // morphs into the third.
        var bShape = b.Points.ToList();
        var cShape = c.Points.ToList();
        int finished = 0;
        frames[0].Frame.StartMorphing(() => finished++);

        // About 0.53 seconds, enough for the first link but not for both. The handler given to the
        // first frame must wait for the end of the chain.
        for (int i = 0; i < 32; i++) scene.Step(1f / 60f);
        // By now the second frame has begun its own morph; the first took the second's written shape.
        Assert.Equal(bShape[^1].Y, a.Points[^1].Y, 3);
        Assert.Equal(0, finished);
        Assert.Equal(0, a.CurrentRelativeOpacity);

        for (int i = 0; i < 32; i++) scene.Step(1f / 60f);
        Assert.Equal(1, finished);
        Assert.Equal(c.Points[^1].Y, b.Points[^1].Y, 3);
        // The last frame has nothing to turn into, so its shape stays as written.
        Assert.Equal(cShape, c.Points);
    }

    [Fact]
    public void A_frame_without_a_next_frame_never_calls_the_morph_handler()
    {
        var w = world(withScene: true);
        // A stroke is written first, so there is something to morph and only the missing next
        // frame can keep the handler silent.
        Assert.Equal(PenOutcome.Accepted, new DriverPen(w.Drawer).WriteNext());
        int finished = 0;
        w.Frame.StartMorphing(() => finished++);
        // A full second, well past the time one link takes in the chain above.
        w.Step(1f / 60f, 60);
        Assert.Equal(0, finished);
    }
}
