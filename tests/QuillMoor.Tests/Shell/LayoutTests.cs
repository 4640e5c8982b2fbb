/*
 * Lays out the home screen, its dialogs and four further panels at several window sizes and in two
 * languages, then compares the resulting rectangles and text bounds. Sizes and language go into
 * the ShellWorld constructor, and Settle must run before anything is measured, because positions
 * are only final once opening has ended. Two of the theories share check, which goes through
 * whatever is visible at that moment and is therefore called again after a step that changes the
 * screen. The others measure particular buttons, such as the grades or the sign-in choices.
 */
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Progress;
using QuillMoor.Settings;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Shell;

/// <summary>The home screen and its questions fit any window: no text wider than its place, no button off screen.</summary>
[Collection(SingletonCollection.Name)]
public class LayoutTests
{
    /// <summary>
    /// Mixes square, tall and wide windows, with the smallest square one in both languages, where
    /// long captions have the least room.
    /// </summary>
    public static TheoryData<int, int, Language> Windows => new()
    {
        { 480, 480, Language.En }, { 480, 480, Language.Jp },
        { 720, 1280, Language.Jp }, { 1080, 2400, Language.En },
        { 2560, 1440, Language.Jp }, { 1280, 800, Language.En },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Texts_fit_their_places_and_buttons_stay_inside_the_window(int width, int height, Language language)
    {
        // An unfinished set-up makes the start ask its questions, so the reminder dialog is the
        // first thing measured.
        using var world = new ShellWorld(language, setUp: false, width: width, height: height);
        world.Settle();
        check(world, width, height);
        world.Click(world.Main.ReminderSettingDialog.NextButton);
        world.Settle();
        check(world, width, height);   // the textbook question, in Japanese
        // How many questions remain depends on the language, so Escape is pressed until none is
        // open. Only then does one more Escape reach the main panel and bring up the leave
        // confirmation.
        while (world.Main.IsAnyDialogOpened())
        {
            world.PressKey(Key.Escape);
            world.Settle();
        }
        world.PressKey(Key.Escape);
        world.Settle();
        Assert.True(world.Confirm.IsOpened);
        check(world, width, height);
    }

    /// <summary>
    /// Six buttons make three lines of two on the tall and square windows, and two lines of three
    /// on the wide ones.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 3)]
    [InlineData(480, 480, 3)]
    [InlineData(1280, 800, 2)]
    [InlineData(2560, 1440, 2)]
    public void The_grade_buttons_take_three_a_line_on_a_wide_window_apart_from_everything_else_and_tab_in_grade_order(int width, int height, int lines)
    {
        using var world = new ShellWorld(width: width, height: height);
        world.Settle();
        var grades = world.Main.GradeButtons.Select(b => b.ScreenRect).ToList();
        // Tops are rounded to whole pixels, so tiny differences within a line do not count as
        // further lines.
        Assert.Equal(lines, grades.Select(r => MathF.Round(r.Top)).Distinct().Count());
        var others = new[] { world.Main.SettingsButton, world.Main.CollectionButton, world.Main.PenShopButton }.Select(b => b.ScreenRect)
            .Append(((UiRect)world.Main.FindDescendant("Title")!).ScreenRect).ToList();
        for (var i = 0; i < grades.Count; i++)
        {
            Assert.True(grades[i].Left >= 0 && grades[i].Right <= width && grades[i].Top >= 0 && grades[i].Bottom <= height, $"grade {i + 1} at {grades[i]} leaves {width}x{height}");
            // Skipping the first i + 1 grades compares each pair once and never a button with
            // itself. Rectangles that merely touch share no area and pass.
            foreach (var other in grades.Skip(i + 1).Concat(others))
                Assert.False(SKRect.Intersect(grades[i], other) is { Width: > 0, Height: > 0 }, $"grade {i + 1} at {grades[i]} overlaps {other}");
        }
        // Each grade's mastered count stays inside its button, below the caption.
        foreach (var button in world.Main.GradeButtons)
        {
            var progress = button.ProgressText.Rect!.ScreenRect;
            // The count may rise one pixel into the caption's rectangle, which absorbs rounding.
            Assert.True(button.ScreenRect.Contains(progress) && progress.Top >= button.Caption!.Rect!.ScreenRect.Bottom - 1, $"the progress of {button.SelectedGrade} at {progress} leaves its button or runs into its caption");
        }
        var focus = world.Host.Scene.Root.Descendants().OfType<ButtonFocus>().Single();
        var walked = new List<UiRect>();
        for (var i = 0; i < 6; i++)
        {
            world.PressKey(Key.Tab);
            walked.Add(focus.Focused!);
        }
        // Six Tabs must visit the grades in the order of GradeButtons, whichever way the lines
        // break.
        Assert.Equal(world.Main.GradeButtons.Cast<UiRect>(), walked);
    }

    [Theory]
    [InlineData(Language.Jp, ExtAppSyncState.NotSynced)]
    [InlineData(Language.Jp, ExtAppSyncState.Synced)]
    [InlineData(Language.En, ExtAppSyncState.Synced)]
    public void The_study_time_link_buttons_keep_their_captions_readable_side_by_side_on_the_card(Language language, ExtAppSyncState state)
    {
        using var world = new ShellWorld(language);
        // The state is set before the dialog is created and opened, so that the captions measured
        // are those for this state.
        world.Settings.SetStudyCastSyncState(state);
        var dialog = world.Panels.AddDialog(new ExtAppSyncDialog());
        dialog.Open();
        world.Settle();
        var toggle = dialog.ToggleSyncButton;
        // Captions shrink to fit their buttons, so a width check alone would pass on tiny text;
        // the lower bound of 30 keeps them readable.
        Assert.True(toggle.Caption!.FontSize >= 30, $"\"{toggle.Caption.Text}\" shrank to {toggle.Caption.FontSize:F0}");
        var card = ((UiRect)dialog.FindChild("Card")!).ScreenRect;
        Assert.True(toggle.ScreenRect.Right < dialog.CancelButton.ScreenRect.Left);
        Assert.True(card.Contains(toggle.ScreenRect) && card.Contains(dialog.CancelButton.ScreenRect));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_sign_in_card_offers_only_the_configured_sign_ins_and_leaves_no_empty_row(bool offerGoogle, bool offerApple)
    {
        using var world = new ShellWorld();
        // The layout alone: no sign-in is started here.
        var dialog = world.Panels.AddDialog(new SignInDialog(auth: null!, world.Panels.AddDialog(new MessageBoxDialog()), offerGoogle, offerApple));
        dialog.Open();
        world.Settle();
        var shown = dialog.Descendants().OfType<PushButton>().Where(b => b.ActiveInHierarchy).OrderBy(b => b.ScreenRect.Top).ToList();
        Assert.Equal(offerGoogle, dialog.GoogleButton.ActiveInHierarchy);
        Assert.Equal(offerApple, dialog.AppleButton.ActiveInHierarchy);
        // One button is there whatever is configured, and each offered provider adds one: both
        // give 3, none gives 1.
        Assert.Equal(1 + (offerGoogle ? 1 : 0) + (offerApple ? 1 : 0), shown.Count);
        // With nothing to offer the card says so instead of asking to choose.
        Assert.Equal(world.Progress.Menu.GetString(offerGoogle || offerApple ? "SIGN_IN" : "SIGN_IN_NOT_SET_UP"), dialog.DialogMessage!.Text);
        // A lone button has no neighbour to measure a gap to.
        if (shown.Count == 1) return;
        var rects = shown.Select(b => b.ScreenRect).ToList();
        // Pairs each button with the next one down. This relies on the sort by top edge above; a
        // row left empty would show up as a gap far beyond 30.
        var gaps = rects.Zip(rects.Skip(1), (upper, lower) => lower.Top - upper.Bottom).ToList();
        // Buttons a row apart: a missing provider leaves no hole.
        Assert.All(gaps, g => Assert.InRange(g, 5, 30));
        var card = ((UiRect)dialog.FindChild("Card")!).ScreenRect;
        Assert.True(card.Contains(rects[0]) && card.Contains(rects[^1]));
        Assert.True(dialog.DialogMessage!.Rect!.ScreenRect.Bottom <= rects[0].Top + 1, "the title runs into the first button");
    }

    /// <summary>
    /// Crosses four panels with three window sizes and two languages, which makes 24 cases. The
    /// panel names are only keys for the switch in the test below, where a name it does not list
    /// would open the pen shop.
    /// </summary>
    public static TheoryData<string, int, int, Language> PanelWindows()
    {
        var data = new TheoryData<string, int, int, Language>();
        foreach (var panel in new[] { "courses", "settings", "collection", "pens" })
            foreach (var (w, h) in new[] { (720, 1280), (1280, 800), (480, 480) })
                foreach (var language in new[] { Language.En, Language.Jp })
                    data.Add(panel, w, h, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(PanelWindows))]
    public void Every_panel_keeps_its_captions_inside_their_buttons(string panel, int width, int height, Language language)
    {
        using var world = new ShellWorld(language, width: width, height: height);
        world.Settle();
        world.Click(panel switch
        {
            "courses" => world.Main.GradeButtons[5],
            "settings" => world.Main.SettingsButton,
            "collection" => world.Main.CollectionButton,
            _ => world.Main.PenShopButton,
        });
        world.Settle();
        world.Host.Step();
        check(world, width, height);
        var shown = world.Host.Scene.Root.Descendants().Where(o => o.ActiveInHierarchy);
        foreach (var button in shown.OfType<PushButton>().Where(b => b.Caption is { Text.Length: > 0 }))
        {
            // Height is checked here because check compares only widths: a caption wrapped onto
            // too many lines would pass there and still spill out of its button.
            var text = button.Caption!.TextBounds;
            Assert.True(text.Height <= button.Size.Y, $"\"{button.Caption.Text}\" is {text.Height:F0} high on {button.Name}, {button.Size.Y:F0} high, at {width}x{height}");
        }
    }

    /// <summary>
    /// Fails on the first visible text wider than its rectangle, or the first visible button
    /// outside the window. Hidden objects are left out, so a screen must be showing when this is
    /// called.
    /// </summary>
    static void check(ShellWorld world, int width, int height)
    {
        var shown = world.Host.Scene.Root.Descendants().Where(o => o.ActiveInHierarchy).ToList();
        foreach (var label in shown.OfType<UiLabel>().Where(l => l.Text.Length > 0 && l.Rect != null))
        {
            // Text is measured against its own rectangle, not the window, with two units of
            // tolerance.
            var textWidth = label.TextBounds.Width;
            Assert.True(textWidth <= label.Rect!.Size.X + 2, $"\"{label.Text}\" is {textWidth:F0} wide in a place of {label.Rect.Size.X:F0} at {width}x{height}");
        }
        // Buttons directly under a clipping parent, or anywhere below a list, are skipped:
        // scrolling may rightly place them beyond the window's edge.
        foreach (var button in shown.OfType<PushButton>().Where(b => b.Parent is not UiRect { ClipsChildren: true } && b.FindParentList() == null))
        {
            var r = button.ScreenRect;
            Assert.True(r.Left >= -1 && r.Top >= -1 && r.Right <= width + 1 && r.Bottom <= height + 1, $"{button.Name} at {r} is outside {width}x{height}");
        }
    }
}

static class ListLookup
{
    /// <summary>The scrolling list a button is a cell of, or null; cells may lie outside the window.</summary>
    public static UiListView? FindParentList(this SceneObject obj)
    {
        // Starts at the parent, so an object that is itself a list does not count, and the nearest
        // enclosing list wins.
        for (var p = obj.Parent; p != null; p = p.Parent)
            if (p is UiListView list) return list;
        return null;
    }
}
