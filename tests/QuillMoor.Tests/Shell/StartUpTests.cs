/*
 * Drives the main panel's start-up through ShellWorld: what opens on a first start, when the daily
 * bonus is paid, and how trouble with the save is told. With setUp false the world begins as a
 * first start, and Restart ends the game, moves the clock on and starts it again over the same
 * store, so counters and dates carry over. Settle lets the dialog animations end before a test
 * looks or clicks. The notice tests pass in a store of their own, either one that reports a
 * problem or a SQLite store over a damaged file.
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Home;
using QuillMoor.Progress;
using QuillMoor.Settings;
using QuillMoor.Play;
using QuillMoor.Scenes;

namespace QuillMoor.Tests.Shell;

/// <summary>The main panel's start-up: the start counter, the first-start questions and the daily bonus.</summary>
[Collection(SingletonCollection.Name)]
public class StartUpTests
{
    [Fact]
    public void A_first_start_in_Japanese_asks_the_reminder_time_then_the_textbook_and_gives_no_bonus()
    {
        // Without the set-up flag and a last played date in the store, the start takes the
        // first-start way and opens the reminder dialog.
        using var world = new ShellWorld(Language.Jp, setUp: false);
        var main = world.Main;
        world.Settle();
        Assert.Equal(1, world.Settings.GetAppStartCounter());
        Assert.True(main.ReminderSettingDialog.IsOpened);
        // The wheels open at 17:30. The drag below changes the hour alone, so 19:30 is what must
        // be stored.
        Assert.Equal(17, main.ReminderSettingDialog.HourScroller.Value);
        Assert.Equal(30, main.ReminderSettingDialog.MinuteScroller.Value);
        Assert.False(main.DailyBonusDialog.ActiveSelf);

        // Turn the hour wheel two numbers on by dragging it, let it settle, then go on.
        var hour = main.ReminderSettingDialog.HourScroller;
        var centre = hour.LocalToScreenPoint(System.Numerics.Vector2.Zero);
        // The height of one number in screen pixels, since the host's pointer works in pixels and
        // the button size is in the scene's units.
        var step = hour.TimeSettingButtonSize * hour.PixelsPerUnit;
        world.Host.Press(centre);
        world.Host.Step();
        for (var i = 1; i <= 10; i++)
        {
            // Ten moves of a fifth of a number each add up to two numbers. Dragging towards
            // negative y raises the value, here from 17 to 19.
            world.Host.Move(centre + new System.Numerics.Vector2(0, -2 * step * i / 10));
            world.Host.Step();
        }
        world.Host.Step(10);   // held still, so the wheel does not fly on
        world.Host.Release(centre + new System.Numerics.Vector2(0, -2 * step));
        // Gives the wheel time to come to rest on a number before its value is read.
        world.Host.StepSeconds(1.5f);
        Assert.Equal(19, hour.Value);

        // One textbook is offered: there is nothing to ask after the reminder time.
        Assert.Single(world.Settings.GetSettingList("KANJI_SORTING_ORDER"));
        // The caption is OK because this is the last question, and the click below therefore ends
        // the set-up.
        Assert.Equal(world.Progress.Menu.GetString("OK"), main.ReminderSettingDialog.NextButton.Caption!.Text);
        world.Click(main.ReminderSettingDialog.NextButton);
        world.Settle();
        Assert.Equal((19, 30), (world.Settings.GetNotificationHour(), world.Settings.GetNotificationMinute()));
        Assert.True(world.Settings.GetIsSetUpFlag());
        Assert.False(main.ReminderSettingDialog.ActiveSelf);
        Assert.False(main.TextbookOrderDialog.ActiveSelf);
        Assert.Empty(main.activeDialogs);
        // The day of the first start pays nothing and does not count as a day in a row.
        Assert.Equal(0, world.Settings.GetTotalStars());
        Assert.Equal(0, world.Settings.GetContinuousPlayDays());
    }

    [Fact]
    public void A_first_start_in_English_asks_only_the_reminder_time()
    {
        using var world = new ShellWorld(Language.En, setUp: false);
        world.Settle();
        // Enter must not answer the question: the dialog is still open afterwards and only the
        // button closes it.
        world.PressKey(Key.Enter);
        Assert.True(world.Main.ReminderSettingDialog.IsOpened);
        world.Click(world.Main.ReminderSettingDialog.NextButton);
        world.Settle();
        Assert.Empty(world.Main.activeDialogs);
        Assert.True(world.Settings.GetIsSetUpFlag());
    }

    [Fact]
    public void The_daily_bonus_comes_once_a_day_and_the_counters_show_it()
    {
        // The first of the starts counted below. Answering the reminder question sets the set-up
        // flag, so the later starts ask nothing.
        using var world = new ShellWorld(setUp: false);
        world.Settle();
        world.Click(world.Main.ReminderSettingDialog.NextButton);
        world.Settle();

        // Starting again three hours later pays no bonus, but the start itself is still counted.
        world.Restart(TimeSpan.FromHours(3));
        world.Settle();
        Assert.False(world.Main.DailyBonusDialog.ActiveSelf);

        world.Restart(TimeSpan.FromDays(1));
        world.Settle();
        var bonus = world.Main.DailyBonusDialog;
        Assert.True(bonus.IsOpened);
        Assert.Equal(1, world.Settings.GetTotalStars());
        Assert.Equal("1", world.Main.StarDisplay.Text);
        world.Host.StepSeconds(DailyBonusDialog.DisplaySeconds + 0.5f);
        Assert.False(bonus.ActiveSelf);
        Assert.Equal(1, world.Settings.GetTotalStars());
        // The first start, the one three hours later and the one a day after that.
        Assert.Equal(3, world.Settings.GetAppStartCounter());

        world.Restart(TimeSpan.FromDays(1));
        world.Settle();
        // On these days the bonus is worth the number of days in a row: 1 star, then 1 + 2 = 3,
        // then 3 + 3 = 6.
        Assert.Equal(2, world.Settings.GetContinuousPlayDays());
        Assert.Equal(3, world.Settings.GetTotalStars());

        // Back pressed before the bonus has appeared still pays it, once.
        world.Restart(TimeSpan.FromDays(1));
        // Pressed straight after the restart, without Settle, so that the key arrives before the
        // dialog is up.
        world.PressKey(Key.Escape);
        world.Settle();
        Assert.False(world.Main.DailyBonusDialog.ActiveSelf);
        Assert.Equal(6, world.Settings.GetTotalStars());
        // Waits past the time the bonus would have been shown, to catch a second payment that
        // comes late.
        world.Host.StepSeconds(DailyBonusDialog.DisplaySeconds + 0.5f);
        Assert.Equal(6, world.Settings.GetTotalStars());
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_told_at_the_start_and_play_goes_on()
    {
        // The counter-check: over an ordinary memory store there is no notice. The block disposes
        // this world before the next one is built, so the singletons are restored in the right
        // order.
        using (var saved = new ShellWorld())
        {
            saved.Settle();
            Assert.Null(saved.Main.ProgressNotSavedNotice);
        }
        using var world = new ShellWorld(store: new UnwritableStore());
        world.Settle();
        var notice = world.Main.ProgressNotSavedNotice;
        Assert.NotNull(notice);
        Assert.True(notice.IsOpened);
        // Saves a picture for looking at by eye when the variable names a directory. The test's
        // result does not depend on it.
        if (Environment.GetEnvironmentVariable("QM_LOOK_DIR") is { } look) world.Host.SaveFrame(Path.Combine(look, "progress-not-saved.png"));
        world.Click(notice.YesButton);
        world.Settle();
        Assert.False(notice.IsOpened);
        // Once the notice is dismissed the game still counts stars, even though the store reports
        // a problem.
        world.Settings.AddTotalStars(2);
        Assert.Equal(2, world.Settings.GetTotalStars());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_save_is_told_with_where_it_was_kept_and_the_notices_stay_when_the_start_goes_straight_into_a_course(bool straightIntoCourse)
    {
        var dir = Directory.CreateTempSubdirectory("qm-damaged-save-");
        try
        {
            var path = Path.Combine(dir.FullName, "prefs.db");
            // Plain text is no SQLite database, so opening the store has to set the file aside and
            // name its new place in DamagedFileKeptAt.
            File.WriteAllText(path, "stars: 40, not a database any more");
            // Declared inside the try, so the store is disposed before the finally block deletes
            // its directory.
            using var store = new SqlitePreferencesStore(path);
            var keptAt = store.DamagedFileKeptAt!;
            Assert.Equal("stars: 40, not a database any more", File.ReadAllText(keptAt));
            using (var world = new ShellWorld(store: store))
            {
                // ShellWorld's constructor has stepped a single frame, so the course is started
                // while the start-up is still young. The notice must then show along with the
                // question panel.
                if (straightIntoCourse) world.Host.Scene.Add(new QuestionScene(Grade.First, 1));
                world.Host.StepSeconds(2);
                if (straightIntoCourse) Assert.True(world.Panels.QuestionPanel.ActiveSelf);
                var notice = world.Main.SaveDamagedNotice;
                Assert.True(notice is { IsOpened: true }, "no notice of the damaged save");
                Assert.Contains(keptAt, notice.DialogMessage!.Text);
                Assert.Contains("damaged", notice.DialogMessage.Text);
                if (Environment.GetEnvironmentVariable("QM_LOOK_DIR") is { } look) world.Host.SaveFrame(Path.Combine(look, $"save-damaged-{straightIntoCourse}.png"));
            }
            // The same two ways of starting, now for the other notice. The damaged store's world
            // has been disposed by then, but its store is still open.
            using (var world = new ShellWorld(store: new UnwritableStore()))
            {
                if (straightIntoCourse) world.Host.Scene.Add(new QuestionScene(Grade.First, 1));
                world.Host.StepSeconds(2);
                Assert.True(world.Main.ProgressNotSavedNotice is { IsOpened: true }, "no notice of the save that cannot be written");
            }
            // Neither showing the notice nor starting another game may remove the copy the player
            // was told about.
            Assert.True(File.Exists(keptAt));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>A store that says its writes reach no lasting storage, as the SQLite store does over a read-only file.</summary>
    sealed class UnwritableStore : ForwardingStore
    {
        public override string? Problem => "the file cannot be written";
    }
}
