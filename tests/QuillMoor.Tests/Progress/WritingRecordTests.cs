/*
 * Checks the per-day writing records of a player: their text form in the store, the window of days
 * kept, the run of days, the daily goal, and their way through the cloud copy. xUnit builds the
 * class anew for each test case, so the world field gives each one an empty store and the same
 * starting moment. Tests record through settings, move time with world.Clock.Advance, and then
 * compare the parsed day from GetWritingDay or the raw text under the P_1 keys. P_1 is the player
 * a first start selects, which is why the recording calls name no player.
 */
using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Progress;

/// <summary>The per-day writing records: what is kept, for how long, how the run of days counts, and how they travel with the cloud copy.</summary>
[Collection(SingletonCollection.Name)]
public class WritingRecordTests
{
    readonly ProgressTestWorld world = new();
    /// <summary>
    /// A property and not a field, because world.Start replaces the SettingManager and later calls
    /// must reach the new one.
    /// </summary>
    SettingManager settings => world.Settings;
    /// <summary>
    /// Read again at each use, so it moves when the clock is advanced. Keep a copy in a local where
    /// an earlier day is needed later.
    /// </summary>
    DateOnly today => settings.Today;

    /// <summary>
    /// The third number is the stroke that was drawn instead; 0 stands for none, as in the kinds
    /// other than WrongOrder here.
    /// </summary>
    static StrokeRefusal refusal(int stroke, RefusalReason reason, int instead = 0) => new(stroke, reason, instead);

    [Fact]
    public void A_day_keeps_refusals_by_kind_with_counts_and_its_stars_letters_and_pen_time()
    {
        settings.RecordStrokeRefusal("日", refusal(2, RefusalReason.WrongOrder, 3));
        // The same refusal again, so it must raise a count and not add a second entry.
        settings.RecordStrokeRefusal("日", refusal(2, RefusalReason.WrongOrder, 3));
        settings.RecordStrokeRefusal("日", refusal(4, RefusalReason.TooShort));
        settings.RecordStrokeRefusal("月", refusal(1, RefusalReason.HookMissing));
        settings.AddTotalStars(3);
        settings.PayStars(2);
        settings.AddWritingTime(TimeSpan.FromSeconds(1.25));
        settings.AddWritingTime(TimeSpan.FromSeconds(0.5));
        settings.RecordLetterFinished();

        // Entries are joined by semicolons, each as letter, stroke, reason, stroke drawn instead,
        // count. "日,2,WrongOrder,3,2" is stroke 2 of 日 refused because stroke 3 came instead, two
        // times.
        Assert.Equal("日,2,WrongOrder,3,2;日,4,TooShort,0,1;月,1,HookMissing,0,1", world.Store.GetString("P_1_DAY20261223_MISTAKES"));
        var day = settings.GetWritingDay("P_1", today);
        // The day keeps the 3 stars earned although 2 were paid out, and 1.25 s plus 0.5 s add up
        // to 1750 ms.
        Assert.Equal((3, 1, 1750), (day.Stars, day.Letters, (int)day.Writing.TotalMilliseconds));
        Assert.Equal([today], settings.GetRecordedDays("P_1"));
        // Nothing reached the other players.
        Assert.Empty(settings.GetRecordedDays("P_2"));
    }

    [Fact]
    public void Days_older_than_the_window_are_deleted_when_a_new_day_is_recorded()
    {
        settings.RecordStrokeRefusal("日", refusal(1, RefusalReason.OffThePath));
        var first = today;
        // Moves to the last day on which the first one is still kept: the window counts both ends,
        // so a distance of RecordedDayWindow - 1 days is inside it.
        world.Clock.Advance(TimeSpan.FromDays(SettingManager.RecordedDayWindow - 1));
        settings.RecordLetterFinished();
        Assert.Equal([first, today], settings.GetRecordedDays("P_1"));

        world.Clock.Advance(TimeSpan.FromDays(1));
        // One day further the first day drops out, while yesterday stays. Writing time is used
        // here to show that recording a letter is not the only thing that starts the clean-up.
        settings.AddWritingTime(TimeSpan.FromSeconds(2));
        Assert.Equal([today.AddDays(-1), today], settings.GetRecordedDays("P_1"));
        // The day must lose its data as well as its place in the list; otherwise old keys would
        // pile up in the store.
        Assert.False(world.Store.HasKey(ProgressKeys.DayMistakes("P_1", first)));
        Assert.Empty(settings.GetWritingDay("P_1", first).Mistakes);
    }

    [Fact]
    public void A_full_day_keeps_counting_the_kinds_it_holds_and_drops_new_ones()
    {
        using var log = new LogCapture();
        // Fills the day with different kinds until at most 40 characters are left below the limit.
        for (var stroke = 1; world.Store.GetString("P_1_DAY20261223_MISTAKES").Length < PlayerPrefBridge.MaxSyncedTextLength - 40; stroke++)
            settings.RecordStrokeRefusal("日", refusal(stroke, RefusalReason.OffThePath));
        var kinds = settings.GetWritingDay("P_1", today).Mistakes.Count;
        // An entry such as "月,500,RanThrough,0,1" takes 21 characters with its semicolon, so the
        // space left cannot hold all twenty; the range check below allows for up to two.
        for (var stroke = 500; stroke < 520; stroke++) settings.RecordStrokeRefusal("月", refusal(stroke, RefusalReason.RanThrough));
        // A kind the full day already holds: its count goes from 1 to 2, which makes the text no
        // longer.
        settings.RecordStrokeRefusal("日", refusal(1, RefusalReason.OffThePath));

        var mistakes = settings.GetWritingDay("P_1", today).Mistakes;
        Assert.InRange(mistakes.Count, kinds, kinds + 2);
        Assert.Equal(2, mistakes.Single(m => m.Kanji == "日" && m.Refusal.Stroke == 1).Count);
        Assert.True(world.Store.GetString("P_1_DAY20261223_MISTAKES").Length <= PlayerPrefBridge.MaxSyncedTextLength);
        // Many refusals were dropped, but the full day is reported only once.
        Assert.Equal(1, log.Count("is full"));
    }

    [Fact]
    public void An_unreadable_record_is_logged_and_its_good_entries_and_the_rest_of_the_day_still_count()
    {
        using var log = new LogCapture();
        world.Store.SetString("P_1_RECORDED_DAYS", "20261222,garbage,20261223");
        // Three entries are bad: a stroke that is no number, an unknown reason and a negative
        // count. The empty piece between two semicolons is not counted among them, so the log
        // speaks of 3.
        world.Store.SetString("P_1_DAY20261223_MISTAKES", "日,2,WrongOrder,3,2;日,x,TooShort,0,1;月,1,NoSuchMistake,0,1;;月,1,HookMissing,0,-4;春,3,OffThePath,0,1");
        world.Store.SetInt("P_1_DAY20261223_LETTERS", 4);

        Assert.Equal([today.AddDays(-1), today], settings.GetRecordedDays("P_1"));
        var day = settings.GetWritingDay("P_1", today);
        Assert.Equal(["日", "春"], day.Mistakes.Select(m => m.Kanji));
        Assert.Equal(4, day.Letters);
        Assert.True(log.Contains("3 unreadable entries"));

        // The next write stores only what could be parsed: the bad entries disappear from the text
        // and 春 goes from 1 to 2.
        settings.RecordStrokeRefusal("春", refusal(3, RefusalReason.OffThePath));
        Assert.Equal("日,2,WrongOrder,3,2;春,3,OffThePath,0,2", world.Store.GetString("P_1_DAY20261223_MISTAKES"));
    }

    // The run counts days with a finished letter; a missed day ends it but takes no stars.
    [Theory]
    [InlineData(new[] { 0 }, 0, 1)]
    [InlineData(new[] { 0, 0, 0 }, 0, 1)]
    [InlineData(new[] { 0, 1, 1, 1 }, 0, 4)]
    [InlineData(new[] { 0, 1, 1 }, 1, 3)]
    [InlineData(new[] { 0, 1, 1 }, 2, 0)]
    [InlineData(new[] { 0, 1, 2, 1 }, 0, 2)]
    public void The_run_of_days_grows_day_by_day_and_ends_after_a_missed_day(int[] daysBetweenLetters, int daysAfter, int streak)
    {
        settings.AddTotalStars(7);
        // Each number is the days that pass before a letter is finished. {0, 1, 2, 1} misses a day
        // at the 2, so the run starts again at 1 and ends at 2; {0, 0, 0} is three letters on one
        // day and counts 1. A day without a letter yet does not break the run: one day later it is
        // still 3, two days later 0.
        foreach (var gap in daysBetweenLetters)
        {
            world.Clock.Advance(TimeSpan.FromDays(gap));
            settings.RecordLetterFinished();
        }
        world.Clock.Advance(TimeSpan.FromDays(daysAfter));
        Assert.Equal(streak, settings.GetStreak("P_1"));
        Assert.Equal(7, settings.GetTotalStars());
    }

    [Theory]
    [InlineData(null, 5)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(200, SettingManager.MaxDailyGoal)]
    public void The_daily_goal_is_five_letters_until_set_and_stays_within_its_range(int? set, int goal)
    {
        // Null leaves the goal unset, so the default is read. Values out of range are clamped: 0
        // becomes 1 and 200 becomes MaxDailyGoal.
        if (set is { } n) settings.SetDailyGoal("P_2", n);
        Assert.Equal(goal, settings.GetDailyGoal("P_2"));
        // The goal belongs to one player; setting it for P_2 leaves P_1 at the default.
        Assert.Equal(SettingManager.DefaultDailyGoal, settings.GetDailyGoal("P_1"));
    }

    [Fact]
    public void A_save_from_before_the_records_reads_as_no_records_and_keeps_its_progress()
    {
        // Plain progress values with no record keys beside them. The stars carry the player in
        // their key, while this weak score has no player prefix.
        world.Store.SetInt("P_1日_STARS", 5);
        world.Store.SetInt("月_WEAK_SCORE", 2);
        world.Store.SetInt("P_1_TOTAL_STARS", 12);
        settings.SetValue("PLAYER", "P_1");

        // Starts again over the same store, so the report is built from the saved values by a
        // fresh SettingManager.
        var report = PlayerReport.Build(world.Start(), "P_1");
        Assert.Equal(0, report.Streak);
        Assert.All(report.Days, d => Assert.Equal((0, 0, TimeSpan.Zero), (d.Stars, d.Letters, d.Writing)));
        Assert.Equal(1, report.Grades.Single(g => g.Grade == Grade.First).Mastered);
        var weak = Assert.Single(report.Weak);
        // The weak score alone puts 月 on the list; without recorded refusals there is no usual
        // mistake to name, so it is null.
        Assert.Equal(("月", 2, (StrokeRefusal?)null), (weak.Kanji, weak.WeakScore, weak.UsualMistake));
        Assert.Equal(12, world.Settings.GetTotalStars());
    }

    [Fact]
    public void Records_stay_on_the_device_until_the_account_syncs_and_then_travel_with_the_cloud_copy()
    {
        settings.RecordStrokeRefusal("日", refusal(2, RefusalReason.WrongOrder, 3));
        settings.AddWritingTime(TimeSpan.FromSeconds(30));
        settings.RecordLetterFinished();
        settings.SetDailyGoal("P_1", 8);
        // Without a signed-in account the recording calls write only to the local store.
        Assert.Empty(world.Cloud.Written);

        world.SignInWithAccount();
        settings.MigrateSettings(MigrateType.LocalToCloud, is_quick_mode: false);
        foreach (var key in new[] { "P_1_RECORDED_DAYS", "P_1_DAY20261223_MISTAKES", "P_1_DAY20261223_WRITING_MS", "P_1_DAY20261223_LETTERS", "P_1_STREAK_DAYS", "P_1_DAILY_GOAL" })
            Assert.True(world.Cloud.Written.ContainsKey(key), key);

        // Another device signed in to the same account reads them from the downloaded copy.
        var other = new ProgressTestWorld();
        // What the first device uploaded becomes what the second one downloads.
        foreach (var (key, value) in world.Cloud.Written) other.Cloud.Snapshot[key] = value;
        other.SignInWithAccount();
        other.Settings.MigrateSettings(MigrateType.CloudToLocalCache, is_quick_mode: false);
        // The day comes from the first world's clock; both worlds begin at the same moment, so it
        // is the same day for the second.
        var day = other.Settings.GetWritingDay("P_1", today);
        Assert.Equal((1, 30.0), (day.Letters, day.Writing.TotalSeconds));
        Assert.Equal(refusal(2, RefusalReason.WrongOrder, 3), Assert.Single(day.Mistakes).Refusal);
        Assert.Equal((1, 8), (other.Settings.GetStreak("P_1"), other.Settings.GetDailyGoal("P_1")));
    }

    [Fact]
    public void Clearing_the_records_removes_the_writing_days_and_the_run_but_keeps_the_goal()
    {
        settings.RecordStrokeRefusal("日", refusal(1, RefusalReason.OffThePath));
        settings.RecordLetterFinished();
        settings.SetDailyGoal("P_1", 3);
        settings.ClearRecords();
        Assert.Empty(settings.GetRecordedDays("P_1"));
        Assert.Empty(settings.GetWritingDay("P_1", today).Mistakes);
        // The run ends with the records, but the goal is a choice of the player and stays at 3.
        Assert.Equal((0, 3), (settings.GetStreak("P_1"), settings.GetDailyGoal("P_1")));
    }
}
