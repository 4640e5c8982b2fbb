/*
 * Tests the run of consecutive play days with its star bonus, and the records that belong to the
 * device and not to the account. A PlayDateTracker is used in a fixed order: RecordStart or
 * RecordLastPlayed comes first, then RunDailyCheck compares the earlier date with the clock and
 * returns a DailyBonus or null. Dates, run length and counters live in the settings, so a new
 * tracker on the same world acts as the next start of the app. The second class reads and writes
 * device records through the settings and looks at the store and the cloud behind them.
 */
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Progress;

[Collection(SingletonCollection.Name)]
public class PlayDateTrackerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the clock, store and
    /// settings start fresh. The clock starts in the daytime of 23 December 2026, which the
    /// first-start test relies on.
    /// </summary>
    readonly ProgressTestWorld world = new();
    SettingManager settings => world.Settings;

    /// <summary>
    /// Stores the date as three separate numbers, as the settings keep it; the time of day is lost.
    /// Call it before the tracker records a start, because that call replaces the stored date with
    /// today.
    /// </summary>
    void lastPlayedOn(DateTime date)
    {
        settings.SetLastPlayedYear(date.Year);
        settings.SetLastPlayedMonth(date.Month);
        settings.SetLastPlayedDay(date.Day);
    }

    /// <summary>
    /// Stars equal the length of the run up to ten: a run of 12 played yesterday becomes 13 days
    /// but pays 10 stars. Any gap other than exactly one day restarts at 1, including a negative
    /// one.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 5, 5)]      // yesterday, run of 4
    [InlineData(3, 4, 1, 1)]      // three days ago
    [InlineData(1, 12, 13, 10)]   // the bonus stops at ten
    [InlineData(-1, 4, 1, 1)]     // a last play "tomorrow" (clock set back) restarts the run
    public void A_new_day_grows_or_restarts_the_run(int daysAgo, int run, int expectedRun, int expectedStars)
    {
        lastPlayedOn(world.Clock.Now.AddDays(-daysAgo));
        settings.SetContinuousPlayDays(run);
        var tracker = new PlayDateTracker(settings, world.Clock);
        // RecordStart overwrites the stored date, yet the check below still sees the old one,
        // because the tracker keeps it from this call. Without this step there is no earlier date
        // to compare.
        tracker.RecordStart();
        Assert.Equal(DailyBonus.ForDays(expectedRun), tracker.RunDailyCheck());
        Assert.Equal(expectedStars, DailyBonus.ForDays(expectedRun).Stars);
        Assert.Equal(expectedRun, settings.GetContinuousPlayDays());
    }

    [Fact]
    public void A_second_check_in_the_same_run_pays_no_second_bonus()
    {
        lastPlayedOn(world.Clock.Now.AddDays(-1));
        settings.SetContinuousPlayDays(4);
        var tracker = new PlayDateTracker(settings, world.Clock);
        tracker.RecordStart();
        Assert.NotNull(tracker.RunDailyCheck());
        // Null means that no new day has begun since the last paid check; the run length is left
        // alone.
        Assert.Null(tracker.RunDailyCheck());
        Assert.Equal(5, settings.GetContinuousPlayDays());

        // Played past midnight without leaving: the new day counts once.
        world.Clock.Advance(TimeSpan.FromDays(1));
        // No second RecordStart is needed: the first check moved the tracker's remembered date to
        // that day, so the advanced clock is one day ahead and 5 becomes 6.
        Assert.Equal(6, tracker.RunDailyCheck()?.ContinuousPlayDays);
        Assert.Null(tracker.RunDailyCheck());
    }

    /// <summary>
    /// The two moments are six minutes apart but fall on neighbouring calendar days. The run grows
    /// from 2 to 3, so calendar dates are compared and not a span of 24 hours.
    /// </summary>
    [Fact]
    public void Yesterday_across_a_month_and_year_end()
    {
        world.Clock.Now = new DateTime(2027, 1, 1, 0, 5, 0, DateTimeKind.Local);
        lastPlayedOn(new DateTime(2026, 12, 31, 23, 59, 0));
        settings.SetContinuousPlayDays(2);
        var tracker = new PlayDateTracker(settings, world.Clock);
        tracker.RecordLastPlayed();
        Assert.Equal(3, tracker.RunDailyCheck()?.ContinuousPlayDays);
    }

    [Fact]
    public void First_start_then_same_day_then_next_day()
    {
        using var log = new LogCapture();
        var first = new PlayDateTracker(settings, world.Clock);
        first.RecordStart();   // the setup dialogs open instead of the daily check
        Assert.Equal((2026, 12, 23), (settings.GetFirstPlayedYear(), settings.GetFirstPlayedMonth(), settings.GetFirstPlayedDay()));
        Assert.Equal(1, settings.GetAppStartCounter());
        Assert.Equal(0, settings.GetContinuousPlayDays());
        Assert.Contains("last played:0, 0, 0", log.Messages);

        // Five hours later it is still the same day. The second tracker finds the date stored by
        // the first RecordStart and pays nothing, so the run stays at 0 through the whole first
        // day.
        world.Clock.Advance(TimeSpan.FromHours(5));
        var again = new PlayDateTracker(settings, world.Clock);
        again.RecordStart();
        Assert.Null(again.RunDailyCheck());
        Assert.Equal(0, settings.GetContinuousPlayDays());

        // Seventeen hours after the first start the date has changed, so the run goes from 0 to 1
        // and DaysSinceFirstPlay counts one calendar day. The start counter rises with each
        // RecordStart, while the first-played date is written once and kept.
        world.Clock.Advance(TimeSpan.FromHours(12));
        var nextDay = new PlayDateTracker(settings, world.Clock);
        nextDay.RecordStart();
        Assert.Equal(new DailyBonus(1, 1), nextDay.RunDailyCheck());
        Assert.Equal(1, nextDay.DaysSinceFirstPlay());
        Assert.Equal(3, settings.GetAppStartCounter());
        Assert.Equal((2026, 12, 23), (settings.GetFirstPlayedYear(), settings.GetFirstPlayedMonth(), settings.GetFirstPlayedDay()));
    }

    /// <summary>
    /// Month 13 and day 40 make no date, so the run restarts at 1 instead of growing from 6 to 7 or
    /// throwing. The junk is replaced by today's date.
    /// </summary>
    [Fact]
    public void A_junk_last_played_date_counts_as_no_date()
    {
        settings.SetLastPlayedYear(2026);
        settings.SetLastPlayedMonth(13);
        settings.SetLastPlayedDay(40);
        settings.SetContinuousPlayDays(6);
        var tracker = new PlayDateTracker(settings, world.Clock);
        tracker.RecordLastPlayed();
        Assert.Equal(1, tracker.RunDailyCheck()?.ContinuousPlayDays);
        Assert.Equal(2026, settings.GetLastPlayedYear());
        Assert.Equal(12, settings.GetLastPlayedMonth());
    }

    [Fact]
    public void Days_since_first_play_is_zero_without_a_first_play()
    {
        using var log = new LogCapture();
        Assert.Equal(0, new PlayDateTracker(settings, world.Clock).DaysSinceFirstPlay());
        Assert.Contains("first played:0, 0, 0", log.Messages);
    }

    /// <summary>
    /// A single day has its own text without a number; longer runs put the day count in front.
    /// StarLine shows the capped stars, so 30 days give x10.
    /// </summary>
    [Fact]
    public void Bonus_message_texts()
    {
        Assert.Equal(world.Menu.GetString("DAILY_BONUS_MESSAGE_SINGLE"), DailyBonus.ForDays(1).Message(world.Menu));
        Assert.Equal("4" + world.Menu.GetString("DAILY_BONUS_MESSAGE_CONTINUOUS"), DailyBonus.ForDays(4).Message(world.Menu));
        Assert.Equal("x10", DailyBonus.ForDays(30).StarLine());
    }
}

/// <summary>
/// Covers values that the settings keep in the plain store even when an account is signed in, with
/// a synced flag for contrast.
/// </summary>
[Collection(SingletonCollection.Name)]
public class DeviceRecordTests
{
    readonly ProgressTestWorld world = new();
    SettingManager settings => world.Settings;

    /// <summary>
    /// With one half missing, the stored half is ignored too and the default pair 2 and 3 is
    /// returned, so a stored delay of 5 is not mixed with a default interval.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2, 3)]
    [InlineData(false, true, 2, 3)]
    [InlineData(true, true, 5, 7)]
    public void App_open_ad_frequency_needs_both_halves(bool delayStored, bool intervalStored, int delay, int interval)
    {
        if (delayStored) world.Store.SetInt("APP_OPEN_AD_INI_DELAY", 5);
        if (intervalStored) world.Store.SetInt("APP_OPEN_AD_INTERVAL", 7);
        Assert.Equal(new AdFrequency(delay, interval), settings.GetAppOpenAdFrequency());
    }

    [Fact]
    public void Device_records_stay_on_the_device_when_signed_in()
    {
        world.SignInWithAccount();
        settings.IncrementAppStartCounter();
        settings.IncrementInterstitialFireCounter();
        settings.IncrementInterstitialFireCounter();
        settings.SetStudyCastSyncState(ExtAppSyncState.Synced);
        settings.SetLastDisplayedTimeToNow("q_0012");
        Assert.Equal(2, settings.GetInterstitialFireCounter());
        settings.ClearInterstitialFireCounter();
        Assert.Equal(0, settings.GetInterstitialFireCounter());
        Assert.Equal(4, settings.GetInterstitialAdInterval());
        Assert.Equal(ExtAppSyncState.Synced, settings.GetStudyCastSyncState());
        Assert.Equal(1, world.Store.GetInt("APP_START_COUNTER"));
        // This must be checked before the synced flag is set below, since that write does reach
        // the cloud.
        Assert.Empty(world.Cloud.Written);

        // Synced records do follow the account.
        settings.SetIsSetUpFlag(true);
        Assert.True(settings.GetIsSetUpFlag());
        Assert.Equal(1, world.Cloud.Written["IS_SET_UP"]);
    }

    /// <summary>
    /// The seconds come from the wall clock without any time zone conversion, so 09:00 on that day
    /// gives 1,798,016,400 wherever the test runs. A question that was not shown reads as 0.
    /// </summary>
    [Fact]
    public void Last_displayed_time_counts_local_clock_seconds_since_1970()
    {
        world.Clock.Now = new DateTime(2026, 12, 23, 9, 0, 0, DateTimeKind.Local);
        settings.SetLastDisplayedTimeToNow("q_0012");
        var expected = (int)(new DateTime(2026, 12, 23, 9, 0, 0) - new DateTime(1970, 1, 1)).TotalSeconds;
        Assert.Equal(expected, settings.GetLastDisplayedTime("q_0012"));
        Assert.Equal(expected, world.Store.GetInt("q_0012_LAST_DISP"));
        Assert.Equal(0, settings.GetLastDisplayedTime("never_shown"));
    }

    /// <summary>
    /// The log holds the name after mapping, so a stored 9 is logged as NotSynced and the raw
    /// number does not appear in that message.
    /// </summary>
    [Theory]
    [InlineData(0, ExtAppSyncState.NotSynced)]
    [InlineData(1, ExtAppSyncState.Syncing)]
    [InlineData(9, ExtAppSyncState.NotSynced)]
    public void Study_cast_state_logs_its_name_and_reads_junk_as_not_synced(int stored, ExtAppSyncState expected)
    {
        world.Store.SetInt("STUDY_CAST_SYNC_STATE", stored);
        using var log = new LogCapture();
        Assert.Equal(expected, settings.GetStudyCastSyncState());
        Assert.Contains("GetStudyCastSyncState:" + expected, log.Messages);
    }

    [Theory]
    [InlineData("TRACK_AUTH_STATE", 2, false)]
    [InlineData("TRACK_AUTH_STATE", 1, true)]
    [InlineData("NO_MORE_REVIEW_SUGGEST_FLAG_201109", 1, true)]
    [InlineData("NO_MORE_OTHER_APP_SUGGEST_FLAG_211125", -1, false)]
    public void Flags_count_only_when_equal_to_one(string key, int stored, bool set)
    {
        world.Store.SetInt(key, stored);
        // The last arm takes any key not named above it. A new row with another key needs its own
        // arm, or it will test the wrong getter.
        var read = key switch
        {
            "TRACK_AUTH_STATE" => settings.GetAdTrackingAuthState(),
            "NO_MORE_REVIEW_SUGGEST_FLAG_201109" => settings.GetNoMoreReviewSuggestFlag(),
            _ => settings.GetNoMoreOtherAppSuggestFlag(),
        };
        Assert.Equal(set, read);
    }
}
