/*
 * Follows the way forward and back through panels and dialogs. A shown panel remembers the one
 * behind it in prevPanel, and an opened dialog joins the activeDialogs of the panel in front. A
 * step back, from Escape or GoBack, closes the top dialog if there is one, otherwise hides the
 * panel, and on the main panel asks whether to leave. Showing and hiding take several frames:
 * Settle waits for the end, while a single Host.Step stops in the middle to test requests that
 * come too early.
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Collection;
using QuillMoor.Courses;
using QuillMoor.Play;
using QuillMoor.Settings;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Shell;

/// <summary>Panels in front and behind, the dialogs stacked on them, and the ways back.</summary>
[Collection(SingletonCollection.Name)]
public class PanelNavigationTests
{
    [Fact]
    public void Back_closes_the_top_dialog_first_then_hides_the_panel_and_gives_the_front_back()
    {
        using var world = new ShellWorld();
        Assert.Same(world.Main, world.Panels.GetActivePanel());

        world.Click(world.Main.SettingsButton);
        world.Settle();
        var settings = world.Panels.SettingPanel;
        Assert.Same(settings, world.Panels.GetActivePanel());
        Assert.Same(world.Main, settings.prevPanel);
        // This flag must be set before a step back can hide the panel; it is down again once the
        // panel is hidden.
        Assert.True(settings.IsReadyToGoBack);

        var message = world.Panels.AddDialog(new MessageBoxDialog());
        message.Open("OK", null, null);
        world.Settle();
        Assert.Same(message, Assert.Single(settings.activeDialogs));

        world.PressKey(Key.Escape);
        world.Settle();
        Assert.False(message.ActiveSelf);
        Assert.Empty(settings.activeDialogs);
        Assert.Same(settings, world.Panels.GetActivePanel());

        world.PressKey(Key.Escape);
        // Hiding has only begun here: the panel turns inactive, and the main panel takes the
        // front, after Settle.
        Assert.True(settings.IsGoingBack);
        world.Settle();
        Assert.False(settings.ActiveSelf);
        Assert.False(settings.IsReadyToGoBack);
        Assert.Same(world.Main, world.Panels.GetActivePanel());
    }

    [Fact]
    public void Back_on_a_panel_whose_top_dialog_is_closing_does_nothing()
    {
        using var world = new ShellWorld();
        var settings = world.Panels.SettingPanel;
        settings.Show();
        world.Settle();
        var first = world.Panels.AddDialog(new MessageBoxDialog("First"));
        var second = world.Panels.AddDialog(new MessageBoxDialog("Second"));
        first.Open("OK", null, null);
        second.Open("OK", null, null);
        world.Settle();

        world.Panels.GoBack(false);
        world.Host.Step();
        Assert.True(second.IsClosing);
        // The second dialog is still closing, so this request is swallowed. Were it passed on to
        // the next dialog, a quick double press would close both.
        world.Panels.GoBack(false);
        world.Host.Step();
        Assert.True(first.IsOpened);
        world.Settle();
        Assert.Same(first, Assert.Single(settings.activeDialogs));
        Assert.True(settings.ActiveSelf);
    }

    [Fact]
    public void A_panel_hides_only_once_fully_shown()
    {
        using var world = new ShellWorld();
        var cards = world.Panels.CardViewerPanel;
        cards.Show();
        // One frame is too short for the panel to be fully shown. The early request is dropped and
        // not kept for later, so the panel is still in front after Settle.
        world.Host.Step();
        world.Panels.GoBack(false);
        world.Settle();
        Assert.True(cards.ActiveSelf);
        Assert.Same(cards, world.Panels.GetActivePanel());
    }

    [Fact]
    public void GoToMainPanel_unwinds_a_dialog_then_the_panel_one_step_per_frame_and_calls_back_once()
    {
        using var world = new ShellWorld();
        var courses = world.Panels.CourseSelectPanel;
        var questions = world.Panels.QuestionPanel;
        // Builds a stack of main panel, courses, questions and a dialog, letting each settle,
        // since a panel not yet fully shown would refuse to go back.
        courses.Show();
        world.Settle();
        questions.Show();
        world.Settle();
        var dialog = world.Panels.AddDialog(new MessageBoxDialog());
        dialog.Open("OK", null, null);
        world.Settle();

        var calls = 0;
        var dialogGoneBeforePanel = false;
        world.Panels.OnWentBackToMainPanelHandler = () => calls++;
        world.Panels.GoToMainPanel();
        // The first frame only starts closing the dialog; the panel beneath has to wait until it
        // is gone.
        world.Host.Step();
        Assert.True(dialog.IsClosing);
        Assert.False(questions.IsGoingBack);
        // The limit of 200 frames ends the loop even if the callback never comes, and the count
        // below then fails the test.
        for (var frame = 0; frame < 200 && calls == 0; frame++)
        {
            // Looked at before each step, so the moment when the dialog is gone and the panel is
            // on its way out is not missed.
            if (questions.IsGoingBack && !dialog.ActiveSelf) dialogGoneBeforePanel = true;
            world.Host.Step();
        }

        Assert.Equal(1, calls);
        Assert.True(dialogGoneBeforePanel);
        Assert.False(questions.ActiveSelf);
        Assert.False(courses.ActiveSelf);
        Assert.Same(world.Main, world.Panels.GetActivePanel());
        Assert.False(world.Panels.IsGogingBackToMainPanel);
        // More frames after the arrival show that the handler is not called a second time.
        world.Settle();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Back_on_the_main_panel_asks_to_leave_no_stays_and_yes_quits()
    {
        using var world = new ShellWorld();
        world.PressKey(Key.Escape);
        world.Settle();
        Assert.True(world.Confirm.IsOpened);
        Assert.Equal(world.Progress.Menu.GetString("LEAVE_APP_CONFIRMATION"), world.Confirm.DialogMessage!.Text);
        Assert.Equal(ConfirmDialog.Type.Yes_No, world.Confirm.DialogType);

        world.Click(world.Confirm.NoButton);
        world.Settle();
        Assert.False(world.Confirm.ActiveSelf);
        Assert.False(world.Host.Scene.IsQuitRequested);

        world.PressKey(Key.Escape);
        world.Settle();
        // Escape on the open question counts as staying: it closes the confirmation and requests
        // no quit, just as No does.
        world.PressKey(Key.Escape);
        world.Settle();
        Assert.False(world.Confirm.ActiveSelf);
        Assert.False(world.Host.Scene.IsQuitRequested);

        world.PressKey(Key.Escape);
        world.Settle();
        world.Click(world.Confirm.YesButton);
        Assert.True(world.Host.Scene.IsQuitRequested);
    }

    [Fact]
    public void Showing_a_panel_reports_the_visit_to_the_log_only()
    {
        // Created before the world, so that it also catches the main panel's own report, which is
        // made during the start.
        using var log = new LogCapture();
        using var world = new ShellWorld();
        world.Panels.SettingPanel.Show();
        world.Settle();
        Assert.True(log.Contains("Analytics: [panel_open]SettingPanel panel=SettingPanel"));
        Assert.True(log.Contains("Analytics: [panel_open]MainPanel panel=MainPanel"));
    }
}
