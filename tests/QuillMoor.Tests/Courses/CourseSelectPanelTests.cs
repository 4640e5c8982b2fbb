/*
 * Drives the course selection panel inside a simulated game: the grid, the focused course, the
 * start buttons and the dialogs for own courses. Tests set up settings first, open a grade, act
 * through clicks, keys or panel methods, and call Settle before reading a result that takes frames
 * to appear. The focused place is ActiveCourseIndex, counted from 0 over own and then fixed
 * courses, while the course numbers on screen start at 1. Starting a course hands a CourseParam to
 * the question panel, which is where the tests look to see what was started.
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Tests.Shell;
using QuillMoor.Collection;
using QuillMoor.Courses;
using QuillMoor.Looks;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Ui;
using QuillMoor.Pictures;

namespace QuillMoor.Tests.Courses;

/// <summary>Course selection in the game scene: the grid, the focus it remembers, starting courses and the player's own.</summary>
[Collection(SingletonCollection.Name)]
public sealed class CourseSelectPanelTests : IDisposable
{
    readonly ShellWorld world = new();
    CourseSelectPanel panel => world.Panels.CourseSelectPanel;
    QuestionPanel questions => world.Panels.QuestionPanel;

    public void Dispose() => world.Dispose();

    /// <summary>A click at the middle of what is drawn (a button's own origin may sit on its edge).</summary>
    void click(UiRect target)
    {
        var r = target.ScreenRect;
        world.Host.Tap(new System.Numerics.Vector2(r.MidX, r.MidY));
    }

    /// <summary>
    /// Goes through the main panel as the game does; settings that the grid should show have to be
    /// written before this call.
    /// </summary>
    void open(Grade grade)
    {
        world.Main.OpenGrade(grade);
        world.Settle();
    }

    [Fact]
    public void The_grid_puts_plus_then_own_then_fixed_courses_and_ends_with_a_spare_row()
    {
        world.Settings.AddMyCourse(Grade.First, "一右");
        world.Settings.AddMyCourse(Grade.First, "雨");
        open(Grade.First);

        // Flattened row by row, a cell's index is its place: 0 is "+", 1 and 2 the own courses, 3
        // to 18 the fixed ones, 19 the other app, 20 to 24 hidden fillers. A course's global index
        // is thus its cell index minus 1.
        var cells = panel.GridRows.SelectMany(r => r.CourseButtonParams).ToList();
        // "+", 2 own, 16 fixed and the sibling-app place: ⌈20 ÷ 5⌉ + 1 rows.
        Assert.Equal(5, panel.GridRows.Count);
        Assert.All(panel.GridRows, r => Assert.Equal(5, r.CourseButtonParams.Count));
        Assert.True(cells[0].IsPlusButton);
        Assert.Equal(["MY_COURSE", "MY_COURSE", "NORMAL"], cells.Skip(1).Take(3).Select(c => c.CourseParam.Type));
        Assert.Equal(Enumerable.Range(0, 18), cells.Skip(1).Take(18).Select(c => c.CourseParam.GlobalCourseIndex));
        // Cell 3 is the first fixed course: its number is 1 although two own courses stand before
        // it.
        Assert.Equal(1, cells[3].CourseParam.CourseNo);
        Assert.True(cells[19].IsOtherAppButton);
        Assert.All(cells.Skip(20), c => Assert.True(c.IsHidden));
        // Own courses are not counted here, so this is 16 and not 18.
        Assert.Equal(16, panel.NumNormalCourses);
        Assert.Equal("Grade 1", panel.Title);
    }

    [Theory]
    [InlineData(720, 1280, 5, false)]
    [InlineData(480, 480, 5, false)]
    [InlineData(1280, 800, 8, true)]
    public void A_wide_window_widens_the_grid_so_a_whole_grade_shows_beside_the_card(int width, int height, int perRow, bool allInView)
    {
        // The window size is fixed when the world is made, so each case needs its own world.
        using var wide = new ShellWorld(width: width, height: height);
        wide.Progress.Param.IsReleaseMode = true;
        var courses = wide.Panels.CourseSelectPanel;
        wide.Main.OpenGrade(Grade.Sixth);
        wide.Settle();

        Assert.Equal(perRow, courses.ButtonsPerRow);
        Assert.All(courses.GridRows, r => Assert.Equal(perRow, r.CourseButtonParams.Count));
        var tiles = courses.Grid.VisibleCells.Values.OfType<CourseButtonRow>().SelectMany(r => r.Buttons).ToList();
        Assert.All(tiles, t => Assert.True(t.ScreenRect.Left >= 0 && t.ScreenRect.Right <= width, $"a tile at {t.ScreenRect} leaves the window"));
        var grid = courses.Grid.ScreenRect;
        var card = courses.CourseDetailDialog.ScreenRect;
        // Overlap with the card fails the test only where the whole grade is meant to be in view;
        // the narrower layouts are not held to it.
        Assert.False(SkiaSharp.SKRect.Intersect(grid, card) is { Width: > 0, Height: > 0 } && allInView, "the grid runs under the card");
        // The weak-letter note sits between the built-course buttons and the card, within the window.
        var note = courses.WeakLetterNote.Rect!.ScreenRect;
        Assert.True(note.Top >= courses.WeakLetterButton.ScreenRect.Bottom && note.Bottom <= card.Top && note.Left >= 0 && note.Right <= width, $"the note at {note} runs into the buttons or the card");
        // With no own courses the last fixed course has index NumNormalCourses - 1. The result is
        // null when its row is not among the visible cells.
        var last = tiles.SingleOrDefault(t => !t.IsHidden && !t.IsPlusButton && t.GlobalCourseIndex == courses.NumNormalCourses - 1 && t.CourseNo > 0);
        // In the narrow cases the last tile may be absent, or present but not wholly inside the
        // grid; either counts as not in view.
        Assert.Equal(allInView, last != null && grid.Contains(last.ScreenRect));

        // The grid keeps working as laid out: a tile of the last line focuses its course.
        if (last == null || !allInView) return;
        // Only the wide case gets here, where the last tile can be pressed without scrolling.
        var r = last.ScreenRect;
        wide.Host.Press(new System.Numerics.Vector2(r.MidX, r.MidY));
        // A frame passes between press and release, so the grid sees a held press that could have
        // been taken for the start of a drag.
        wide.Host.Step();
        wide.Host.Release(new System.Numerics.Vector2(r.MidX, r.MidY));
        wide.Settle();
        Assert.Equal(courses.NumNormalCourses - 1, courses.ActiveCourseIndex);
    }

    [Fact]
    public void Tab_walks_the_course_tiles_past_the_first_rows_scrolling_each_into_view()
    {
        open(Grade.Sixth);
        var focus = world.Host.Scene.Root.Descendants().OfType<ButtonFocus>().Single();
        var tilesSeen = new List<int>();
        // The limit of 60 presses ends the loop if course 20 is never reached; the sequence check
        // below then fails.
        for (var i = 0; i < 60 && !tilesSeen.Contains(20); i++)
        {
            world.PressKey(Key.Tab);
            // Waits a little longer than the scroll takes, so the tile is measured at rest.
            world.Host.StepSeconds(ButtonFocus.ScrollSeconds + 0.1f);
            // Tab also stops at "+" and at controls other than tiles; those stops are passed over.
            if (focus.Focused is not CourseNavigationButton { IsPlusButton: false } tile) continue;
            tilesSeen.Add(tile.CourseNo);
            Assert.True(panel.Grid.ScreenRect.Contains(tile.ScreenRect), $"course {tile.CourseNo} at {tile.ScreenRect} is out of the grid's view");
        }
        // The exact sequence proves that no tile is skipped, repeated or visited out of order.
        Assert.Equal(Enumerable.Range(1, 20), tilesSeen);
        world.PressKey(Key.Enter);
        world.Settle();
        Assert.Equal("20", panel.CourseDetailDialog.CourseNoText.Text);
    }

    [Fact]
    public void Starting_the_game_builds_the_first_grade_but_keeps_the_last_grade_played()
    {
        using var again = new ShellWorld();
        again.Settings.SaveLastPlayedCourseAndGrade(SchoolCategory.Elementary, Grade.Fifth, 7);
        // A second world on the same store acts as a restart: saved values carry over and the
        // panels are built anew.
        using var restarted = new ShellWorld(store: again.Progress.Store);
        var courses = restarted.Panels.CourseSelectPanel;
        // Building First at startup must not be recorded as playing it, or the saved grade and
        // index below would be overwritten.
        Assert.Equal((Grade.First, 16), (courses.CourseGrade, courses.NumNormalCourses));
        Assert.Equal(Grade.Fifth, restarted.Settings.GetLastPlayedGrade(SchoolCategory.Elementary));
        Assert.Equal(7, restarted.Settings.GetLastPlayedCourseIndexInGrade(SchoolCategory.Elementary, Grade.Fifth));
    }

    [Fact]
    public void The_last_selected_course_is_remembered_per_grade_and_clamped_to_the_list()
    {
        // Index 40 lies beyond the 16 courses of First, so the focus falls on the last one, index
        // 15.
        world.Settings.SaveLastPlayedCourseAndGrade(SchoolCategory.Elementary, Grade.First, 40);
        open(Grade.First);
        Assert.Equal(15, panel.ActiveCourseIndex);
        Assert.Equal("/16", panel.CourseDetailDialog.TotalCourseNoText.Text);

        panel.ShowCourse(4);
        world.PressKey(Key.Escape);
        world.Settle();
        // Second has its own memory: it opens at 0, unaffected by the 4 just left in First.
        open(Grade.Second);
        Assert.Equal(0, panel.ActiveCourseIndex);
        world.PressKey(Key.Escape);
        world.Settle();
        open(Grade.First);
        Assert.Equal(4, panel.ActiveCourseIndex);
        // The card shows index 4 as course 5.
        Assert.Equal("5", panel.CourseDetailDialog.CourseNoText.Text);
        Assert.Equal(Grade.First, world.Settings.GetLastPlayedGrade(SchoolCategory.Elementary));
    }

    [Fact]
    public void Next_and_previous_stop_at_the_ends_of_the_list()
    {
        open(Grade.First);
        Assert.False(panel.PrevCourseButton.IsInteractable());
        // The method is called directly because the button is disabled; it has to hold its place
        // at the first course by itself.
        panel.ShowPrevCourse();
        Assert.Equal(0, panel.ActiveCourseIndex);

        click(panel.NextCourseButton);
        Assert.Equal(1, panel.ActiveCourseIndex);
        Assert.True(panel.PrevCourseButton.IsInteractable());

        // From index 1, two steps right and one left lead to 2.
        world.PressKey(Key.Right);
        world.PressKey(Key.Right);
        world.PressKey(Key.Left);
        Assert.Equal(2, panel.ActiveCourseIndex);

        panel.ShowCourse(15);
        Assert.False(panel.DoesNextCourseExist());
        // Past the end the next index is the invalid marker, neither a wrap to 0 nor the last
        // index again.
        Assert.Equal(CourseSelectPanel.invalid_course_index, panel.GetNextCourseIndex());
        panel.ShowNextCourse();
        Assert.Equal(15, panel.ActiveCourseIndex);
        Assert.False(panel.NextCourseButton.IsInteractable());
    }

    [Fact]
    public void Pressing_a_tile_focuses_it_and_scrolls_its_row_into_view()
    {
        open(Grade.Third);
        // Without own courses, course 7 has global index 6.
        var tile = panel.Grid.VisibleCells.Values.OfType<CourseButtonRow>().SelectMany(r => r.Buttons).First(b => b.CourseNo == 7);
        click(tile);
        Assert.Equal(6, panel.ActiveCourseIndex);
        Assert.True(tile.FocusedImage.ActiveSelf);

        panel.ShowCourse(38);
        world.Settle();
        // "+" takes the first cell, hence the + 1: index 38 is cell 39, and 39 ÷ 5 puts it in row
        // 7, counted from 0.
        var row = (38 + 1) / CourseLooks.ButtonsPerRow;
        // The top edge of the row has to lie between the scroll position and the far end of the
        // viewport.
        Assert.InRange(row * CourseButtonRowScrollerData.RowHeight, panel.Grid.ScrollPosition, panel.Grid.ScrollPosition + panel.Grid.ViewportSize);
        Assert.Contains(panel.Grid.VisibleCells.Values.OfType<CourseButtonRow>().SelectMany(r => r.Buttons), b => b.GlobalCourseIndex == 38 && b.FocusedImage.ActiveSelf);
    }

    [Fact]
    public void Starting_a_course_hands_its_letters_to_the_question_panel_and_reports_the_grade()
    {
        open(Grade.First);
        panel.ShowCourse(2);
        var lines = new List<string>();
        // The sink is in place before the click, since the analytics line is logged while the
        // course starts.
        using (Log.AddScopedSink((_, m) => lines.Add(m)))
        {
            click(panel.StartButton);
            world.Settle();
        }

        // The whole param is compared: index 2 goes with course number 3.
        Assert.Equal(new CourseParam(SchoolCategory.Elementary, Grade.First, "NORMAL", "気九休金玉", 3, 2), questions.courseParam);

        Assert.Same(questions, world.Panels.GetActivePanel());
        Assert.Contains("Analytics: [course_open]First course=First", lines);
    }

    [Fact]
    public void Random_courses_draw_afresh_at_every_start_and_keep_the_focus()
    {
        open(Grade.Second);
        panel.ShowCourse(3);
        // The button's param names the kind of course; LoadCourse fills in the drawn letters
        // before passing it on.
        panel.LoadCourse(panel.RandomLetterButton.courseParam);
        var first = questions.courseParam;
        panel.LoadCourse(panel.RandomLetterButton.courseParam);
        var second = questions.courseParam;

        Assert.Equal(("RANDOM", Grade.Second), (first.Type, first.Grade));
        Assert.Equal(5, first.QuestionLetters.Distinct().Count());
        Assert.NotEqual(first.QuestionLetters, second.QuestionLetters);
        // A random course has no place in the grid, so the focus stays on the course selected
        // before.
        Assert.Equal(3, panel.ActiveCourseIndex);
    }

    [Fact]
    public void The_weak_letter_button_waits_for_enough_weak_letters()
    {
        open(Grade.First);
        Assert.False(panel.WeakLetterButton.IsInteractable());
        Assert.Equal("", panel.WeakLetters);
        Assert.Equal("Opens at 5 kanji you got wrong (now 0)", panel.WeakLetterNote.Text);

        // A score of 0 is a letter since written without a miss: not weak.
        world.Settings.SetKanjiWeakScore("一", 3);
        world.Settings.SetKanjiWeakScore("右", 1);
        world.Settings.SetKanjiWeakScore("雨", 0);
        // The button and the note are worked out anew on a refresh, so the changed scores are
        // followed by one.
        panel.RefreshAllButtons();
        Assert.False(panel.WeakLetterButton.IsInteractable());
        // 一 and 右 count and 雨 with 0 does not, so the note says 2.
        Assert.Equal("Opens at 5 kanji you got wrong (now 2)", panel.WeakLetterNote.Text);

        foreach (var kanji in new[] { "一", "右", "雨", "円", "王" }) world.Settings.SetKanjiWeakScore(kanji, 2);
        panel.RefreshAllButtons();
        Assert.True(panel.WeakLetterButton.IsInteractable());
        Assert.Equal("5 kanji you got wrong are waiting here. Try them again!", panel.WeakLetterNote.Text);
        panel.LoadCourse(panel.WeakLetterButton.courseParam);
        // Exactly five letters are weak, so the draw must contain them all; only their order is
        // random, which is why both sides are sorted.
        Assert.Equal("一右雨円王".Order(), questions.courseParam.QuestionLetters.Order());
    }

    [Fact]
    public void Replay_and_next_start_the_queued_course_once_the_question_panel_has_gone()
    {
        open(Grade.First);
        panel.LoadActiveCourse();
        world.Settle();
        // This only queues the index; the course starts in LoadNextCourseIfAny.
        panel.SetNextCourseIndexToLoad(panel.GetNextCourseIndex());
        panel.DeactivateAllButtons();
        Assert.True(panel.DeactivateShade.ActiveSelf);

        // Same sequence as after a real course: it is reported as ended, then the queued one is
        // started.
        panel.OnCourseEnded();
        panel.LoadNextCourseIfAny();
        Assert.Equal((1, "音下火花学"), (panel.ActiveCourseIndex, questions.courseParam.QuestionLetters));
        // The queue is emptied on use, so a later call cannot start the same course again.
        Assert.Equal(CourseSelectPanel.invalid_course_index, panel.nextCourseIndexToLoad);

        // Nothing queued: nothing starts.
        questions.SetCourseParam(default);
        // The param was just reset to its default, so any start would show as a changed value.
        panel.LoadNextCourseIfAny();
        Assert.Equal(default, questions.courseParam);

        // "Next" after the last course queues no real place: nothing starts and the panel takes presses again.
        panel.ShowCourse(15);
        panel.SetNextCourseIndexToLoad(panel.GetNextCourseIndex());
        panel.DeactivateAllButtons();
        panel.LoadNextCourseIfAny();
        Assert.Equal(default, questions.courseParam);
        // The shade has to go even though no course starts, or the panel would stay closed to
        // presses.
        Assert.False(panel.DeactivateShade.ActiveSelf);
    }

    [Fact]
    public void An_own_course_comes_first_in_the_grid_and_deleting_it_keeps_the_focus_in_place()
    {
        open(Grade.First);
        panel.ShowCourse(5);
        // The first button of the first row is "+".
        click(panel.Grid.VisibleCells.Values.OfType<CourseButtonRow>().First().Buttons[0]);
        world.Settle();
        var create = panel.CreateMyCourseDialog;
        Assert.True(create.IsOpened);
        Assert.False(create.CreateButton.IsInteractable());

        create.KanjiTextField.Text = "一右雨円王";
        // The test assigns the text itself, so it also has to call the input handler that checks
        // it.
        create.KanjiInputField.OnTextInput();
        click(create.CreateButton);
        world.Settle();

        // The new course takes index 0 and the focus jumps to it from index 5.
        Assert.Equal((0, "MY_COURSE", "一右雨円王"), (panel.ActiveCourseIndex, panel.SelectableCourses[0].Type, panel.SelectableCourses[0].QuestionLetters));
        Assert.True(panel.DeleteMyCourseButton.ActiveSelf);
        Assert.Equal("My stage", panel.CourseDetailDialog.StageText.Text);
        // An own course shows no total, unlike a fixed one with its "/16".
        Assert.Equal("", panel.CourseDetailDialog.TotalCourseNoText.Text);

        click(panel.DeleteMyCourseButton);
        world.Settle();
        Assert.Equal("Delete this My stage?", world.Confirm.DialogMessage!.Text);
        click(world.Confirm.YesButton);
        world.Settle();

        Assert.Empty(world.Settings.GetMyCourses(Grade.First));
        // The focus stays at index 0, which the first fixed course now holds again.
        Assert.Equal((0, "NORMAL"), (panel.ActiveCourseIndex, panel.SelectableCourses[0].Type));
        Assert.False(panel.DeleteMyCourseButton.ActiveSelf);
    }

    [Fact]
    public void With_every_slot_used_plus_says_so_instead_of_opening_the_dialog()
    {
        // Eighty own courses use up the slots of the grade; repeated letters are accepted, so one
        // kanji will do.
        for (var i = 0; i < 80; i++) world.Settings.AddMyCourse(Grade.Second, "春");
        open(Grade.Second);
        panel.OnPlusButtonPressed();
        world.Settle();
        Assert.False(panel.CreateMyCourseDialog.IsOpened);
        Assert.Equal(MenuStringManager.Instance.GetString("MAX_MY_COURSE_REACHED_ERROR"), world.Confirm.DialogMessage!.Text);
    }

    [Fact]
    public void Letters_of_another_grade_are_dropped_with_one_warning_per_opening()
    {
        open(Grade.First);
        var create = panel.CreateMyCourseDialog;
        void type(string text)
        {
            create.KanjiTextField.Text = text;
            create.KanjiInputField.OnTextInput();
        }
        // Gives 1 while the warning is on screen and 0 otherwise. It is not a running count, so
        // the dialog has to be closed before a second warning could be noticed.
        int warnings() => world.Confirm.ActiveSelf && world.Confirm.DialogMessage!.Text == MenuStringManager.Instance.GetString("MY_STAGE_LETTER_WARNING") ? 1 : 0;

        create.Open();
        world.Settle();
        // Both 春, a letter of another grade, and the line break are taken out, leaving 一右.
        type("一春右\n");
        Assert.Equal("一右", create.KanjiTextField.Text);
        Assert.Equal(1, warnings());
        world.Confirm.Close();
        world.Settle();
        // Still the same opening, so another foreign letter brings no new warning.
        type("一右夏");
        Assert.Equal(0, warnings());
        Assert.True(create.CreateButton.IsInteractable());

        // Closing and opening again empties the field and lets the warning appear once more.
        create.Close();
        world.Settle();
        create.Open();
        world.Settle();
        Assert.Equal("", create.KanjiTextField.Text);
        Assert.False(create.CreateButton.IsInteractable());
        type("夏");
        Assert.Equal(1, warnings());
    }

    [Fact]
    public void The_picker_starts_from_the_typed_kanji_stops_at_five_and_cancel_puts_the_field_back()
    {
        open(Grade.First);
        var create = panel.CreateMyCourseDialog;
        create.Open();
        world.Settle();
        create.KanjiTextField.Text = "右一";
        create.KanjiInputField.OnTextInput();
        click(create.PickButton);
        world.Settle();
        var picker = create.KanjiSelectDialog;
        Assert.True(picker.IsOpened);
        // Collects the buttons afresh at each call from the cells now in view and leaves out the
        // hidden fillers.
        List<KanjiSelectButton> buttons() => picker.Grid.VisibleCells.Values.OfType<KanjiSelectButtonRow>().SelectMany(r => r.Buttons).Where(b => !b.IsHidden).ToList();
        Assert.Equal(["一", "右"], buttons().Where(b => b.IsSelected).Select(b => b.kanji).Order());

        foreach (var kanji in new[] { "雨", "円", "王" }) click(buttons().First(b => b.kanji == kanji));
        // Picked kanji are added after the typed ones in the order of picking, so 右一 stays in
        // front.
        Assert.Equal("右一雨円王", picker.GetSelectedKanjis());
        // At five, unpicked kanji are disabled while picked ones stay enabled, so a choice can
        // still be undone.
        Assert.All(buttons(), b => Assert.Equal(b.IsSelected, b.IsInteractable()));

        // Taking one away keeps the order of the rest and frees the other buttons again.
        click(buttons().First(b => b.kanji == "一"));
        Assert.Equal("右雨円王", picker.GetSelectedKanjis());
        Assert.All(buttons(), b => Assert.True(b.IsInteractable()));

        click(picker.CancelButton);
        world.Settle();
        Assert.Equal("右一", create.KanjiTextField.Text);

        click(create.PickButton);
        world.Settle();
        click(buttons().First(b => b.kanji == "音"));
        click(picker.OkButton);
        world.Settle();
        // The reopened picker started from the field's 右一, not from the cancelled choice, so only
        // 音 is added.
        Assert.Equal("右一音", create.KanjiTextField.Text);
    }

    [Fact]
    public void The_picture_button_shows_the_grades_picture_with_nothing_new_to_uncover()
    {
        open(Grade.Third);
        click(panel.GradePictureButton);
        world.Settle();
        var dialog = TileImageDialog.Instance;
        Assert.True(dialog.IsOpened);
        // The picture was opened from a button and not by finishing a grade, so the flag for newly
        // completed mastery must be off.
        Assert.False(dialog.justAllKanjisMastered);
        Assert.Same(panel, dialog.OwnerPanel);
    }

    [Fact]
    public void Tiles_and_the_card_show_stars_cleared_marks_and_mastery()
    {
        // Has the same type, grade and letters as the third fixed course, so counts saved through
        // it show up on that course's tile.
        var third = new CourseParam(SchoolCategory.Elementary, Grade.First, "NORMAL", "気九休金玉", 3, 2);
        world.Settings.IncrementCourseClearedCount(third);
        world.Settings.IncrementCourseClearedCount(third);
        // Five stars on each of its kanji master the course, while 一 gets only three and leaves
        // the first course unfinished.
        foreach (var kanji in new[] { "気", "九", "休", "金", "玉" })
            for (var i = 0; i < 5; i++) world.Settings.IncrementNumKanjiStars(kanji);
        for (var i = 0; i < 3; i++) world.Settings.IncrementNumKanjiStars("一");
        open(Grade.First);

        var card = panel.CourseDetailDialog;
        // The card opens on the first course, whose first kanji is 一.
        Assert.Equal([3, 0, 0, 0, 0], card.kanjisInCourse.Select(k => k.NumStarsOn));
        Assert.False(card.CompletedBanner.ActiveSelf);
        Assert.Equal("0", card.CourseCountText.Text);

        panel.ShowCourse(2);
        Assert.True(card.CompletedBanner.ActiveSelf);
        Assert.Equal("2", card.CourseCountText.Text);
        var tiles = panel.Grid.VisibleCells.Values.OfType<CourseButtonRow>().SelectMany(r => r.Buttons).ToList();
        var cleared = tiles.Single(t => !t.IsHidden && !t.IsPlusButton && t.CourseNo == 3);
        Assert.True(cleared.ClearedImage.ActiveSelf && cleared.MasteredText.ActiveSelf && cleared.MasteredMedal.ActiveSelf);
        var plain = tiles.Single(t => !t.IsHidden && !t.IsPlusButton && t.CourseNo == 1);
        Assert.False(plain.ClearedImage.ActiveSelf || plain.MasteredMedal.ActiveSelf);
    }

    [Fact]
    public void A_longer_last_course_shows_every_one_of_its_kanji()
    {
        open(Grade.Fourth);
        // Index 39 is a course of six kanji, one more than the usual five.
        panel.ShowCourse(39);
        var shown = panel.CourseDetailDialog.kanjisInCourse.Where(k => k.ActiveSelf).ToList();
        Assert.Equal(CourseCatalog.Letters(panel.SelectableCourses[39].QuestionLetters), shown.Select(k => k.Kanji));
        Assert.Equal(6, shown.Count);
        // Each kanji has to end before the next begins, so the extra one does not overlap its
        // neighbour.
        Assert.All(shown.Zip(shown.Skip(1)), pair => Assert.True(pair.First.AnchorMax.X < pair.Second.AnchorMin.X));
        Assert.InRange(shown[^1].AnchorMax.X, 0.5f, 1f);

        panel.ShowCourse(0);
        Assert.Equal(5, panel.CourseDetailDialog.kanjisInCourse.Count(k => k.ActiveSelf));
        // Back on a course of five, a kanji is 0.15 of the width again, so the narrower layout
        // does not stick.
        Assert.Equal(0.15f, panel.CourseDetailDialog.kanjisInCourse[0].AnchorMax.X - panel.CourseDetailDialog.kanjisInCourse[0].AnchorMin.X, 4);
    }

    [Fact]
    public void Next_after_a_clear_starts_the_following_course_once_the_question_panel_has_gone()
    {
        // Letters write themselves, so a whole course plays out.
        world.Progress.Param.IsAutoMode = true;
        open(Grade.First);
        panel.LoadActiveCourse();
        var cleared = questions.CourseClearedDialog!;
        // Allows up to 180 seconds of game time, one frame at a time, so a course that hangs fails
        // instead of looping for ever.
        for (float t = 0; t < 180 && !cleared.IsOpened; t += world.Host.FrameStep)
        {
            // The picture dialog can come up during the course and has to be confirmed before play
            // goes on.
            if (TileImageDialog.Instance is { IsOpened: true } picture) click(picture.OkButton);
            world.Host.Step();
        }
        Assert.True(cleared.IsOpened, "the course did not end");
        Assert.True(cleared.NextButton.Interactable);

        click(cleared.NextButton);
        // Gives the question panel time to go away, since the queued course starts only after
        // that.
        world.Host.StepSeconds(3f);

        // The finished course is counted once, and starting the next one adds nothing to it.
        Assert.Equal(1, world.Settings.GetCourseClearedCount(panel.SelectableCourses[0]));
        Assert.Equal(1, panel.ActiveCourseIndex);
        Assert.Equal("音下火花学", questions.courseParam.QuestionLetters);
        Assert.Same(questions, world.Panels.GetActivePanel());
    }
}
