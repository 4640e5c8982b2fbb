/*
 * Drives the settings panel through clicks, typing and wheel turns, and checks both what it shows
 * and what it stores. A test creates a ShellWorld, opens the panel with openSettings and, for a
 * row of choices, its list with openList; it then lets the scene settle and reads the settings,
 * dialogs and captions. PenManager.Instance and the static switches on SettingPanel outlive a
 * single world, so the class sits in the singleton collection and the test that changes the
 * switches puts them back.
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Tests.Shell;
using QuillMoor.Ink;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Settings;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Settings;

/// <summary>The settings panel in the game scene, driven through clicks and keys.</summary>
[Collection(SingletonCollection.Name)]
public class SettingPanelTests
{
    /// <summary>
    /// Needs the main panel to be showing, as it is in a new world, because it clicks that panel's
    /// settings button.
    /// </summary>
    static SettingPanel openSettings(ShellWorld world)
    {
        world.Click(world.Main.SettingsButton);
        world.Settle();
        return world.Panels.SettingPanel;
    }

    /// <summary>
    /// Finds the row by its setting key and clicks it. The list is read only after the click has
    /// settled, since SelectionDialog may be null until then.
    /// </summary>
    static SelectionList openList(ShellWorld world, SettingPanel panel, string settingKey)
    {
        var opener = panel.SelectionButtonFor(settingKey);
        world.Click(opener.Button);
        world.Settle();
        return opener.SelectionDialog!;
    }

    /// <summary>Rolls the wheel over the column until its end is in view.</summary>
    static void scrollToEnd(ShellWorld world, SettingPanel panel)
    {
        var list = panel.Contents.FindDescendant("SettingScroller") as UiRect;
        // The wheel turn carries no position of its own, so the pointer has to be over the
        // scroller before it.
        world.Host.Move(list!.LocalToScreenPoint(System.Numerics.Vector2.Zero));
        world.Host.Wheel(-40);
        world.Host.Step(2);
    }

    /// <summary>
    /// Leaves out empty labels and those hidden by a parent, so that only text a player can see is
    /// compared.
    /// </summary>
    static IEnumerable<UiLabel> visibleLabels(SceneObject root) =>
        root.Descendants().OfType<UiLabel>().Where(l => l.ActiveInHierarchy && l.Text.Length > 0);

    [Fact]
    public void A_choice_list_shows_one_row_per_choice_from_the_top_with_the_stored_one_checked()
    {
        using var world = new ShellWorld();
        var panel = openSettings(world);
        var list = openList(world, panel, SettingManager.VOLUME_KEY);

        Assert.True(list.IsOpened);
        Assert.Equal(["LARGE", "MEDIUM", "SMALL"], list.selectionButtons.Select(b => b.SettingValue));
        // Screen positions grow downwards, so a smaller top means a higher row.
        var tops = list.selectionButtons.Select(b => b.ScreenRect.Top).ToList();
        Assert.True(tops[0] < tops[1] && tops[1] < tops[2], "the first choice is at the top");
        // The test sets no volume beforehand, so the mark on MEDIUM shows the value a new world
        // begins with.
        Assert.Equal([false, true, false], list.selectionButtons.Select(b => b.IsChecked));

        // Rows are a quarter of the frame's width (0.175 of the dialog's) and the frame is centred.
        var row = list.selectionButtons[0].Parent as UiRect;
        Assert.Equal(0.175f * list.Size.X, row!.Size.Y, 1f);
        Assert.Equal(SelectionList.FrameMargin(3, list.Size.X, list.Size.Y), list.SelectionFrame.AnchorMin.Y, 4);

        // One click on a row does it all: the value is stored, the list closes and the caption of
        // the opening button changes, with no further confirmation.
        world.Click(list.selectionButtons[2]);
        world.Settle();
        Assert.Equal("SMALL", world.Settings.GetValue(SettingManager.VOLUME_KEY));
        Assert.False(list.ActiveSelf);
        Assert.Equal(world.Progress.Menu.GetString("SMALL"), panel.SelectionButtonFor(SettingManager.VOLUME_KEY).Button.Caption!.Text);
    }

    [Fact]
    public void Choosing_another_player_stores_the_bare_key_and_reloads_that_players_pen_and_stars()
    {
        using var world = new ShellWorld();
        var settings = world.Settings;
        // The second player has played before: a name, stars and a bought pen of their own.
        settings.SetValue(SettingManager.PLAYER_KEY, "P_2");
        settings.SetActivePlayerName("Ken");
        settings.AddTotalStars(7);
        settings.SetIsPenEnabled("Maple", true);
        PenManager.Instance.SetActivePenType(PenManager.Instance.GetPenTypeList().First(p => p.Type == "Maple"));
        // Back to the first player, so that picking the second one in the list is a real change.
        settings.SetValue(SettingManager.PLAYER_KEY, "P_1");
        settings.AddTotalStars(2);
        // Shows that Maple did not carry over to P_1. When it is active again below, it can only
        // have come from choosing P_2.
        Assert.Equal("DefaultPen", PenManager.Instance.GetActivePenType().Type);

        var panel = openSettings(world);
        var list = openList(world, panel, SettingManager.PLAYER_KEY);
        // The name follows a colon only for a player who has one; the others show the bare label.
        Assert.Equal(["Player 1", "Player 2:Ken", "Player 3", "Player 4"], list.selectionButtons.Select(b => b.Caption!.Text));

        world.Click(list.selectionButtons[1]);
        world.Settle();
        // Reads the store directly to see what was written: the plain key, without a name marker
        // as in "P_2<NAME>".
        Assert.Equal("P_2", world.Progress.Store.GetString(SettingManager.PLAYER_KEY));
        Assert.Equal("Maple", PenManager.Instance.GetActivePenType().Type);
        Assert.All(TotalStarDisplayManager.Instance.Displays, d => Assert.Equal("7", d.Text));
        Assert.Equal("Ken", panel.PlayerNameInputField.Field.Text);
        Assert.Equal("Player 2:Ken", panel.SelectionButtonFor(SettingManager.PLAYER_KEY).Button.Caption!.Text);
    }

    [Fact]
    public void A_language_change_relabels_every_visible_text_at_once_including_an_open_list()
    {
        using var world = new ShellWorld();
        var panel = openSettings(world);
        var list = openList(world, panel, SettingManager.LANGUAGE_KEY);
        // The list is given as a root of its own. ToDictionary throws on a repeated key, so no
        // visible label may be reachable from two of these roots.
        var roots = new SceneObject[] { panel, list, world.Main };
        var before = roots.SelectMany(visibleLabels).ToDictionary(l => l, l => l.Text);

        // The scene is deliberately not settled after this click: the labels must have changed at
        // once, while the list is still there.
        world.Click(list.selectionButtons.First(b => b.SettingValue == "JAPANESE"));
        // Compares each label with its own earlier text and collects the names of those that
        // stayed the same, so a failure tells which ones were missed.
        var unchanged = before.Where(p => p.Key.Text == p.Value && !isTheSameInBothLanguages(p.Value)).Select(p => p.Key.Name + "=" + p.Value).ToList();
        Assert.True(unchanged.Count == 0, "still in English: " + string.Join(", ", unchanged));
        Assert.Equal("せってい", panel.FindDescendant("Header")!.FindDescendant("Title") is UiLabel t ? t.Text : "");
    }

    /// <summary>Numbers, the version, the star count and a kanji shown as itself read the same in both languages.</summary>
    static bool isTheSameInBothLanguages(string text) =>
        text.All(c => char.IsAsciiDigit(c) || c == '.' || c == ':') || text is [>= '\u4E00' and <= '\u9FFF'];

    /// <summary>
    /// Hanako has six letters and passes unchanged. Alexandrina has eleven, so it loses the last
    /// three and brings up the warning.
    /// </summary>
    public static TheoryData<string, string, bool> TypedNames => new()
    {
        { "Hanako", "Hanako", false },
        { "Alexandrina", "Alexandr", true },
    };

    [Theory]
    [MemberData(nameof(TypedNames))]
    public void A_typed_name_is_stored_cut_to_eight_with_a_warning(string typed, string stored, bool warned)
    {
        using var world = new ShellWorld();
        var panel = openSettings(world);
        var field = panel.PlayerNameInputField;
        world.Click(field.Field);
        world.Host.TypeText(typed);
        // A frame has to run so that the field takes in the typed text before Enter commits it.
        world.Host.Step();
        world.PressKey(Key.Enter);
        world.Settle();

        Assert.Equal(stored, world.Settings.GetActivePlayerName());
        Assert.Equal(stored, field.Field.Text);
        // The warning dialog may be null when no warning was needed, which counts as not open.
        Assert.Equal(warned, field.NameLengthWarningDialog?.IsOpened ?? false);
        if (warned) Assert.Equal(world.Progress.Menu.GetString("NAME_LENGTH_WARNING"), field.NameLengthWarningDialog!.DialogMessage!.Text);
        // The player choice and the main panel show the new name.
        Assert.Equal("Player 1:" + stored, panel.SelectionButtonFor(SettingManager.PLAYER_KEY).Button.Caption!.Text);
    }

    [Fact]
    public void A_name_typed_and_left_with_Escape_is_kept()
    {
        using var world = new ShellWorld();
        var panel = openSettings(world);
        world.Click(panel.PlayerNameInputField.Field);
        world.Host.TypeText("Yui");
        world.Host.Step();
        // One Escape both stores the name and leaves the panel. With an open list it takes two,
        // since the first only closes the list.
        world.PressKey(Key.Escape);
        world.Settle();
        Assert.Equal("Yui", world.Settings.GetActivePlayerName());
        Assert.Same(world.Main, world.Panels.GetActivePanel());
    }

    [Fact]
    public void A_name_that_is_a_restoration_code_gives_back_stars_once()
    {
        using var world = new ShellWorld();
        var panel = openSettings(world);
        var field = panel.PlayerNameInputField;
        // The table is supplied by a function, so the test can put a single known code in its
        // place. The assertions below fix what this entry gives back: 8 stars.
        field.RestorationTable = () => [("MOMO", "一3二")];
        // Set directly, with a line break inside. The break is dropped before the name is
        // compared, so this still matches the code MOMO.
        field.Field.Text = "MO\nMO";
        field.DisplayText();
        world.Settle();

        Assert.Equal("MOMO", world.Settings.GetActivePlayerName());
        Assert.Equal(8, world.Settings.GetTotalStars());
        Assert.True(field.RestorationFinishedDialog!.IsOpened);
        field.RestorationFinishedDialog.Close();
        world.Settle();

        // The same name is handled a second time. The total has to stay at 8; another grant would
        // make it 16.
        field.DisplayText();
        Assert.Equal(8, world.Settings.GetTotalStars());
    }

    /// <summary>
    /// Hour 7 and minute 5 give "7:05": the minute is filled up to two digits while the hour stays
    /// as it is, even at 0.
    /// </summary>
    public static TheoryData<int, int, string> ReminderTimes => new()
    {
        { 7, 5, "7:05" },
        { 17, 30, "17:30" },
        { 0, 0, "0:00" },
    };

    [Theory]
    [MemberData(nameof(ReminderTimes))]
    public void The_reminder_caption_pads_the_minute_only(int hour, int minute, string caption)
    {
        using var world = new ShellWorld();
        // The time is stored before the panel opens, because the caption is read straight after
        // opening.
        world.Settings.SetNotificationHour(hour);
        world.Settings.SetNotificationMinute(minute);
        var panel = openSettings(world);
        Assert.Equal(caption, panel.ReminderSettingButton.Caption!.Text);
    }

    [Fact]
    public void The_reminder_button_opens_the_time_wheels_alone_and_shows_the_new_time()
    {
        using var world = new ShellWorld(Language.Jp);
        var panel = openSettings(world);
        // Scrolls first so that the click falls on a button that is in view.
        scrollToEnd(world, panel);
        world.Click(panel.ReminderSettingButton);
        world.Settle();
        var dialog = world.Main.ReminderSettingDialog;
        Assert.True(dialog.IsOpened);
        Assert.Null(dialog.NextDialog);
        // Nothing follows it here, so it does not offer "next".
        Assert.Equal("OK", dialog.NextButton.Caption!.Text);

        // The wheels are moved by index: entry 7 is hour 7 and entry 5 is minute 5, which together
        // must read "7:05".
        dialog.HourScroller.MoveToCenter(7, 0);
        dialog.MinuteScroller.MoveToCenter(5, 0);
        world.Click(dialog.NextButton);
        world.Settle();
        Assert.Equal("7:05", panel.ReminderSettingButton.Caption!.Text);
        Assert.Empty(panel.activeDialogs);
        // With no next dialog set, accepting the time ends here and does not lead on to the
        // textbook order.
        Assert.False(world.Main.TextbookOrderDialog.ActiveSelf);
    }

    [Theory]
    [InlineData(720, 1280, 1)]
    [InlineData(1280, 800, 2)]
    public void A_wide_window_lays_the_rows_two_by_two_so_they_all_show_without_overlapping(int width, int height, int columns)
    {
        using var world = new ShellWorld(width: width, height: height);
        var panel = openSettings(world);
        var scroller = (UiListView)panel.Contents.FindDescendant("SettingScroller")!;
        // Takes only the rows that are switched on; hidden ones, such as those for a cloud
        // backend, take no part in the layout checks.
        var rows = panel.Contents.FindDescendant("SettingColumn")!.Children.OfType<UiRect>().Where(r => r.ActiveSelf).Select(r => r.ScreenRect).ToList();
        // Counts columns as distinct left edges. Rounding to whole pixels keeps tiny differences
        // within one column from counting as a second one.
        Assert.Equal(columns, rows.Select(r => MathF.Round(r.Left)).Distinct().Count());
        // Compares each pair once. Rows may touch or share up to a pixel in either direction; only
        // a common area more than one pixel wide and high is an overlap.
        for (var i = 0; i < rows.Count; i++)
            for (var j = i + 1; j < rows.Count; j++)
                Assert.False(SkiaSharp.SKRect.Intersect(rows[i], rows[j]) is { Width: > 1, Height: > 1 }, $"rows {i} and {j} overlap");
        Assert.All(rows, r => Assert.True(r.Left >= 0 && r.Right <= width));
        // Only the two-column layout has to fit without scrolling; the narrow window may scroll.
        if (columns == 2) Assert.All(rows, r => Assert.True(scroller.ScreenRect.Contains(r), $"{r} needs scrolling in {scroller.ScreenRect}"));

        // Tab still walks them as they read, left to right and down.
        var tops = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            world.PressKey(Key.Tab);
            var focused = world.Host.Scene.Root.Descendants().OfType<ButtonFocus>().Single().Focused;
            // While the name field has the focus, ButtonFocus reports null, so the top of the
            // field is used for that stop.
            tops.Add(focused?.ScreenRect.Top ?? panel.PlayerNameInputField.Field.ScreenRect.Top);
        }
        // The tops must already be in ascending order. Equal values are fine, as two rows side by
        // side share the same top.
        Assert.Equal(tops.Order(), tops);
    }

    /// <summary>
    /// The last value is the largest share of the window height the bar may take: about 217 pixels
    /// of 1280 in the narrow window, but only 56 of 800 in the wide one.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0.17f)]
    [InlineData(1280, 800, 0.07f)]
    [InlineData(2560, 1440, 0.07f)]
    public void The_version_bar_stays_thin_on_a_wide_window_and_the_rows_end_above_it(int width, int height, float max_height_share)
    {
        using var world = new ShellWorld(width: width, height: height);
        var panel = openSettings(world);
        var bar = panel.BannerPlate.ScreenRect;
        var scroller = ((UiRect)panel.Contents.FindDescendant("SettingScroller")!).ScreenRect;
        // The font size is in layout units and the bar is measured in pixels, so the size is
        // converted before the two are compared.
        float letterPixels = SettingPanelLooks.VersionFontSize * panel.VersionNo.PixelsPerUnit;
        Assert.True(bar.Height <= max_height_share * height, $"the bar {bar} is high in a {width} x {height} window");
        Assert.True(bar.Height >= 1.5f * letterPixels, $"the bar {bar} has no room for its {letterPixels} pixel line");
        // The rows must end where the bar begins, with one pixel allowed for rounding.
        Assert.True(scroller.Bottom <= bar.Top + 1, $"the rows {scroller} run under the bar {bar}");
        Assert.True(bar.Bottom <= height + 1);
    }

    [Fact]
    public void Tab_brings_the_focused_row_into_view_and_erasing_works_by_keyboard_alone()
    {
        using var world = new ShellWorld();
        var panel = openSettings(world);
        var scroller = (UiListView)panel.Contents.FindDescendant("SettingScroller")!;
        var clear = panel.OpenClearConfirmDialogButton;
        // The limit of 40 presses keeps a broken tab order from looping forever; the assertion
        // after it then fails instead.
        for (var i = 0; i < 40 && !clear.HasKeyboardFocus; i++) world.PressKey(Key.Tab);
        Assert.True(clear.HasKeyboardFocus);
        // Bringing the row into view may take some frames, so the position is checked only after
        // the scene has settled.
        world.Settle();
        Assert.True(scroller.ScreenRect.Contains(clear.ScreenRect), "the focused button is scrolled out of view");

        world.PressKey(Key.Enter);
        world.Settle();
        var confirm = clear.ConfirmDialog!;
        Assert.True(confirm.IsOpened);

        // Erasing by keyboard alone: the slider is a stop, Enter pushes it across, then yes.
        world.Settings.AddTotalStars(12);
        // There is one ButtonFocus in the scene. It knows which control Tab has reached, also
        // inside an open dialog.
        var focus = world.Host.Scene.Root.Descendants().OfType<ButtonFocus>().Single();
        world.PressKey(Key.Tab);
        Assert.Same(confirm.YesUnlockSlider, focus.Focused);
        Assert.True(confirm.YesUnlockSlider.HasKeyboardFocus);
        // Pushing the slider across only unlocks the yes button. The 12 stars are still there
        // until that button is pressed as well.
        world.PressKey(Key.Enter);
        Assert.True(confirm.YesButton.IsInteractable());
        Assert.Equal(12, world.Settings.GetTotalStars());
        world.PressKey(Key.Tab);
        Assert.Same(confirm.YesButton, focus.Focused);
        world.PressKey(Key.Enter);
        world.Settle();
        Assert.Equal(0, world.Settings.GetTotalStars());
    }

    [Fact]
    public void Tab_reaches_the_name_field_and_leaving_it_with_Tab_keeps_the_typed_name()
    {
        using var world = new ShellWorld();
        var panel = openSettings(world);
        var field = panel.PlayerNameInputField.Field;
        var focus = world.Host.Scene.Root.Descendants().OfType<ButtonFocus>().Single();
        var presses = 0;
        for (; presses < 40 && !field.IsFocused; presses++) world.PressKey(Key.Tab);
        Assert.True(field.IsFocused, "Tab never reached the name field");
        // The keyboard is either in the text field or on a button: once the field has it, no
        // button may still hold the focus.
        Assert.Null(focus.Focused);
        Assert.DoesNotContain(panel.Descendants().OfType<PushButton>(), b => b.HasKeyboardFocus);

        // Space and Enter are typing here, not a press of the button focused before.
        world.Host.TypeText("Mei");
        world.Host.Step();
        // Leaving with Tab stores the name just as Enter does, and moves on to the next stop.
        world.PressKey(Key.Tab);
        Assert.False(field.IsFocused);
        Assert.Equal("Mei", world.Settings.GetActivePlayerName());
        var after = focus.Focused;
        Assert.NotNull(after);
        // The next stop may be in the same row as the field, so its top may lie up to 8 pixels
        // higher without counting as a step back.
        Assert.True(after!.ScreenRect.Top >= field.ScreenRect.Top - 8, "Tab went back up instead of on");

        // Shift is held down around the Tab and released afterwards. Shift and Tab go back one
        // stop, which is the name field again.
        world.Host.KeyDown(Key.Shift);
        world.PressKey(Key.Tab);
        world.Host.KeyUp(Key.Shift);
        Assert.True(field.IsFocused);
        Assert.Null(focus.Focused);
    }

    [Fact]
    public void Records_are_erased_only_after_the_slider_reaches_the_end()
    {
        using var world = new ShellWorld();
        world.Settings.AddTotalStars(12);
        // Stars are kept both as a total and per kanji, and erasing has to clear both, so the test
        // fills each of them first.
        world.Settings.IncrementNumKanjiStars("一");
        var panel = openSettings(world);
        scrollToEnd(world, panel);
        world.Click(panel.OpenClearConfirmDialogButton);
        world.Settle();
        var confirm = panel.OpenClearConfirmDialogButton.ConfirmDialog!;
        Assert.True(confirm.IsOpened);

        world.Click(confirm.YesButton);
        // The first click came with the slider untouched and the next comes at 0.95; neither may
        // erase anything. At 0.96 further down it works, so the limit lies between the two.
        confirm.YesUnlockSlider.Slider.Value = 0.95f;
        world.Click(confirm.YesButton);
        world.Settle();
        Assert.True(confirm.IsOpened);
        Assert.Equal(12, world.Settings.GetTotalStars());

        confirm.YesUnlockSlider.Slider.Value = 0.96f;
        world.Click(confirm.YesButton);
        world.Settle();
        Assert.Equal(0, world.Settings.GetTotalStars());
        Assert.Equal(0, world.Settings.GetCurrentPlayersNumKanjiStars("一"));
        Assert.False(confirm.ActiveSelf);
        // The player has no name in this test, so the notice uses the menu's own label for P_1.
        var finished = panel.OpenClearConfirmDialogButton.FinishedDialog!;
        Assert.True(finished.IsOpened);
        Assert.Equal(world.Progress.Menu.GetString("CLEAR_RECORDS_FINISHED").Replace("{0}", world.Progress.Menu.GetString("P_1")), finished.DialogMessage!.Text);
    }

    /// <summary>
    /// The empty name in the last row covers the fallback: the question then shows the player's
    /// label from the menu in place of a name.
    /// </summary>
    [Theory]
    [InlineData(Language.En, "Hana")]
    [InlineData(Language.Jp, "はな")]
    [InlineData(Language.En, "")]
    public void The_erase_question_and_its_notice_name_the_player_whose_records_go(Language language, string name)
    {
        using var world = new ShellWorld(language);
        world.Settings.SetActivePlayerName(name);
        var shown = name.Length > 0 ? name : world.Progress.Menu.GetString("P_1");
        var panel = openSettings(world);
        scrollToEnd(world, panel);
        world.Click(panel.OpenClearConfirmDialogButton);
        world.Settle();
        var confirm = panel.OpenClearConfirmDialogButton.ConfirmDialog!;
        Assert.Contains(shown, confirm.DialogMessage!.Text);
        // The placeholder must have been filled in, even though the name itself was found in the
        // text.
        Assert.DoesNotContain("{0}", confirm.DialogMessage.Text);
        // The longer question with the name still ends above the slider's caption.
        var caption = ((UiRect)confirm.YesUnlockSlider.FindChild("SlideCaption")!).ScreenRect;
        Assert.True(confirm.DialogMessage.Rect!.ScreenRect.Bottom <= caption.Top + 1, $"the message {confirm.DialogMessage.Rect.ScreenRect} runs into the slider's caption {caption}");
        confirm.YesUnlockSlider.Slider.Value = 1f;
        world.Click(confirm.YesButton);
        world.Settle();
        Assert.Contains(shown, panel.OpenClearConfirmDialogButton.FinishedDialog!.DialogMessage!.Text);
    }

    [Fact]
    public void The_sound_button_turns_the_sound_off_and_on_for_every_button()
    {
        using var world = new ShellWorld();
        var panel = openSettings(world);
        var sound = panel.SoundButton;
        Assert.True(sound.IsOn);

        world.Click(sound);
        Assert.Equal("OFF", world.Settings.GetValue("SOUND"));
        Assert.False(sound.IsOn);
        // Counted after the sound went off, so that a sound made by that very click does not
        // matter.
        var played = world.Sounds.Played.Count;
        world.Click(panel.SelectionButtonFor(SettingManager.DIFFICULTY_KEY).Button);
        Assert.Equal(played, world.Sounds.Played.Count);
        // Closes the difficulty list opened by the click above, so that the sound button can be
        // reached again.
        world.PressKey(Key.Escape);
        world.Settle();

        world.Click(sound);
        Assert.Equal("ON", world.Settings.GetValue("SOUND"));
        Assert.True(sound.IsOn);
    }

    [Fact]
    public void Account_and_study_time_rows_show_only_with_a_cloud_backend()
    {
        // The two switches are static and stay changed after a world is disposed. The finally
        // block sets them to false even when an assertion fails, or later tests would see rows
        // they do not expect.
        try
        {
            using (var world = new ShellWorld())
            {
                var panel = openSettings(world);
                Assert.False(panel.LinkAccountButton.ActiveInHierarchy);
                Assert.False(panel.StudyCastSyncButton.ActiveInHierarchy);
                Assert.True(panel.OpenClearConfirmDialogButton.ActiveInHierarchy);
            }
            // Switched between two worlds, so the next panel is opened with a backend present.
            SettingPanel.IsCloudBackendConfigured = () => true;
            using (var world = new ShellWorld())
            {
                // The shipped build names no study-time service: a link there could go nowhere.
                var panel = openSettings(world);
                Assert.True(panel.LinkAccountButton.ActiveInHierarchy);
                Assert.False(panel.StudyCastSyncButton.ActiveInHierarchy);
            }
            using (var world = new ShellWorld())
            {
                world.Settings.SetStudyCastSyncState(ExtAppSyncState.Synced);
                // The backend switch is still on from above. The study-time row needs it together
                // with this one, and the sync state was stored before the panel opens.
                SettingPanel.IsStudyCastConfigured = () => true;
                var panel = openSettings(world);
                Assert.True(panel.LinkAccountButton.ActiveInHierarchy);
                Assert.Equal("---", panel.LinkAccountButton.CurrentStatusText);
                Assert.True(panel.StudyCastSyncButton.ActiveInHierarchy);
                Assert.Equal(world.Progress.Menu.GetString("SYNCED"), panel.StudyCastSyncButton.SyncStatusText);
            }
        }
        finally
        {
            SettingPanel.IsCloudBackendConfigured = () => false;
            SettingPanel.IsStudyCastConfigured = () => false;
        }
    }

    [Fact]
    public void A_tap_beside_the_list_closes_it_and_a_tap_on_its_card_does_not()
    {
        using var world = new ShellWorld();
        var panel = openSettings(world);
        var list = openList(world, panel, SettingManager.DIFFICULTY_KEY);
        var card = ((UiRect)list.FindChild("Card")!).ScreenRect;
        // Presses and releases at a bare screen position, since these points belong to no button
        // that could be clicked. The frame in between lets the press register before the release.
        void tap(float x, float y)
        {
            var at = new System.Numerics.Vector2(x, y);
            world.Host.Press(at);
            world.Host.Step();
            world.Host.Release(at);
            world.Settle();
        }

        // Six pixels below the card's top edge, which is still on the card but beside its choices.
        tap(card.MidX, card.Top + 6);
        Assert.True(list.IsOpened, "a tap on the card's edge closed the list");
        // Halfway between the bottom of the card and the bottom of the window, so the point lies
        // outside the card whatever its height.
        tap(card.MidX, (card.Bottom + world.Host.Scene.Camera.PixelHeight) / 2f);
        Assert.False(list.ActiveSelf);
        // Closing the list this way chooses nothing, so the difficulty keeps its starting value.
        Assert.Equal("DIFFICULTY_MEDIUM", world.Settings.GetValue(SettingManager.DIFFICULTY_KEY));
    }

    [Fact]
    public void Escape_closes_the_open_list_then_leaves_the_panel()
    {
        using var world = new ShellWorld();
        var panel = openSettings(world);
        var list = openList(world, panel, SettingManager.DIFFICULTY_KEY);
        world.PressKey(Key.Escape);
        world.Settle();
        Assert.False(list.ActiveSelf);
        // The first Escape is used up by the list and must not reach the panel behind it.
        Assert.Same(panel, world.Panels.GetActivePanel());
        world.PressKey(Key.Escape);
        world.Settle();
        Assert.Same(world.Main, world.Panels.GetActivePanel());
        Assert.False(panel.Contents.ActiveSelf);
    }
}
