/*
 * Plays days of letters in a ShellWorld and reads the goal badge on the main panel. Letters go
 * into the settings, and the badge is checked after SyncToSettings brings the panel up to date.
 * The run of days depends on the world's own clock, which the tests move by hand. The class
 * belongs to a shared xUnit collection, so it never runs in parallel with the other classes of
 * that collection.
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Tests.Shell;

namespace QuillMoor.Tests.Family;

/// <summary>The daily goal and the run of days on the main panel, and its celebration once a day.</summary>
[Collection(SingletonCollection.Name)]
public class DailyGoalTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 800)]
    public void The_main_panel_counts_toward_the_goal_and_celebrates_once_when_it_is_met(int width, int height)
    {
        using var world = new ShellWorld(width: width, height: height);
        var badge = world.Main.GoalBadge;
        world.Settings.SetDailyGoal("P_1", 3);
        for (int i = 0; i < 2; i++) world.Settings.RecordLetterFinished();
        world.Main.SyncToSettings();
        Assert.Equal(("Today's goal: 2 of 3 letters", false), (badge.Text.Text, badge.IsGoalMet));

        // Counts from the sounds played since the world was made, so a second celebration would
        // show as 2.
        int chimes() => world.Sounds.Played.Count(p => p.Clip.EndsWith("CorrectMiddle", StringComparison.Ordinal));
        Assert.Equal(0, chimes());
        world.Settings.RecordLetterFinished();
        world.Main.SyncToSettings();
        world.Settle();
        Assert.Equal(("Goal met! 3 letters today", true), (badge.Text.Text, badge.IsGoalMet));
        Assert.Equal(1, chimes());
        if (Environment.GetEnvironmentVariable("QM_LOOK_DIR") is { } look) world.Host.SaveFrame(Path.Combine(look, $"main-goal-{width}x{height}.png"));

        // Shown again the same day: no second celebration.
        world.Main.SyncToSettings();
        Assert.Equal(1, chimes());
    }

    [Fact]
    public void A_missed_day_ends_the_run_shown_and_keeps_every_star()
    {
        using var world = new ShellWorld();
        world.Settings.AddTotalStars(9);
        foreach (var _ in Enumerable.Range(0, 3))
        {
            world.Settings.RecordLetterFinished();
            world.Progress.Clock.Advance(TimeSpan.FromDays(1));
        }
        // The loop advances the clock after each letter, so this is a fourth day with nothing
        // written yet, and the run of 3 still stands.
        world.Main.SyncToSettings();
        Assert.EndsWith("3 days in a row", world.Main.GoalBadge.Text.Text);

        // Now the fourth day has passed empty, which ends the run. The 5 below is the goal of a
        // child for whom none was set.
        world.Progress.Clock.Advance(TimeSpan.FromDays(1));
        world.Main.SyncToSettings();
        Assert.Equal("Today's goal: 0 of 5 letters", world.Main.GoalBadge.Text.Text);
        Assert.Equal(9, world.Settings.GetTotalStars());
    }
}
