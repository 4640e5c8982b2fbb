/*
 * Drives a QuestionPanel inside a ShellWorld by stepping frames and feeding it pointer and key
 * input, then reads stars, dialogs, plates and screen rectangles. The usual path is start,
 * awaitFrame, write, then stepUntil or playUntil: a letter can be written only once awaitFrame has
 * returned a frame that takes ink. The helpers share no state beyond the world and panel passed to
 * them, and they count simulated frame time, not real time. Every test builds its own world, and
 * the xUnit collection keeps these tests from running in parallel with others in that collection.
 */
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Tests.Shell;
using QuillMoor.Collection;
using QuillMoor.Courses;
using QuillMoor.Home;
using QuillMoor.Ink;
using QuillMoor.Looks;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Scenes;
using QuillMoor.Settings;
using QuillMoor.Stroke;
using QuillMoor.Ui;
using QuillMoor.Pictures;

namespace QuillMoor.Tests.Play;

/// <summary>The question panel's play loop in the game scene, written through with the reference strokes.</summary>
[Collection(Questions.LoggingTestsCollection.Name)]
public class QuestionPanelTests
{
    /// <summary>
    /// Opens the panel on a first-grade course made of the given letters. The course must be set
    /// before Show. The half second stepped here only gets the opening under way: the first frame
    /// may not take ink yet, which is why callers go on to awaitFrame or playUntil.
    /// </summary>
    static QuestionPanel start(ShellWorld world, string letters, string type = CourseTypes.NORMAL)
    {
        var panel = world.Panels.QuestionPanel;
        panel.SetCourseParam(new CourseParam(SchoolCategory.Elementary, Grade.First, type, letters, 1, 0));
        panel.Show();
        world.Host.StepSeconds(0.5f);
        return panel;
    }

    /// <summary>Steps until the current frame takes ink (the plate has appeared and the frame has opened).</summary>
    static LetterFrame awaitFrame(ShellWorld world, QuestionPanel panel, float seconds = 4f)
    {
        for (float t = 0; t < seconds; t += world.Host.FrameStep)
        {
            // Strokes must remain, so a frame that has just been finished does not count: called
            // after write, this waits for the next letter. The back button must answer too, which
            // rules out the time when the kanji display still blocks it.
            if (panel.CurrentFrame is { IsDrawingEnabled: true, LetterPathChecker: { StrokePathCheckers.Count: > 0 } checker } frame
                && !checker.HasFinishedAllStrokes() && panel.IsReadyToGoBack && panel.BackButton.Interactable) return frame;
            world.Host.Step();
        }
        // Throwing instead of returning null lets callers use the frame without a check and ends a
        // stuck test with a clear message.
        throw new Xunit.Sdk.XunitException("no frame opened for writing");
    }

    /// <summary>Writes the frame's letter along its reference; asking for a hint first costs the perfect answer.</summary>
    static void write(ShellWorld world, LetterFrame frame, bool perfect = true)
    {
        // Runs once more than the threshold, because the loop includes the threshold itself: with
        // a threshold of 2 it would ask for three hints. That is one past what a perfect answer
        // allows, so the letter earns no star however well it is then written.
        if (!perfect)
            for (int i = 0; i <= frame.PathDrawer!.PerfectAnswerMissThreshold; i++) frame.ShowHint(false);
        // The next line is asked from the checker on each round, so the drags follow what it has
        // accepted so far, and a stroke it did not take would be drawn again. The loop ends only
        // when all strokes are finished, so the frame passed in must already take ink.
        var checker = frame.LetterPathChecker!;
        while (!checker.HasFinishedAllStrokes())
            world.Host.DragWorld(ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(checker), 0.06f));
    }

    /// <summary>Writes every letter that comes up (a sentence may ask for several) until the condition holds.</summary>
    static void playUntil(ShellWorld world, QuestionPanel panel, Func<bool> done, bool perfect = true, float seconds = 60f)
    {
        // The limit is simulated time. Frames that pass inside write are not added to it, so the
        // seconds cover only the waiting between letters.
        for (float t = 0; t < seconds; t += world.Host.FrameStep)
        {
            // Checked before anything is clicked or written, so a condition that already holds
            // stops the play at that point and leaves the next letter, or an opened picture,
            // untouched for the test.
            if (done()) return;
            // The grade picture of newly mastered kanji waits for its OK.
            if (TileImageDialog.Instance is { IsOpened: true } picture) world.Click(picture.OkButton);
            // The same gate as in awaitFrame except for the back button. Frames that are opening,
            // finished or covered are passed over, and the loop simply steps on.
            if (panel.CurrentFrame is { IsDrawingEnabled: true, LetterPathChecker: { StrokePathCheckers.Count: > 0 } checker } frame
                && panel.IsReadyToGoBack && !checker.HasFinishedAllStrokes())
                write(world, frame, perfect);
            world.Host.Step();
        }
        throw new Xunit.Sdk.XunitException("the course did not get there");
    }

    /// <summary>
    /// Steps until the condition holds. It is evaluated once more after the loop, so a condition
    /// that comes true on the very last step still passes, and one that never does fails here and
    /// not in some later assertion.
    /// </summary>
    static void stepUntil(ShellWorld world, Func<bool> done, float seconds = 15f)
    {
        for (float t = 0; t < seconds && !done(); t += world.Host.FrameStep) world.Host.Step();
        Assert.True(done(), "waited in vain");
    }

    [Fact]
    public void A_course_written_well_earns_a_star_per_kanji_counts_the_clear_and_shows_the_results()
    {
        using var world = new ShellWorld();
        var panel = start(world, "一二三");
        Assert.StartsWith(world.Progress.Menu.GetString("STAGE") + " 1", panel.PanelTitle.Text);
        // Stars are compared with the total before the course, so the test does not depend on what
        // a new world starts with.
        int totalBefore = world.Settings.GetTotalStars();
        var dialog = panel.CourseClearedDialog!;
        // Stops on the frame where the dialog opens. Stars, the clear count and the result cells
        // must all be in place by then, since nothing is stepped before they are read.
        playUntil(world, panel, () => dialog.IsOpened);
        Assert.Equal(3, panel.QuestionedLetters.Length);
        Assert.All(panel.LetterAnswerResults, Assert.True);
        foreach (var kanji in "一二三") Assert.Equal(1, world.Settings.GetCurrentPlayersNumKanjiStars(kanji.ToString()));
        Assert.Equal(totalBefore + 3, world.Settings.GetTotalStars());
        Assert.Equal(1, world.Settings.GetCourseClearedCount(panel.courseParam));
        // Three results: two cells on top, one below, the others hidden; each checked and with its star.
        var cells = dialog.KanjiResultView.Cells;
        // All five cells exist whatever the number of results; the two without a kanji are only
        // switched off. Three results therefore read as three true and two false.
        Assert.Equal([true, true, true, false, false], cells.Select(c => c.ActiveSelf));
        Assert.Equal(2, dialog.KanjiResultView.TopRowBase.Children.OfType<KanjiInCourse>().Count(c => c.ActiveSelf));
        Assert.All(cells.Take(3), c => Assert.True(c.HasCheckMark && c.NumStarsOn == 1));
        Assert.True(dialog.ReplayButton.ActiveSelf && dialog.NextButton.ActiveSelf);
    }

    [Fact]
    public void Stars_are_stored_the_moment_the_display_lights_them()
    {
        using var world = new ShellWorld();
        var panel = start(world, "一二");
        write(world, awaitFrame(world, panel));
        var display = panel.MasteredKanjiDisplay;
        // The loop leaves on the first frame where the display is ready to hide, so the store is
        // read at that moment. Stepping further would also pass if the star were stored only
        // later, which is what this test must tell apart.
        for (int i = 0; i < 200 && !display.IsReadyToHide; i++) world.Host.Step();
        Assert.True(display.IsReadyToHide);
        // The display has just lit the star: it is in the store already, the course still running.
        Assert.Equal(1, display.NumStarsOn);
        // The display stays 4.5 seconds for a letter written well and 4 seconds when it offers
        // training, as the test of the badly written letter shows.
        Assert.Equal(4.5f, display.DisplayTime);
        Assert.False(display.TrainingButton.ActiveSelf);
        Assert.Equal(1, world.Settings.GetCurrentPlayersNumKanjiStars(panel.CurrentQuestionPlate!.GetCurrentKanji()));
    }

    [Fact]
    public void A_badly_written_letter_offers_training_and_the_training_row_follows_with_the_default_pen()
    {
        using var world = new ShellWorld();
        var panel = start(world, "一");
        var first = awaitFrame(world, panel);
        // Read before writing, while the plate still points at this blank; the training row is
        // later compared with it.
        string kanji = panel.CurrentQuestionPlate!.GetCurrentKanji();
        write(world, first, perfect: false);
        var display = panel.MasteredKanjiDisplay;
        for (int i = 0; i < 200 && !display.IsReadyToHide; i++) world.Host.Step();
        Assert.True(display.TrainingButton.ActiveSelf);
        Assert.Equal(4f, display.DisplayTime);
        // The hints asked for in write used up the perfect answer, so the kanji stays at zero
        // stars although each stroke followed its reference.
        Assert.Equal(0, world.Settings.GetCurrentPlayersNumKanjiStars(kanji));
        // The click only notes the kanji in KanjiLettersToTrain. The row itself comes with the
        // next plate, and the note is emptied once that plate is up, so the same training is not
        // asked for twice.
        world.Click(display.TrainingButton);
        Assert.Equal(kanji, panel.KanjiLettersToTrain);
        // The bad letter is stored as such, and the next plate is the training row of that kanji.
        stepUntil(world, () => panel.CurrentQuestionPlate is { IsTrainingMode: true });
        Assert.Equal([false], panel.LetterAnswerResults);
        Assert.Equal(kanji, panel.CurrentQuestionPlate.GetCurrentKanji());
        // The default pen is forced through the shared PenManager for as long as the training row
        // is the current plate.
        Assert.True(PenManager.Instance.IsForcedToUseDefaultPen);
        Assert.Equal("", panel.KanjiLettersToTrain);
    }

    [Fact]
    public void A_badly_written_question_without_training_gets_a_kind_word_and_moves_on()
    {
        using var world = new ShellWorld();
        var panel = start(world, "一二");
        HintMessage? consolation = null;
        // One of five messages may come up, with keys ending in 01 to 05, so any of them is
        // accepted and the test does not depend on which is picked.
        var kindWords = Enumerable.Range(1, 5).Select(n => world.Progress.Menu.GetString($"REWARD_IMAGE_NO_SHOW_0{n}_MESSAGE")).ToList();
        // The condition stores the bubble it finds while it searches, so after the call the
        // variable holds the very bubble that ended the play. Training is offered along the way
        // but never clicked, which leads to the consolation instead.
        playUntil(world, panel, () => (consolation = panel.BubbleRoot.Descendants().OfType<HintMessage>().FirstOrDefault(b => kindWords.Contains(b.Text))) != null, perfect: false);
        Assert.Equal(HintMessage.FrameType.Center, consolation!.Type);
        // Kept before the wait so that the change of plate can be seen. The wait is the 0.7 second
        // pause, the time the plate takes to disappear, and 0.2 seconds of margin.
        var plate = panel.CurrentQuestionPlate;
        world.Host.StepSeconds(0.7f + PlateLooks.DisappearSeconds + 0.2f);
        Assert.NotSame(plate, panel.CurrentQuestionPlate);
        Assert.False(panel.CurrentQuestionPlate!.IsTrainingMode);
    }

    [Fact]
    public void Quitting_asks_first_keeps_what_was_earned_and_closes_the_panel()
    {
        using var world = new ShellWorld();
        var panel = start(world, "一二三");
        write(world, awaitFrame(world, panel));
        // The next letter's frame, after the reward picture has gone by itself.
        awaitFrame(world, panel, 30f);
        // The first call opens the question and takes ink away from the frame, the second closes
        // it and gives ink back, and the third must be able to open it again. Settle after each
        // lets the dialog finish moving before its state is read.
        world.Panels.GoBack(false);
        world.Settle();
        Assert.True(world.Confirm.IsOpened);
        Assert.Equal(world.Progress.Menu.GetString("LEAVE_QUESTION_CONFIRMATION"), world.Confirm.DialogMessage!.Text);
        Assert.False(panel.CurrentFrame!.IsDrawingEnabled);
        // Back again closes the question instead of asking twice.
        world.Panels.GoBack(false);
        world.Settle();
        Assert.False(world.Confirm.ActiveSelf);
        Assert.True(panel.CurrentFrame!.IsDrawingEnabled);
        world.Panels.GoBack(false);
        world.Settle();
        world.Confirm.OnYesSelected();
        // Leaves time for the panel to close before the checks on its state and its emptied list
        // of frames.
        world.Host.StepSeconds(1.5f);
        Assert.False(panel.ActiveSelf);
        Assert.Empty(panel.LetterFrames);
        // Quitting is no clear, so the count stays at zero. The stars below are summed over all
        // three kanji, which spares the test from assuming which letter was asked first.
        Assert.Equal(0, world.Settings.GetCourseClearedCount(panel.courseParam));
        // The one letter written before quitting keeps its star.
        Assert.Equal(1, "一二三".Sum(k => world.Settings.GetCurrentPlayersNumKanjiStars(k.ToString())));
    }

    [Fact]
    public void The_share_button_on_the_reward_picture_opens_the_share_picture_and_the_course_goes_on_after_it()
    {
        using var world = new ShellWorld();
        var panel = start(world, "一二");
        // Stops with the reward picture still open, since the share button is reachable only while
        // that picture shows.
        playUntil(world, panel, () => panel.RewardImage.IsOpened());
        Assert.True(panel.ShareButton.ActiveInHierarchy);
        world.Click(panel.ShareButton);
        stepUntil(world, () => panel.ShareImage.IsOpened);
        // Taken before the share picture closes, as the mark to compare against. The current plate
        // can be null between two questions, so the wait below asks for one that is both different
        // and present.
        var plate = panel.CurrentQuestionPlate;
        panel.ShareImage.Close();
        // Closing the share picture leads to the next question.
        stepUntil(world, () => panel.CurrentQuestionPlate != plate && panel.CurrentQuestionPlate != null);
        // One result only: the second question has just come up and is still unwritten, and the
        // detour through sharing has not stored the first one twice.
        Assert.Equal([true], panel.LetterAnswerResults);
    }

    [Theory]
    [InlineData("一十", 2)]
    [InlineData("一十二三四五六七八九", 10)]
    public void The_title_says_which_question_of_the_course_is_being_played(string letters, int count)
    {
        using var world = new ShellWorld();
        var panel = start(world, letters);
        awaitFrame(world, panel);
        Assert.EndsWith($"1 / {count}", panel.PanelTitle.Text);
        // Stops as soon as the second question is announced, so the course of ten letters is not
        // played to its end. The total after the slash must stay the number of letters in the
        // course.
        playUntil(world, panel, () => panel.PanelTitle.Text.EndsWith($"2 / {count}"));
    }

    [Fact]
    public void A_stroke_refused_again_and_again_is_written_for_the_child_and_the_letter_goes_on()
    {
        using var world = new ShellWorld();
        var panel = start(world, "雨");
        var frame = awaitFrame(world, panel);
        var checker = frame.LetterPathChecker!;
        // Started far from the stroke every time, as a child who cannot find it would.
        var far = new Vector2(frame.DrawingModePosition.X, frame.DrawingModePosition.Y) + new Vector2(-0.45f, -0.45f) * frame.FrameWidth;
        // The number of tries comes from the constant in PathDrawer, so a change of that limit
        // carries over to the test.
        for (int i = 0; i < PathDrawer.StrokeGivenAfterMisses; i++)
        {
            // A drag whose start lies near the frame's corner: the position is the frame's centre,
            // so an offset of 0.45 widths each way leaves 0.05 widths to the edges. It is still
            // inside the frame and therefore judged as a stroke.
            world.Host.DragWorld([far, far + new Vector2(0.2f, 0.05f), far + new Vector2(0.4f, 0.1f)]);
            world.Host.StepSeconds(0.3f);
        }
        // Each refused drag counts as one miss. The stroke is not handed over at once: the index
        // is still 0 here and becomes 1 during the following 1.5 seconds.
        Assert.Equal(PathDrawer.StrokeGivenAfterMisses, frame.PathDrawer!.MissedScore);
        Assert.Equal(0, checker.GetCurrentKakuIndex());
        world.Host.StepSeconds(1.5f);
        Assert.Equal(1, checker.GetCurrentKakuIndex());
        // Writing goes on from the second stroke, because write asks the checker for what is left.
        // The remaining strokes are good, yet the letter no longer counts as perfectly answered.
        write(world, frame);
        Assert.True(checker.HasFinishedAllStrokes());
        Assert.False(frame.PathDrawer.HasPerfectlyAnswered);
    }

    [Fact]
    public void A_press_held_from_before_the_frame_took_ink_writes_nothing_and_counts_no_miss()
    {
        using var world = new ShellWorld();
        var panel = start(world, "王");
        // A finger still down from a tap before the frame opened (a picture closed, the plate touched).
        world.Host.PressWorld(new Vector2(-0.8f, -2.2f));
        world.Host.Step();
        LetterFrame? frame = null;
        // Takes the frame as soon as it accepts ink, without waiting for the back button as
        // awaitFrame does. One more step runs after the frame is found, so it sees the pointer
        // held down while drawing is already enabled.
        for (float t = 0; t < 4 && frame == null; t += world.Host.FrameStep)
        {
            if (panel.CurrentFrame is { IsDrawingEnabled: true, LetterPathChecker.StrokePathCheckers.Count: > 0 } f) frame = f;
            world.Host.Step();
        }
        Assert.NotNull(frame);
        var corner = new Vector2(frame.DrawingModePosition.X, frame.DrawingModePosition.Y) - new Vector2(0.3f, 0.3f) * frame.FrameWidth;
        // The pointer moves into the frame, rests there, travels and is released without ever
        // having been pressed inside it. A rule that looked only at the pointer being down would
        // start a stroke here.
        world.Host.MoveWorld(corner);
        world.Host.StepSeconds(2f);
        world.Host.MoveWorld(corner + new Vector2(0.4f, 0));
        world.Host.Step();
        world.Host.ReleaseWorld(corner + new Vector2(0.4f, 0));
        world.Host.Step();
        // Both must be empty: a stroke that was begun and then refused would leave no path but
        // would still count a miss.
        Assert.Equal(0, frame.PathDrawer!.MissedScore);
        Assert.Empty(frame.PathDrawer.DrawnPaths);
        // A fresh touch writes as ever.
        write(world, frame);
        Assert.True(frame.LetterPathChecker!.HasFinishedAllStrokes());
        Assert.True(frame.PathDrawer.HasPerfectlyAnswered || frame.PathDrawer.MissedScore == 0);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("apply button")]
    [InlineData("escape")]
    public void The_pen_shop_opened_from_the_frame_shows_the_pens_and_gives_writing_back_however_it_closes(string how)
    {
        using var world = new ShellWorld();
        var panel = start(world, "一十");
        var frame = awaitFrame(world, panel);
        world.Click(panel.PenButton);
        world.Settle();
        var shop = panel.PenSelectDialog!;
        Assert.True(shop.IsOpened);
        Assert.NotEmpty(shop.VisiblePenButtons);
        // The shop has to be registered with the active panel and not merely visible; the frame
        // must also stop taking ink while the shop covers it.
        Assert.Contains(shop, world.Panels.GetActivePanel()!.activeDialogs);
        Assert.False(frame.IsDrawingEnabled);
        // The three ways of closing share the assertions below, so each must restore drawing by
        // itself. The default branch is the Escape case.
        switch (how)
        {
            case "close button": world.Click(shop.CloseButton); break;
            case "apply button": world.Click(shop.ApplyButton); break;
            default: world.PressKey(Key.Escape); break;
        }
        world.Settle();
        Assert.False(shop.ActiveSelf);
        Assert.True(frame.IsDrawingEnabled);
        // The frame and its buttons take the pointer again: the letter is written and the hint answers.
        write(world, frame);
        Assert.True(frame.LetterPathChecker!.HasFinishedAllStrokes());
        // Twenty seconds instead of the usual four, because the kanji display and the reward
        // picture run their full time before the next frame opens.
        var next = awaitFrame(world, panel, seconds: 20f);
        world.Click(panel.HintButton);
        world.Host.StepSeconds(0.3f);
        // Asking for a hint raises the missed score. The frame is new and nothing has been drawn
        // on it, so any score above zero shows that the click reached the button.
        Assert.True(next.PathDrawer!.MissedScore > 0, "the hint button did not answer");
    }

    /// <summary>
    /// The rows stand on both sides of each rule: 49 is below the start, 50 is the start, 55 is
    /// five further on, 51 is between two steps, and 50 with the shop already used is silenced.
    /// </summary>
    [Theory]
    [InlineData(49, false, false)]
    [InlineData(50, false, true)]
    [InlineData(55, false, true)]
    [InlineData(51, false, false)]
    [InlineData(50, true, false)]
    public void The_pen_change_is_suggested_at_fifty_stars_and_every_fifth_after_until_the_pen_shop_was_used(int stars, bool shop_used, bool suggested)
    {
        using var world = new ShellWorld();
        // Stars and the mark of the used shop are stored before the panel opens, so that they are
        // in place when it decides whether to suggest the pen.
        world.Settings.AddTotalStars(stars);
        if (shop_used) world.Settings.SetPenDialogEverUsed();
        var panel = start(world, "一");
        awaitFrame(world, panel);
        Assert.Equal(suggested, panel.PenButtonSuggestionGuide.IsAlreadyShown);
        Assert.Equal(suggested, panel.PenButtonSuggestionGuide.IsOpen);
    }

    [Theory]
    [InlineData(CourseTypes.RANDOM, false)]
    [InlineData(CourseTypes.NORMAL, true)]
    public void A_random_course_ends_with_only_the_exit_button(string type, bool replay_shown)
    {
        using var world = new ShellWorld();
        // Course selection holds the first grade from the start: focus its last course.
        var courses = world.Panels.CourseSelectPanel;
        courses.ActiveCourseIndex = courses.SelectableCourses.Count - 1;
        var panel = start(world, "一", type);
        var dialog = panel.CourseClearedDialog!;
        playUntil(world, panel, () => dialog.IsOpened);
        // A random course hides both replay and next, leaving only exit; a normal course shows all
        // three. The type passed to start is the only thing that differs between the two rows.
        Assert.Equal(replay_shown, dialog.ReplayButton.ActiveSelf);
        Assert.Equal(replay_shown, dialog.NextButton.ActiveSelf);
        Assert.True(dialog.ExitButton.ActiveSelf);
        // The next button reacts only when course selection has a next course (the last of a list shows it inert).
        if (replay_shown) Assert.Equal(world.Panels.CourseSelectPanel.DoesNextCourseExist(), dialog.NextButton.Interactable);
        // Exit must close the panel in both cases, not just when it is the only button.
        world.Click(dialog.ExitButton);
        world.Host.StepSeconds(1.5f);
        Assert.False(panel.ActiveSelf);
    }

    [Theory]
    [InlineData(Language.Jp, 1280, 800)]
    [InlineData(Language.En, 1280, 800)]
    [InlineData(Language.Jp, 2560, 1440)]
    [InlineData(Language.Jp, 720, 1280)]
    public void The_cleared_dialogs_buttons_hold_their_captions_inside_the_card_and_window(Language language, int width, int height)
    {
        using var world = new ShellWorld(language, width: width, height: height);
        var panel = start(world, "一");
        var dialog = panel.CourseClearedDialog!;
        playUntil(world, panel, () => dialog.IsOpened);
        world.Host.StepSeconds(0.5f);
        // The card is found as the parent of the exit button. If the button is moved into another
        // container, this rectangle becomes that container's and the checks below lose their
        // meaning.
        var card = ((UiRect)dialog.ExitButton.Parent!).ScreenRect;
        Assert.True(card.Left >= 0 && card.Right <= width, $"the card {card} leaves the window");
        // Listed from left to right, because the loop compares the right edge of each button with
        // the left edge of the one after it.
        var buttons = new[] { dialog.ExitButton, dialog.ReplayButton, dialog.NextButton };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (button, caption) = (buttons[i].ScreenRect, buttons[i].Caption!);
            Assert.True(card.Contains(button), $"{buttons[i].Name} {button} leaves the card {card}");
            if (i > 0) Assert.True(buttons[i - 1].ScreenRect.Right <= button.Left, $"{buttons[i].Name} overlaps its neighbour");
            // Both widths are in the caption's own units, not in window pixels. The 0.01 absorbs
            // rounding in the text measurement.
            Assert.True(caption.TextBounds.Width <= ((UiRect)caption.Parent!).Size.X + 0.01f, $"\"{caption.Text}\" leaves its button");
            // A wide window has the room for every caption at its full size.
            if (width > height) Assert.Equal(30, caption.FontSize, 1);
        }
    }

    [Theory]
    [InlineData(Language.Jp, 518, 921)]
    [InlineData(Language.En, 518, 921)]
    [InlineData(Language.Jp, 720, 1280)]
    [InlineData(Language.En, 720, 1280)]
    [InlineData(Language.Jp, 1280, 800)]
    [InlineData(Language.Jp, 480, 480)]
    [InlineData(Language.En, 2560, 1440)]
    public void The_frame_buttons_captions_fit_inside_their_buttons_and_can_be_read(Language language, int width, int height)
    {
        using var world = new ShellWorld(language, width: width, height: height);
        var panel = start(world, "一");
        awaitFrame(world, panel);
        world.Host.StepSeconds(0.3f);
        foreach (var button in new[] { panel.HintButton, panel.PenButton })
        {
            Assert.True(button.ActiveSelf);
            var caption = button.Caption!;
            Assert.NotEqual("", caption.Text);
            // The inset is kept free on both sides, hence twice. The check uses the drawn width of
            // the text, so a longer translation or a larger font that no longer fits is caught.
            Assert.True(caption.TextBounds.Width <= button.Size.X - 2 * QuestionPanel.frameButtonCaptionInset + 0.01f,
                $"{button.Name} \"{caption.Text}\" is {caption.TextBounds.Width} wide on a {button.Size.X} button");
            // Readable: letters at least a sixtieth of the window's height (21 pixels on a 720 x 1280 phone).
            float letterPixels = caption.FontSize * caption.Rect!.PixelsPerUnit;
            // The font size is in interface units, so it is multiplied by the pixels per unit
            // before it is held against the window. In a window 480 high the least allowed is 8
            // pixels.
            Assert.True(letterPixels >= height / 60f, $"{button.Name} \"{caption.Text}\" is drawn {letterPixels} pixels high");
        }
    }

    [Theory]
    [InlineData(Language.Jp, CourseTypes.MY_COURSE, 518, 921)]
    [InlineData(Language.En, CourseTypes.WEAK_LETTERS, 518, 921)]
    [InlineData(Language.En, CourseTypes.ALL_LETTERS, 427, 760)]
    [InlineData(Language.Jp, CourseTypes.MY_COURSE, 648, 1152)]
    public void The_title_keeps_clear_of_the_back_button_and_the_star_counter(Language language, string type, int width, int height)
    {
        using var world = new ShellWorld(language, width: width, height: height);
        var panel = start(world, "一十", type);
        // With the course's progress after the name, the longest the title gets.
        awaitFrame(world, panel);
        // Makes sure that the progress part is really in the title; without it the width check
        // would pass on a shorter text than the longest one.
        Assert.Contains(" / ", panel.PanelTitle.Text);
        var title = panel.PanelTitle;
        var area = (UiRect)title.Parent!;
        Assert.NotEqual("", title.Text);
        Assert.True(title.TextBounds.Width <= area.Size.X + 0.01f, $"\"{title.Text}\" is {title.TextBounds.Width} wide in {area.Size.X}");
    }

    /// <summary>
    /// Turns a box given by centre and size in scene units into window pixels. Scene y grows
    /// upwards and window y downwards, so the lower corner ends up with the larger y; taking the
    /// minimum and maximum puts the edges back in order, which comparisons of Top and Bottom and
    /// IntersectsWith rely on.
    /// </summary>
    static SKRect worldRect(Camera camera, Vector2 centre, Vector2 size)
    {
        var a = camera.WorldToScreen(centre - size / 2);
        var b = camera.WorldToScreen(centre + size / 2);
        return new SKRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    [Theory]
    [InlineData(720, 1280, "LAYOUT_TABLET")]
    [InlineData(1280, 800, "LAYOUT_TABLET")]
    [InlineData(480, 480, "LAYOUT_TABLET")]
    [InlineData(2560, 1440, "LAYOUT_TABLET")]
    [InlineData(720, 1280, "LAYOUT_PHONE")]
    public void The_kanji_card_leaves_the_written_letter_and_the_sentence_in_view_where_there_is_room(int width, int height, string layout)
    {
        using var world = new ShellWorld(width: width, height: height);
        // Set before the panel opens, so that the frame and the card are laid out for this mode
        // from the beginning.
        world.Settings.SetValue("LAYOUT_MODE", layout);
        var panel = start(world, "一");
        var frame = awaitFrame(world, panel);
        write(world, frame);
        var display = panel.MasteredKanjiDisplay;
        // The card is measured once the display is ready to hide, when its star has been lit and
        // the display is fully up.
        stepUntil(world, () => display.IsReadyToHide);
        var camera = world.Host.Scene.Camera;
        var card = display.Card.ScreenRect;
        // The card's rectangle is already in window pixels; the letter and the plate are converted
        // to the same, since the overlap checks below would mean nothing across different units.
        var letter = worldRect(camera, new Vector2(frame.DrawingModePosition.X, frame.DrawingModePosition.Y), new Vector2(frame.FrameWidth));
        var plate = panel.CurrentQuestionPlate!;
        var sentence = worldRect(camera, plate.WorldPosition, plate.PlateSize);
        Assert.True(card.Left >= 0 && card.Top >= 0 && card.Right <= width && card.Bottom <= height, $"the card {card} leaves the window");
        // Still big enough to read: its kanji at least a fifth of the frame.
        Assert.True(display.KanjiLetter.Rect!.ScreenRect.Height >= letter.Height / 5, "the card's kanji is too small to read");
        // On the phone layout the card may lie over the letter, so the overlap checks are left out
        // and the display has to report that it is over the frame. The limits above, inside the
        // window and large enough to read, hold for both layouts.
        if (layout == "LAYOUT_PHONE")
        {
            // The frame fills the phone's width: the card has the screen over a dimmed backdrop instead.
            Assert.True(display.IsOverTheFrame);
            return;
        }
        Assert.False(display.IsOverTheFrame);
        Assert.False(card.IntersectsWith(letter), $"the card {card} covers the frame {letter}");
        Assert.False(card.IntersectsWith(sentence), $"the card {card} covers the plate {sentence}");
    }

    [Theory]
    [InlineData(1280, 800, 0.55f)]
    [InlineData(2560, 1440, 0.55f)]
    [InlineData(720, 1280, 0.3f)]
    [InlineData(480, 480, 0.4f)]
    public void The_frame_takes_the_height_under_the_sentence_and_stays_in_the_window(int width, int height, float min_height_share)
    {
        using var world = new ShellWorld(width: width, height: height);
        var panel = start(world, "一");
        var frame = awaitFrame(world, panel);
        var camera = world.Host.Scene.Camera;
        var letter = worldRect(camera, new Vector2(frame.DrawingModePosition.X, frame.DrawingModePosition.Y), new Vector2(frame.FrameWidth));
        var plate = panel.CurrentQuestionPlate!;
        var sentence = worldRect(camera, plate.WorldPosition, plate.PlateSize);
        // The share is taken of the window's height: 0.55 of 800 asks for 440 pixels, 0.3 of 1280
        // for 384, and 0.4 of 480 for 192. Tall or square windows ask for less because their width
        // limits the square frame.
        Assert.True(letter.Height >= min_height_share * height, $"the frame {letter} is small in a {width} x {height} window");
        // Window y grows downwards, so being under the plate means that the frame's top is not
        // smaller than the plate's bottom.
        Assert.True(letter.Top >= sentence.Bottom && letter.Bottom <= height, $"the frame {letter} leaves the room under the plate {sentence}");
    }

    [Theory]
    [InlineData(Language.En, 1280, 800)]
    [InlineData(Language.Jp, 720, 1280)]
    public void The_first_letter_ever_shows_a_hand_tracing_its_first_stroke_and_that_the_hint_helps_once(Language language, int width, int height)
    {
        using var world = new ShellWorld(language, width: width, height: height);
        // Removing the mark makes this player count as new. Keys are matched by their ending, so
        // whatever stands before the name does not matter, and the list is completed before the
        // first deletion so that the store is not changed while it is being read.
        foreach (var key in world.Progress.Store.KeysWithPrefix("").Where(k => k.EndsWith("FIRST_LETTER_GUIDED", StringComparison.Ordinal)).ToList())
            world.Progress.Store.DeleteKey(key);
        var panel = start(world, "右");
        var frame = awaitFrame(world, panel);
        world.Host.Step();
        var guide = Assert.IsType<FirstLetterGuide>(panel.FirstLetterGuide);
        var hand = guide.Children.Single(c => c.Name == "Hand");
        var line = ReferenceTouches.NextKakuLine(frame.LetterPathChecker!);
        // Start and tail are allowed a distance of 5 percent of the frame's width, so the check
        // scales with the window size.
        Assert.True(Vector2.Distance(hand.WorldPosition, line[0]) < 0.05f * frame.FrameWidth, "the hand does not start at the stroke's head");
        // After 1.6 seconds the hand has to be at the end of the line, so this pins the pace of
        // the tracing as well as its path. A change to the hand's speed shows up here.
        world.Host.StepSeconds(1.6f);
        Assert.True(Vector2.Distance(hand.WorldPosition, line[^1]) < 0.05f * frame.FrameWidth, "the hand does not reach the stroke's tail at a child's pace");
        var bubble = Assert.Single(panel.BubbleRoot.Descendants().OfType<HintMessage>(), b => !b.IsClosing);
        Assert.Equal(world.Progress.Menu.GetString("FIRST_LETTER_GUIDE"), bubble.Text);
        Assert.Contains(world.Progress.Menu.GetString("HINT"), bubble.Text);

        // The child's first touch sends the hand away and is a stroke like any other.
        world.Host.DragWorld(ReferenceTouches.Walk(line, 0.06f));
        world.Host.StepSeconds(0.5f);
        Assert.True(guide.IsDestroyed);
        Assert.Equal(1, frame.LetterPathChecker!.GetCurrentKakuIndex());

        // Once per player, kept in the save: after a restart the next letter has no hand.
        world.Restart(TimeSpan.FromHours(1));
        var again = start(world, "一");
        awaitFrame(world, again);
        // The same single step as before the first check, so that a guide would have had its
        // chance to appear before its absence is asserted.
        world.Host.Step();
        Assert.Null(again.FirstLetterGuide);
    }

    [Fact]
    public void A_tap_while_the_reward_picture_fades_in_closes_it_once_it_is_in()
    {
        using var world = new ShellWorld(width: 1280, height: 800);
        var panel = start(world, "右");
        write(world, awaitFrame(world, panel));
        // The picture becomes active before it counts as opened, and the time between the two is
        // the fade. The assertion after this makes sure that the tap really falls into it.
        stepUntil(world, () => panel.RewardImage.ActiveSelf);
        Assert.False(panel.RewardImage.IsOpened());
        world.Host.Tap(new Vector2(640, 400));
        // Covers the rest of the fade and the closing. The tap has to be remembered during the
        // fade, since no second one is sent.
        world.Host.StepSeconds(1f);
        Assert.False(panel.RewardImage.ActiveSelf, "the picture stayed after a tap while it faded in");
    }

    /// <summary>
    /// The second number changes its meaning with the first. With a negative tap time nothing is
    /// tapped and the picture must not come before 5 seconds; otherwise it must come within 3.6
    /// seconds of the letter being finished.
    /// </summary>
    [Theory]
    [InlineData(-1f, 5f)]      // left alone: the card's seconds, then the picture
    [InlineData(0.3f, 3.6f)]   // a tap while the circle is drawn
    [InlineData(1.5f, 3.6f)]   // a tap on the card
    public void A_tap_after_a_letter_hurries_the_card_and_the_star_still_lands(float tap_after, float picture_within)
    {
        // The size is fixed because the taps below are given in window pixels.
        using var world = new ShellWorld(width: 1280, height: 800);
        var panel = start(world, "右");
        int totalBefore = world.Settings.GetTotalStars();
        write(world, awaitFrame(world, panel));
        float waited = 0;
        bool tapped = false;
        while (!panel.RewardImage.IsOpened() && waited < 15)
        {
            // Taps once at most, on the first frame at or after the given time. The waiting is
            // counted from the end of write, when the last stroke has been accepted.
            if (!tapped && tap_after >= 0 && waited >= tap_after)
            {
                // Off every button: the bottom edge under the frame.
                world.Host.Tap(new Vector2(640, 796));
                tapped = true;
            }
            world.Host.Step();
            waited += world.Host.FrameStep;
        }

        Assert.True(panel.RewardImage.IsOpened(), "no reward picture after the letter");
        if (tap_after < 0) Assert.True(waited >= picture_within, $"the picture came after {waited:0.0} s with no tap");
        else Assert.True(waited <= picture_within, $"the picture came after {waited:0.0} s though the child tapped");
        // Hurrying the card must not skip the award: both the kanji's own count and the player's
        // total have to show the star.
        Assert.Equal(1, world.Settings.GetCurrentPlayersNumKanjiStars("右"));
        Assert.Equal(totalBefore + 1, world.Settings.GetTotalStars());

        // And the picture goes on a tap.
        world.Host.Tap(new Vector2(640, 400));
        world.Host.StepSeconds(0.6f);
        Assert.False(panel.RewardImage.IsOpened());
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(720, 1280)]
    public void Three_wrong_starts_in_a_row_ring_the_hint_button_in_a_glow_that_shows_on_screen(int width, int height)
    {
        using var world = new ShellWorld(width: width, height: height);
        // Needed for the pixel check at the end, which reads the last drawn frame.
        world.Host.DrawEveryFrame = true;
        var panel = start(world, "右");
        var frame = awaitFrame(world, panel);
        world.Host.StepSeconds(0.5f);
        // A start to the lower right of the centre, 0.35 widths each way, so it lies inside the
        // frame but away from where the first stroke begins.
        var wrong = new Vector2(frame.DrawingModePosition.X, frame.DrawingModePosition.Y) + new Vector2(0.35f, -0.35f) * frame.FrameWidth;
        for (int miss = 0; miss < 3; miss++) world.Host.DragWorld([wrong, wrong + new Vector2(0.3f, 0)]);
        world.Host.StepSeconds(0.6f);

        var guide = panel.HintButtonSuggestionGuide;
        Assert.True(guide.IsOpen && guide.ActiveInHierarchy, "no glow after three wrong starts");
        var button = panel.HintButton.ScreenRect;
        var ring = guide.ScreenRect;
        // The ring's rectangle must enclose the button. This alone does not show that anything was
        // painted, which is why the pixels are counted as well.
        Assert.True(ring.Contains(button), $"the glow {ring} does not ring the hint button {button}");
        using var shot = SKBitmap.FromImage(world.Host.LastFrameImage!);
        // The ring's orange in the strip right of the button, where no bubble goes.
        int glowing = 0;
        // Starts just past the button's right edge, so its own colours are not counted, and stops
        // at the window's edge, because the ring may reach beyond it where GetPixel has nothing to
        // read.
        for (int y = (int)button.Top; y < button.Bottom; y++)
            for (int x = (int)button.Right + 1; x < MathF.Min(width, ring.Right); x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.Red > 220 && c.Green is > 110 and < 190 && c.Blue < 110) glowing++;
            }
        // Asks for more than two orange pixels per row on average: a button 60 pixels high needs
        // over 120. Tying it to the height keeps the demand the same in every window size.
        Assert.True(glowing > button.Height * 2, $"the glow around the hint button {button} shows {glowing} orange pixels");
    }

    /// <summary>Where the plate, the frame and its hint button sit once the frame takes ink.</summary>
    static (Vector2 Plate, Vector2 PlateSize, Vector3 Frame, float FrameWidth, Vector2 Hint, Vector2 HintSize) questionLayout(QuestionPanel panel)
    {
        var frame = panel.CurrentFrame!;
        var plate = panel.CurrentQuestionPlate!;
        // A tuple compares by its values, so one Equal covers all six parts. They are in scene or
        // layout units and not in pixels.
        return (plate.LocalPosition2, plate.PlateSize, frame.DrawingModePosition, frame.FrameWidth, panel.HintButton.AnchoredPosition, panel.HintButton.SizeDelta);
    }

    [Theory]
    [InlineData(1280, 800, 720, 1280, false)]   // turned to portrait while writing
    [InlineData(1280, 800, 720, 1280, true)]    // turned while the frame flies out of its blank
    [InlineData(720, 1280, 2560, 1440, false)]  // turned to a large landscape window
    [InlineData(800, 600, 600, 800, true)]
    public void A_resized_window_lays_the_plate_the_frame_and_its_buttons_out_as_a_question_opened_at_that_size(int width, int height, int new_width, int new_height, bool while_opening)
    {
        (Vector2, Vector2, Vector3, float, Vector2, Vector2) expected;
        // Opens the same question in a window that had the new size from the start and keeps its
        // layout as the measure. The tuple holds plain values, so it stays usable after this world
        // has been disposed, before the second one is built.
        using (var fresh = new ShellWorld(width: new_width, height: new_height))
        {
            var freshPanel = start(fresh, "右");
            awaitFrame(fresh, freshPanel);
            expected = questionLayout(freshPanel);
        }

        using var world = new ShellWorld(width: width, height: height);
        var panel = start(world, "右");
        // Without this branch the resize hits the panel half a second after opening, before any
        // frame has been waited for. With it, the letter already has a stroke and its misses when
        // the window turns.
        if (!while_opening)
        {
            var first = awaitFrame(world, panel);
            // A stroke and more misses than a perfect letter allows: the letter starts over, the misses stay.
            world.Host.DragWorld(ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(first.LetterPathChecker!), 0.06f));
            for (int i = 0; i <= first.PathDrawer!.PerfectAnswerMissThreshold; i++) first.ShowHint(false);
        }
        var camera = world.Host.Scene.Camera;
        camera.Resize(new_width, new_height);
        // A frame opening at the old size takes ink first, then gives way to one of the new size.
        world.Host.StepSeconds(1.5f);
        var frame = awaitFrame(world, panel);
        world.Host.StepSeconds(0.3f);

        // Exact equality is intended: the new layout has to be worked out afresh from the new
        // size. One scaled or nudged from the old layout would differ.
        Assert.Equal(expected, questionLayout(panel));
        // A replaced frame starts from the first stroke, so the stroke drawn before the resize is
        // gone.
        Assert.Equal(0, frame.LetterPathChecker!.GetCurrentKakuIndex());
        var plate = panel.CurrentQuestionPlate!;
        var sentence = worldRect(camera, plate.WorldPosition, plate.PlateSize);
        Assert.True(sentence.Left >= 0 && sentence.Right <= new_width, $"the plate {sentence} leaves the {new_width} x {new_height} window");
        foreach (var button in new[] { panel.HintButton, panel.PenButton })
        {
            var r = button.ScreenRect;
            Assert.True(button.ActiveInHierarchy && r.Left >= 0 && r.Top >= 0 && r.Right <= new_width && r.Bottom <= new_height, $"{button.Name} {r} (shown: {button.ActiveInHierarchy}) is cut by the {new_width} x {new_height} window");
        }
        // The plate must be replaced or moved, not doubled: a plate of the old size left in the
        // scene would be found here.
        Assert.Single(panel.WorldRoot.Descendants().OfType<QuestionPlate>());
        write(world, frame);
        // Misses survive the resize while strokes do not. A frame that had its hints before the
        // turn earns no star although it is now written well; one turned while opening has no
        // misses and earns it.
        Assert.Equal(while_opening, frame.IsMasteredStarEarned());
    }

    [Theory]
    [InlineData(Language.Jp, 1280, 800)]
    [InlineData(Language.En, 2560, 1440)]
    [InlineData(Language.En, 720, 1280)]
    [InlineData(Language.Jp, 480, 480)]
    public void The_radicals_name_stands_beside_the_written_letter_inside_the_window(Language language, int width, int height)
    {
        using var world = new ShellWorld(language, width: width, height: height);
        var panel = start(world, "右");
        var frame = awaitFrame(world, panel);
        write(world, frame);
        world.Host.StepSeconds(0.3f);
        // The radical's bubble is the centred one. The filter on type leaves corner bubbles out,
        // and the one on closing leaves out bubbles that are already fading.
        var bubble = Assert.Single(panel.BubbleRoot.Descendants().OfType<HintMessage>(), b => b.Type == HintMessage.FrameType.Center && !b.IsClosing);
        Assert.Equal(world.Progress.Menu.GetString(BushuManager.Instance.GetBushu("右")!.Bushu), bubble.Text);
        var camera = world.Host.Scene.Camera;
        // The bubble's position is that of its pivot, so the centre is found by adding what the
        // pivot lacks to one half, times the size. For a centred bubble the pivot is (0.5, 0.5)
        // and nothing is added.
        var body = worldRect(camera, bubble.WorldPosition + (new Vector2(0.5f, 0.5f) - bubble.Pivot) * bubble.Size, bubble.Size);
        var letter = worldRect(camera, new Vector2(frame.DrawingModePosition.X, frame.DrawingModePosition.Y), new Vector2(frame.FrameWidth));
        Assert.False(body.IntersectsWith(letter), $"the bubble {body} covers the letter {letter}");
        Assert.True(body.Left >= 0 && body.Top >= 0 && body.Right <= width && body.Bottom <= height, $"the bubble {body} leaves the window");
    }

    [Theory]
    [InlineData(720, 1280, "右")]
    [InlineData(1280, 800, "右")]
    [InlineData(480, 480, "左")]
    public void A_hint_bubble_hides_neither_the_stroke_it_names_nor_the_frame_buttons(int width, int height, string kanji)
    {
        using var world = new ShellWorld(width: width, height: height);
        var panel = start(world, kanji);
        var frame = awaitFrame(world, panel);
        world.Host.StepSeconds(0.3f);
        var checker = frame.LetterPathChecker!;
        // Read before the drag, while the first stroke is still the current one; the bubble that
        // follows points at this stroke.
        var named = frame.CurrentStrokeBounds()!.Value;
        // The second stroke first: the judge says where the first one starts.
        world.Host.DragWorld(ReferenceTouches.Walk(ReferenceTouches.KakuLineFrom(checker, checker.GetCurrentStrokeInex() + 1), 0.06f));
        world.Host.StepSeconds(0.3f);
        // Exactly one bubble may be present, so a wrong stroke that raised two hints at once would
        // fail here.
        var bubble = Assert.Single(panel.BubbleRoot.Descendants().OfType<HintMessage>());
        Assert.Equal(world.Progress.Menu.GetString("NEXT_STROKE_IS_HERE"), bubble.Text);
        var camera = world.Host.Scene.Camera;
        // Here the pivot matters: a corner bubble with pivot (0.1, 0) has its centre 0.4 of its
        // width to the right of the named point and half its height above it.
        var body = worldRect(camera, bubble.WorldPosition + (new Vector2(0.5f, 0.5f) - bubble.Pivot) * bubble.Size, bubble.Size);
        var stroke = worldRect(camera, new Vector2(named.MidX, named.MidY), new Vector2(named.Width, named.Height));
        Assert.False(body.IntersectsWith(stroke), $"the bubble {body} covers the stroke {stroke}");
        // A button that is switched off takes no room, so only those showing are held against the
        // bubble.
        foreach (var button in new[] { panel.HintButton, panel.PenButton }.Where(b => b.ActiveSelf))
            Assert.False(body.IntersectsWith(button.ScreenRect), $"the bubble {body} covers the {button.Name} {button.ScreenRect}");
    }

    [Fact]
    public void The_debug_control_adds_ten_stars_one_at_a_time_with_the_counter_hopping()
    {
        using var world = new ShellWorld();
        var panel = start(world, "一");
        awaitFrame(world, panel);
        int before = world.Settings.GetTotalStars();
        // Several counters can be registered, so the one on the visible panel is picked; a counter
        // on a hidden panel says nothing about what the player sees.
        var counter = TotalStarDisplayManager.Instance.Displays.First(d => d.ActiveInHierarchy);
        world.Click(panel.DebugAddStarButton!);
        var seen = new List<int>();
        for (int i = 0; i < 200; i++)
        {
            world.Host.Step();
            int added = world.Settings.GetTotalStars() - before;
            // Notes a value only when it differs from the last one, and the empty list is tested
            // first because it has no last element. Adding one star at a time gives 0, 1, 2 up to
            // 10, which is eleven values; a jump would leave a gap.
            if (seen.Count == 0 || seen[^1] != added) seen.Add(added);
        }
        // Every step of the way shown, not ten at once; the counter shows the total.
        Assert.Equal(Enumerable.Range(0, 11), seen);
        Assert.Equal((before + 10).ToString(System.Globalization.CultureInfo.InvariantCulture), counter.Text);
    }

    [Fact]
    public void A_release_build_has_no_debug_control_and_adds_no_stars()
    {
        using var world = new ShellWorld(releaseMode: true);
        var panel = start(world, "一");
        awaitFrame(world, panel);
        int before = world.Settings.GetTotalStars();
        Assert.Null(panel.DebugAddStarButton);
        // Called directly, since there is no button to click: the method itself must refuse in a
        // release build. Stars would arrive one by one, so three seconds are waited before the
        // total is read.
        panel.DebugAddStar();
        world.Host.StepSeconds(3);
        Assert.Equal(before, world.Settings.GetTotalStars());
    }

    /// <summary>One stroke of the frame's letter along its reference, with the given device.</summary>
    static void stroke(ShellWorld world, LetterFrame frame, PointerDevice device) =>
        world.Host.DragWorld(ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(frame.LetterPathChecker!), 0.06f), device);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pen_brings_one_offer_of_pen_only_mode_that_holds_the_letter_while_it_is_open(bool accepted)
    {
        using var world = new ShellWorld();
        var panel = start(world, "三");
        var frame = awaitFrame(world, panel);
        // A single stroke by pen is enough to raise the offer. Ink is off while the offer is open,
        // so nothing drawn meanwhile can reach the letter.
        stroke(world, frame, PointerDevice.Pen);
        world.Settle();
        Assert.True(world.Confirm.IsOpened);
        Assert.Equal(world.Progress.Menu.GetString("TURN_ON_PEN_ONLY_MODE_SUGGESTION"), world.Confirm.DialogMessage!.Text);
        Assert.False(frame.IsDrawingEnabled);
        if (accepted) world.Click(world.Confirm.YesButton);
        else world.Click(world.Confirm.NoButton);
        world.Settle();
        Assert.False(world.Confirm.ActiveSelf);
        Assert.True(frame.IsDrawingEnabled);
        // The frame and the stored setting must agree: the answer has to reach the letter being
        // written, not just the ones that come later.
        Assert.Equal(accepted, frame.IsPenOnlyMode);
        Assert.Equal(accepted, world.Settings.IsPenOnlyMode());
        // The stroke the question cut short is dropped, not judged and not carried on by the next touch.
        Assert.Equal(0, frame.PathDrawer!.GetNumDrawnPaths());
        Assert.False(frame.PathDrawer.IsDrawing);
        Assert.True(panel.HintButton.Interactable);
        // The pen writes on, and is not asked about again on this panel.
        stroke(world, frame, PointerDevice.Pen);
        world.Settle();
        Assert.False(world.Confirm.ActiveSelf);
        // The letter had no strokes left from before the question, so one path means that this pen
        // stroke was accepted as the first.
        Assert.Equal(1, frame.PathDrawer.GetNumDrawnPaths());
    }

    [Fact]
    public void In_pen_only_mode_fingers_leave_no_ink_and_keep_tapping_brings_the_offer_to_leave_it()
    {
        using var world = new ShellWorld();
        // Turned on before the panel opens, so the frame starts out in this mode.
        world.Settings.TurnOnPenOnlyMode();
        var panel = start(world, "三");
        var frame = awaitFrame(world, panel);
        Assert.True(frame.IsPenOnlyMode);
        // A pen's strokes are no touches: three of them raise nothing.
        for (int i = 0; i < 2; i++) stroke(world, frame, PointerDevice.Pen);
        world.Settle();
        Assert.False(world.Confirm.ActiveSelf);
        Assert.Equal(2, frame.PathDrawer!.GetNumDrawnPaths());
        // Fingers write nothing; the third touch asks whether to leave pen-only mode.
        for (int i = 0; i < 3; i++) stroke(world, frame, PointerDevice.Finger);
        world.Settle();
        // Still the two pen strokes: the three finger strokes left no ink, and they only served to
        // raise the question.
        Assert.Equal(2, frame.PathDrawer.GetNumDrawnPaths());
        Assert.True(world.Confirm.IsOpened);
        Assert.Equal(world.Progress.Menu.GetString("TURN_OFF_PEN_ONLY_MODE_SUGGESTION"), world.Confirm.DialogMessage!.Text);
        // The flag must be cleared once the question has been raised; left standing, it would ask
        // again after the answer.
        Assert.False(frame.IsContinuousTouchDetected);
        world.Click(world.Confirm.YesButton);
        world.Settle();
        Assert.False(world.Settings.IsPenOnlyMode());
        Assert.True(frame.IsDrawingEnabled);
        // The letter has three strokes and two were written by pen, so a single finger stroke
        // finishes it. That shows both that fingers write again and that the earlier strokes were
        // kept.
        stroke(world, frame, PointerDevice.Finger);
        Assert.True(frame.LetterPathChecker!.HasFinishedAllStrokes());
    }

    [Fact]
    public void A_pen_seen_while_the_quit_question_is_open_leaves_that_question_as_it_is()
    {
        using var world = new ShellWorld();
        var panel = start(world, "三");
        var frame = awaitFrame(world, panel);
        world.Panels.GoBack(false);
        world.Settle();
        // The pen that came down as the question opened.
        frame.IsPenDetected = true;
        // One step gives the panel the chance to react to the flag. Only one confirm dialog serves
        // both questions, so a second offer would replace the text and the meaning of its buttons.
        world.Host.Step();
        Assert.Equal(world.Progress.Menu.GetString("LEAVE_QUESTION_CONFIRMATION"), world.Confirm.DialogMessage!.Text);
        world.Click(world.Confirm.YesButton);
        world.Host.StepSeconds(1.5f);
        Assert.False(panel.ActiveSelf);
        // Yes was an answer to quitting; it must not be taken for agreement to pen-only mode.
        Assert.False(world.Settings.IsPenOnlyMode());
    }

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(2, 3, false)]
    [InlineData(4, 5, true)]
    [InlineData(5, 5, false)]
    public void A_perfect_letter_lights_one_more_star_below_mastery_and_the_fifth_brings_confetti(int before, int after, bool confetti)
    {
        using var world = new ShellWorld();
        for (int i = 0; i < before; i++) world.Settings.IncrementNumKanjiStars("一");
        // Read after the preparing stars have been added, so only what the letter itself brings is
        // measured.
        int total = world.Settings.GetTotalStars();
        var panel = start(world, "一");
        write(world, awaitFrame(world, panel));
        var display = panel.MasteredKanjiDisplay;
        stepUntil(world, () => display.IsReadyToHide);
        Assert.Equal(after, display.NumStarsOn);
        Assert.Equal(after, world.Settings.GetCurrentPlayersNumKanjiStars("一"));
        // The total grows by what the kanji gained: from 4 to 5 adds one, and from 5 to 5 adds
        // nothing, because five stars are the most a kanji can hold.
        Assert.Equal(total + after - before, world.Settings.GetTotalStars());
        // Only the step from four to five sets this. A kanji that already had five stars is
        // written just as well but brings no confetti again.
        Assert.Equal(confetti, display.HasJustEarnedAllStars);
        Assert.Equal(confetti, display.ConfettiParticleLeft!.IsAlive && display.ConfettiParticleRight!.IsAlive);
        Assert.Equal(4.5f, display.DisplayTime);
        Assert.False(display.TrainingButton.ActiveSelf);
    }

    [Fact]
    public void A_training_row_morphs_its_letters_ends_with_praise_and_the_next_question_follows_after_a_pause()
    {
        using var world = new ShellWorld();
        var panel = start(world, "一二");
        write(world, awaitFrame(world, panel), perfect: false);
        var display = panel.MasteredKanjiDisplay;
        stepUntil(world, () => display.IsReadyToHide);
        world.Click(display.TrainingButton);
        stepUntil(world, () => panel.CurrentQuestionPlate is { IsTrainingMode: true });
        var training = panel.CurrentQuestionPlate!;
        // One kanji makes a row of three blanks, whatever the length of the course.
        Assert.Equal(3, training.Blanks.Count);
        // Each blank of the row, in order; no kanji display between them.
        for (int i = 0; i < 3; i++)
        {
            int blank = i;
            stepUntil(world, () => panel.CurrentFrame is { IsDrawingEnabled: true, LetterPathChecker: { } checker } f
                && f == panel.LetterFrames[blank] && !checker.HasFinishedAllStrokes() && panel.IsReadyToGoBack);
            Assert.False(display.ActiveSelf);
            write(world, panel.CurrentFrame!);
        }
        string praise = world.Progress.Menu.GetString("GOOD_JOB");
        float waited = 0;
        // Measures the time from the last stroke to the praise. The time limit ends the wait if no
        // praise comes, and the range check after it then fails.
        for (; waited < 10 && !panel.BubbleRoot.Descendants().OfType<HintMessage>().Any(b => b.Text == praise); waited += world.Host.FrameStep) world.Host.Step();
        // The letters first move together (0.8 s) and morph from one into the next, half a second each.
        Assert.InRange(waited, QuestionPanel.frameTransitionTime + 2 * 0.5f, 8f);
        Assert.False(display.ActiveSelf);
        // Brackets the pause after the praise: the row is still there after 0.6 seconds, and after
        // 0.2 more plus the time to disappear and a margin the next plate is up.
        world.Host.StepSeconds(0.6f);
        Assert.Same(training, panel.CurrentQuestionPlate);
        world.Host.StepSeconds(0.2f + PlateLooks.DisappearSeconds + 0.2f);
        Assert.NotSame(training, panel.CurrentQuestionPlate);
        Assert.False(panel.CurrentQuestionPlate!.IsTrainingMode);
        // The training row stored no result; the first question's is kept.
        Assert.Equal([false], panel.LetterAnswerResults);
    }

    [Fact]
    public void Kanji_mastered_in_the_course_open_the_grade_picture_before_the_course_cleared_dialog()
    {
        using var world = new ShellWorld();
        const string letters = "一二三右雨";
        foreach (var kanji in letters)
        {
            // Two of them a star short of mastery, the others half-mastered already.
            int stars = kanji is '二' or '三' ? 4 : 1;
            for (int i = 0; i < stars; i++) world.Settings.IncrementNumKanjiStars(kanji.ToString());
        }
        var panel = start(world, letters);
        var picture = TileImageDialog.Instance;
        var dialog = panel.CourseClearedDialog!;
        // A loop of its own instead of playUntil, because on each frame it has to check that the
        // cleared dialog has not come first. It also closes the reward picture at once, so the
        // course runs faster.
        for (float t = 0; t < 120 && !picture.IsOpened; t += world.Host.FrameStep)
        {
            Assert.False(dialog.IsOpened, "the course-cleared dialog came before the grade picture");
            if (panel.RewardImage.IsOpened()) panel.RewardImage.Close();
            if (panel.CurrentFrame is { IsDrawingEnabled: true, LetterPathChecker: { StrokePathCheckers.Count: > 0 } checker } frame
                && panel.IsReadyToGoBack && !checker.HasFinishedAllStrokes())
                write(world, frame);
            world.Host.Step();
        }
        Assert.True(picture.IsOpened);
        // The expected text follows the order in which the letters were asked, not the order in
        // the course: if 三 came before 二, it is 三二.
        var mastered = string.Concat(panel.QuestionedLetters.Where(k => k is '二' or '三'));
        Assert.Equal(mastered, picture.GradeCompletionImage.kanjisJustMastered);
        Assert.Equal("", picture.GradeCompletionImage.kanjisJustHalfMastered);
        // The cleared dialog waits behind this click; without it the course would stay on the
        // grade picture.
        world.Click(picture.OkButton);
        stepUntil(world, () => dialog.IsOpened);
    }

    [Theory]
    [InlineData("back button", "back button")]
    [InlineData("Escape", "Escape")]
    [InlineData("Escape", "back button")]
    [InlineData("back button", "Escape")]
    public void Quitting_mid_letter_asks_first_by_the_back_button_and_by_Escape(string first, string then)
    {
        using var world = new ShellWorld();
        var panel = start(world, "三");
        var frame = awaitFrame(world, panel);
        // Puts one stroke on the letter, so that it can be seen further down whether refusing to
        // quit kept it.
        stroke(world, frame, PointerDevice.Mouse);
        var how = first;
        // Reads the variable when it is called, not when it is declared, so setting it to the
        // second way before the next call is what switches between button and key.
        void goBack()
        {
            if (how == "Escape") world.PressKey(Key.Escape);
            else world.Click(panel.BackButton);
            world.Settle();
        }
        goBack();
        Assert.True(world.Confirm.IsOpened);
        Assert.Equal(world.Progress.Menu.GetString("LEAVE_QUESTION_CONFIRMATION"), world.Confirm.DialogMessage!.Text);
        Assert.False(frame.IsDrawingEnabled);
        // "No": the letter is where it was, and writing goes on.
        world.Click(world.Confirm.NoButton);
        world.Settle();
        Assert.True(frame.IsDrawingEnabled);
        Assert.Equal(1, frame.PathDrawer!.GetNumDrawnPaths());
        how = then;
        goBack();
        Assert.True(world.Confirm.IsOpened, $"{then} after {first} did not ask");
        world.Click(world.Confirm.YesButton);
        world.Host.StepSeconds(1.5f);
        Assert.False(panel.ActiveSelf);
        Assert.Null(panel.CurrentQuestionPlate);
        // Leaving in the middle counts as no clear, whichever way the question was raised.
        Assert.Equal(0, world.Settings.GetCourseClearedCount(panel.courseParam));
    }

    /// <summary>
    /// With room for five kanji, the first row fills three cells and the second is cut after its
    /// fifth letter, so its last two letters and their marks never show.
    /// </summary>
    [Theory]
    [InlineData("一二三", new[] { true, false, true })]
    [InlineData("一二三四五六七", new[] { false, true, true, false, true, true, true })]
    public void The_result_view_lists_at_most_a_normal_course_of_kanji_checked_where_written_well(string letters, bool[] well)
    {
        using var world = new ShellWorld();
        var view = world.Panels.QuestionPanel.CourseClearedDialog!.KanjiResultView;
        // The view is set up directly, without playing a course. The function is asked by index
        // into the letters, so the marks have to stay in step with the kanji even when the list is
        // cut.
        view.SetUp(letters, i => well[i], world.Progress.Param.NumLettersInNormalCourse);
        int shown = Math.Min(letters.Length, world.Progress.Param.NumLettersInNormalCourse);
        Assert.Equal(world.Progress.Param.NumLettersInNormalCourse, view.Cells.Count);
        // Unused cells must be switched off, not missing: the count of cells stays the same for
        // any number of letters.
        Assert.Equal(Enumerable.Range(0, view.Cells.Count).Select(i => i < shown), view.Cells.Select(c => c.ActiveSelf));
        Assert.Equal(well.Take(shown), view.Cells.Take(shown).Select(c => c.HasCheckMark));
        Assert.Equal(letters[..shown].Select(c => c.ToString()), view.Cells.Take(shown).Select(c => c.KanjiLetter));
    }

    [Fact]
    public void A_course_opened_straight_from_the_command_line_goes_on_to_its_own_grades_next_course()
    {
        using var world = new ShellWorld();
        // Opens the course without passing through course selection, which must nevertheless end
        // up on the same grade and course, since it decides what comes next.
        world.Host.Scene.Add(new QuestionScene(Grade.Sixth, 1));
        world.Settle();
        var panel = world.Panels.QuestionPanel;
        var courses = world.Panels.CourseSelectPanel;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(Grade.Sixth, courses.CourseGrade);
        // The index counts from 0 while course numbers count from 1, so index 0 stands for course
        // 1 and the next one is course 2.
        Assert.Equal(0, courses.ActiveCourseIndex);
        Assert.True(courses.DoesNextCourseExist());
        var next = courses.SelectableCourses[courses.GetNextCourseIndex()];
        Assert.Equal(Grade.Sixth, next.Grade);
        Assert.Equal(2, next.CourseNo);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 800)]
    [InlineData(480, 480)]
    [InlineData(2560, 1440)]
    public void The_share_button_sits_under_the_reward_picture_inside_the_window(int width, int height)
    {
        using var world = new ShellWorld(width: width, height: height);
        var panel = start(world, "一");
        // The picture's opening ends the play, and Settle lets the row come to rest before it is
        // measured.
        playUntil(world, panel, () => panel.RewardImage.IsOpened());
        world.Settle();
        var button = panel.ShareButton.ScreenRect;
        var picture = panel.RewardImage.ImageRow.ScreenRect;
        Assert.True(button.Left >= 0 && button.Right <= width && button.Top >= 0 && button.Bottom <= height, $"the share button {button} leaves the window");
        // Window y grows downwards, so under the picture means a top not smaller than its bottom.
        // One pixel is allowed on the right for rounding, and a left edge at or past the middle
        // keeps the button in the right half.
        Assert.True(button.Top >= picture.Bottom && button.Right <= picture.Right + 1 && button.Left >= picture.MidX, $"the share button {button} is not under the picture's right half {picture}");
    }

    [Theory]
    [InlineData(Language.En)]
    [InlineData(Language.Jp)]
    public void A_course_opened_straight_from_the_command_line_on_a_first_start_shows_no_setup_question_over_it(Language language)
    {
        // A world without its setup done stands for a first start, in which the main panel would
        // normally bring up its questions.
        using var world = new ShellWorld(language, setUp: false);
        world.Host.Scene.Add(new QuestionScene(Grade.First, 1));
        // Two seconds give a late dialog time to appear, so its absence is not just a matter of
        // looking too early.
        world.Host.StepSeconds(2);
        var main = world.Panels.MainPanel;
        Assert.True(world.Panels.QuestionPanel.ActiveSelf);
        Assert.False(main.ReminderSettingDialog.ActiveSelf);
        Assert.False(main.TextbookOrderDialog.ActiveSelf);
    }

    [Theory]
    [InlineData("HINT_BUTTON_ON", true)]
    [InlineData("HINT_BUTTON_OFF", false)]
    public void Misses_piling_up_point_once_at_the_hint_button_when_it_is_there(string setting, bool pointed)
    {
        using var world = new ShellWorld();
        // Stored before the panel opens, because the button's visibility is checked on the first
        // frame that follows.
        world.Settings.SetValue(SettingManager.HINT_BUTTON_KEY, setting);
        var panel = start(world, "三");
        var frame = awaitFrame(world, panel);
        world.Host.StepSeconds(0.3f);
        Assert.Equal(pointed, panel.HintButton.ActiveSelf);
        var wrong = new Vector2(frame.DrawingModePosition.X, frame.DrawingModePosition.Y) + new Vector2(0.3f, -0.35f) * frame.FrameWidth;
        void miss(int times)
        {
            for (int i = 0; i < times; i++) world.Host.DragWorld([wrong, wrong + new Vector2(0.3f, 0), wrong + new Vector2(0.6f, 0)]);
        }
        miss(3);
        var guide = panel.HintButtonSuggestionGuide;
        Assert.Equal(pointed, guide.IsOpen);
        // Waits out the guide's own display time plus a tenth of a second, so the guide has to
        // close by itself.
        world.Host.StepSeconds(guide.guideDisplayTime + 0.1f);
        Assert.False(guide.IsOpen);
        // Once a course: more misses do not bring it back.
        miss(3);
        Assert.False(guide.IsOpen);
        // With the button switched off the guide is never marked as shown either, so the one
        // showing is not used up by misses that had nothing to point at.
        Assert.Equal(pointed, guide.IsAlreadyShown);
    }

    [Theory]
    [InlineData("before the first frame has opened")]
    [InlineData("while the kanji display shows")]
    public void Escape_does_not_ask_to_quit_while_the_back_button_is_blocked(string when)
    {
        using var world = new ShellWorld();
        var panel = world.Panels.QuestionPanel;
        panel.SetCourseParam(new CourseParam(SchoolCategory.Elementary, Grade.First, CourseTypes.NORMAL, "一二", 1, 0));
        panel.Show();
        // Three frames, not the half second that start allows, so the check falls well before the
        // first frame has opened.
        world.Host.Step(3);
        if (when == "while the kanji display shows")
        {
            write(world, awaitFrame(world, panel));
            // Both properties are asked for, so the display is on screen and has lit its star but
            // has not yet gone away.
            stepUntil(world, () => panel.MasteredKanjiDisplay is { ActiveSelf: true, IsReadyToHide: true });
        }
        // Confirms the premise first: the button is blocked at this moment, so Escape must not get
        // past it.
        Assert.False(panel.BackButton.Interactable);
        world.PressKey(Key.Escape);
        world.Settle();
        Assert.False(world.Confirm.ActiveSelf, $"Escape asked to quit {when}");
        // Once the next frame is open, Escape asks as the back button does.
        awaitFrame(world, panel, 15f);
        world.PressKey(Key.Escape);
        world.Settle();
        Assert.True(world.Confirm.IsOpened);
    }
}
