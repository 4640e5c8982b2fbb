/*
 * Presses keys in a ShellWorld and checks which button the scene's ButtonFocus holds and what
 * Enter or Space does to it. Tab moves the focus forward, Shift+Tab backward, and both wrap at the
 * ends. The walk covers only what is in front: the main panel, or the dialog open over it, and the
 * focus is dropped when a dialog takes the front. Tests that open or close something call Settle
 * before the next Tab, so that the walk starts on the new front.
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Courses;
using QuillMoor.Progress;
using QuillMoor.Settings;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Shell;

/// <summary>Tab, Shift+Tab, Enter and Space on the buttons.</summary>
[Collection(SingletonCollection.Name)]
public class KeyboardFocusTests
{
    /// <summary>
    /// Single makes the lookup throw unless the scene holds exactly one ButtonFocus.
    /// </summary>
    static ButtonFocus focus(ShellWorld world) => world.Host.Scene.Root.Descendants().OfType<ButtonFocus>().Single();

    [Fact]
    public void Tab_walks_the_front_panel_in_reading_order_and_wraps()
    {
        using var world = new ShellWorld();
        world.PressKey(Key.Tab);
        Assert.Same(world.Main.GradeButtons[0], focus(world).Focused);
        Assert.True(world.Main.GradeButtons[0].HasKeyboardFocus);
        // The ring shows just outside the button.
        var edge = world.Main.GradeButtons[0].ScreenRect;
        using (var frame = SkiaSharp.SKBitmap.FromImage(world.Host.Draw()))
        {
            // Samples six pixels left of the button at half its height, where only the ring can
            // turn the picture strongly blue.
            var ring = frame.GetPixel((int)edge.Left - 6, (int)edge.MidY);
            Assert.True(ring.Blue > 180 && ring.Red < 120, $"no focus ring: {ring}");
        }
        world.PressKey(Key.Tab);
        Assert.Same(world.Main.GradeButtons[1], focus(world).Focused);
        Assert.False(world.Main.GradeButtons[0].HasKeyboardFocus);

        // Shift stays down for two Tabs: the first goes from the second grade to the first, the
        // next wraps backward to the pen shop, the last stop.
        world.Host.KeyDown(Key.Shift);
        world.PressKey(Key.Tab);
        world.PressKey(Key.Tab);
        world.Host.KeyUp(Key.Shift);
        Assert.Same(world.Main.PenShopButton, focus(world).Focused);
        world.PressKey(Key.Tab);
        Assert.Same(world.Main.GradeButtons[0], focus(world).Focused);
    }

    [Fact]
    public void Tab_skips_the_numbers_of_the_time_wheels_and_their_arrow_buttons_set_the_time()
    {
        // Without the set-up done, the reminder dialog is already open at the start, and the focus
        // walks that dialog instead of the main panel.
        using var world = new ShellWorld(setUp: false);
        world.Settle();
        var dialog = world.Main.ReminderSettingDialog;
        var walked = new List<UiRect>();
        for (var i = 0; i < 5; i++)
        {
            world.PressKey(Key.Tab);
            walked.Add(focus(world).Focused!);
        }
        Assert.Equal<UiRect>([dialog.HourUpButton, dialog.MinuteUpButton, dialog.HourDownButton, dialog.MinuteDownButton, dialog.NextButton], walked);

        // From 17:30: the hour up twice (later), the minute down once (earlier).
        void press(PushButton button)
        {
            while (focus(world).Focused != button) world.PressKey(Key.Tab);
            world.PressKey(Key.Enter);
            // Lets the wheel finish its step, with a tenth of a second to spare, before the next
            // press.
            world.Host.StepSeconds(TimeSettingScroller.StepSeconds + 0.1f);
        }
        press(dialog.HourUpButton);
        press(dialog.HourUpButton);
        press(dialog.MinuteDownButton);
        press(dialog.NextButton);
        world.Settle();
        Assert.True(world.Settings.GetIsSetUpFlag());
        // 17 + 2 gives 19 and 30 - 1 gives 29. The values are read from the settings, so this also
        // covers that Next stores them.
        Assert.Equal((19, 29), (world.Settings.GetNotificationHour(), world.Settings.GetNotificationMinute()));
    }

    [Fact]
    public void Only_the_top_dialog_takes_the_keys_and_Enter_presses_the_focused_button()
    {
        using var world = new ShellWorld();
        // A focus is placed on the main panel first, so the null below shows that opening the
        // confirmation took it away.
        world.PressKey(Key.Tab);
        world.PressKey(Key.Escape);
        world.Settle();
        Assert.Null(focus(world).Focused);
        Assert.False(world.Main.GradeButtons[0].HasKeyboardFocus);

        world.PressKey(Key.Tab);
        Assert.Same(world.Confirm.YesButton, focus(world).Focused);
        world.PressKey(Key.Tab);
        Assert.Same(world.Confirm.NoButton, focus(world).Focused);
        world.PressKey(Key.Space);
        world.Settle();
        Assert.False(world.Confirm.ActiveSelf);
        Assert.False(world.Host.Scene.IsQuitRequested);

        // With the confirmation gone the walk starts afresh, so two Tabs reach the second grade
        // button, and Enter opens the courses of Grade.Second.
        world.PressKey(Key.Tab);
        world.PressKey(Key.Tab);
        world.PressKey(Key.Enter);
        world.Settle();
        Assert.Same(world.Panels.CourseSelectPanel, world.Panels.GetActivePanel());
        Assert.Equal(Grade.Second, world.Panels.CourseSelectPanel.CourseGrade);
    }
}
