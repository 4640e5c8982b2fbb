/*
 * Checks how the shared confirmation, a YesNoDialog and a MessageBoxDialog open, answer and close.
 * Each test builds its own ShellWorld, which supplies the panels, the input and the recorded
 * sounds. Type, text and handlers are set before a dialog opens, and Settle runs the frames until
 * its opening or closing is done, so a check made before Settle sees a dialog still on its way.
 * The confirmation is reached through ConfirmDialogManager.Instance, which is shared state; that
 * is why the class belongs to the singleton collection, whose test classes do not run side by
 * side.
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Shell;

/// <summary>The shared confirmation, the own yes/no dialog and the message box.</summary>
[Collection(SingletonCollection.Name)]
public class DialogTests
{
    [Fact]
    public void An_open_confirmation_is_never_replaced()
    {
        using var world = new ShellWorld();
        var manager = ConfirmDialogManager.Instance;
        var answered = "";
        world.Confirm.ClearHandlers();
        world.Confirm.OnYesSelectedHandler = () => answered = "first";
        world.Confirm.SetDialogType(ConfirmDialog.Type.Yes_No);
        world.Confirm.SetMessageText("First question?");
        manager.OpenConfirmDialog();
        world.Settle();

        // Both calls arrive while the question is open. The second would bring its own message, so
        // unchanged text, type and handler show that the whole request was dropped and not merged
        // into the open question.
        manager.OpenConfirmDialog();
        manager.OpenConfirmDialogWithMessage("A notice");
        world.Settle();
        Assert.Equal("First question?", world.Confirm.DialogMessage!.Text);
        Assert.Equal(ConfirmDialog.Type.Yes_No, world.Confirm.DialogType);
        Assert.Single(world.Main.activeDialogs);

        world.Click(world.Confirm.YesButton);
        Assert.Equal("first", answered);
        world.Settle();
        Assert.Empty(world.Main.activeDialogs);
    }

    [Theory]
    [InlineData(ConfirmDialog.Type.OK, true, false, false, false)]
    [InlineData(ConfirmDialog.Type.Yes_No, true, true, false, false)]
    [InlineData(ConfirmDialog.Type.Yes_No_Later, true, true, true, false)]
    [InlineData(ConfirmDialog.Type.Yes_No_Slider, true, true, false, true)]
    public void Each_type_shows_its_buttons(ConfirmDialog.Type type, bool yes, bool no, bool later, bool slider)
    {
        using var world = new ShellWorld();
        var dialog = world.Confirm;
        // A leftover 0.7 is planted without raising the change event, so the zero checked below
        // can only come from SetDialogType. It is expected for the types without a slider too.
        dialog.YesUnlockSlider.Slider.SetValueWithoutNotify(0.7f);
        dialog.SetDialogType(type);
        Assert.Equal((yes, no, later, slider),
            (dialog.YesButton.ActiveSelf, dialog.NoButton.ActiveSelf, dialog.LaterButton.ActiveSelf, dialog.YesUnlockSlider.ActiveSelf));
        Assert.Equal(0f, dialog.YesUnlockSlider.Slider.Value);
        Assert.Equal(!slider, dialog.YesButton.IsInteractable());
    }

    [Fact]
    public void The_slider_enables_yes_from_096_with_one_sound_and_disables_it_below()
    {
        using var world = new ShellWorld();
        var dialog = world.Confirm;
        dialog.SetDialogType(ConfirmDialog.Type.Yes_No_Slider);
        var slider = dialog.YesUnlockSlider.Slider;
        // Counts the plays since the world was built, so the expected numbers below are running
        // totals.
        int chimes() => world.Sounds.Played.Count(p => p.Clip == "Sounds/CorrectShort");

        // The sound belongs to crossing the threshold, not to being above it: 0.96 brings the
        // first, 1 adds none because yes is already enabled, 0.9 disables in silence, and 0.97
        // crosses again for the second.
        foreach (var (value, enabled, sounds) in new[] { (0.5f, false, 0), (0.95f, false, 0), (0.96f, true, 1), (1f, true, 1), (0.9f, false, 1), (0.97f, true, 2) })
        {
            slider.Value = value;
            Assert.True(enabled == dialog.YesButton.IsInteractable(), $"at {value}");
            Assert.Equal(sounds, chimes());
        }
    }

    [Fact]
    public void A_disabled_yes_ignores_clicks()
    {
        using var world = new ShellWorld();
        var yes = 0;
        world.Confirm.ClearHandlers();
        world.Confirm.OnYesSelectedHandler = () => yes++;
        world.Confirm.SetDialogType(ConfirmDialog.Type.Yes_No_Slider);
        ConfirmDialogManager.Instance.OpenConfirmDialog();
        world.Settle();
        // The slider still stands at 0 here, so the click must neither run the handler nor close
        // the dialog.
        world.Click(world.Confirm.YesButton);
        world.Settle();
        Assert.Equal(0, yes);
        Assert.True(world.Confirm.IsOpened);
    }

    /// <summary>
    /// The two lengths sit on either side of the limit: 19 characters still get the short-message
    /// size, 20 already get the long one.
    /// </summary>
    [Theory]
    [InlineData(19, ConfirmDialog.ShortMessageFontSize)]
    [InlineData(20, ConfirmDialog.LongMessageFontSize)]
    public void Short_messages_get_the_large_font(int length, int fontSize)
    {
        using var world = new ShellWorld();
        world.Confirm.SetMessageText(new string('あ', length));
        Assert.Equal(fontSize, world.Confirm.DialogMessage!.FontSize);
    }

    [Fact]
    public void Yes_no_dialog_closes_before_its_yes_handler_and_no_only_closes()
    {
        using var world = new ShellWorld();
        var dialog = world.Panels.AddDialog(new YesNoDialog("ClearRecordsDialog", "DELETE_ACCOUNT_CONFIRMATION"));
        var closingWhenAnswered = false;
        // Records the dialog's state at the moment the handler runs; true means that closing had
        // begun before the answer was handed over.
        dialog.OnYesSelectedHandler = () => closingWhenAnswered = dialog.IsClosing;
        dialog.EnableYesUnlockSlider();
        dialog.Open();
        world.Settle();
        Assert.Equal(world.Progress.Menu.GetString("DELETE_ACCOUNT_CONFIRMATION"), dialog.DialogMessage!.Text);
        Assert.False(dialog.YesButton.IsInteractable());
        dialog.YesUnlockSlider.Slider.Value = 1f;
        world.Click(dialog.YesButton);
        Assert.True(closingWhenAnswered);
        world.Settle();
        Assert.False(dialog.ActiveSelf);

        // Cleared so that the second round stands alone: had No run the yes handler during
        // closing, the flag would be true again.
        closingWhenAnswered = false;
        dialog.Open();
        world.Settle();
        world.Click(dialog.NoButton);
        world.Settle();
        Assert.False(closingWhenAnswered);
        Assert.False(dialog.ActiveSelf);
    }

    [Fact]
    public void A_message_box_with_a_duration_closes_itself_and_runs_both_handlers()
    {
        using var world = new ShellWorld();
        var box = world.Panels.AddDialog(new MessageBoxDialog());
        var (opened, closed) = (0, 0);
        box.OpenWithDuration("THANK_YOU", 1f, () => opened++, () => closed++);
        // Half of the one-second duration has passed: opened has run, closed has not. The next
        // step brings the total to 1.5 seconds, which leaves time for the closing as well.
        world.Host.StepSeconds(0.5f);
        Assert.Equal((1, 0), (opened, closed));
        world.Host.StepSeconds(1f);
        Assert.Equal((1, 1), (opened, closed));
        Assert.False(box.ActiveSelf);
        Assert.Empty(world.Main.activeDialogs);
    }

    [Fact]
    public void Closing_dialog_swallows_presses_meant_for_its_buttons()
    {
        using var world = new ShellWorld();
        var yes = 0;
        world.Confirm.ClearHandlers();
        world.Confirm.OnYesSelectedHandler = () => yes++;
        world.Confirm.SetDialogType(ConfirmDialog.Type.Yes_No);
        ConfirmDialogManager.Instance.OpenConfirmDialog();
        world.Settle();
        // No Settle follows, so the click lands while the dialog is still closing and its button
        // is still there to be hit.
        world.Confirm.Close();
        world.Click(world.Confirm.YesButton);
        Assert.Equal(0, yes);
    }
}
