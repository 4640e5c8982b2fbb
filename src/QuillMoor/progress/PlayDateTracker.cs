using QuillMoor.Engine;

namespace QuillMoor.Progress;

/// <summary>
/// The first and last play dates, the run of consecutive days and the daily bonus, on the local
/// calendar. The date of the previous play is remembered at start and on return to the foreground,
/// and the daily check compares it with today.
/// </summary>
public sealed class PlayDateTracker(SettingManager settings, IClock clock)
{
    (int Year, int Month, int Day) lastPlayed;

    DateOnly today => DateOnly.FromDateTime(clock.Now);

    /// <summary>At every start: the first start dates the first play; every start is counted.</summary>
    public void RecordStart()
    {
        if (settings.GetAppStartCounter() == 0 || settings.GetFirstPlayedYear() == 0)
        {
            settings.SetFirstPlayedYear(today.Year);
            settings.SetFirstPlayedMonth(today.Month);
            settings.SetFirstPlayedDay(today.Day);
        }
        settings.IncrementAppStartCounter();
        RecordLastPlayed();
    }

    /// <summary>At every start and return to the foreground: remember the previous play date, then store today.</summary>
    public void RecordLastPlayed()
    {
        lastPlayed = (settings.GetLastPlayedYear(), settings.GetLastPlayedMonth(), settings.GetLastPlayedDay());
        Log.Info($"last played:{lastPlayed.Year}, {lastPlayed.Month}, {lastPlayed.Day}");
        settings.SetLastPlayedYear(today.Year);
        settings.SetLastPlayedMonth(today.Month);
        settings.SetLastPlayedDay(today.Day);
    }

    /// <summary>
    /// The bonus for a new day of play (the run grows after yesterday, restarts otherwise); null when
    /// today was already counted. A counted day becomes the remembered date, so the main panel showing
    /// again in the same run cannot count the day, or pay its bonus, twice.
    /// </summary>
    public DailyBonus? RunDailyCheck()
    {
        var previous = toDate(lastPlayed);
        if (previous == today) return null;
        var days = previous?.AddDays(1) == today ? settings.GetContinuousPlayDays() + 1 : 1;
        settings.SetContinuousPlayDays(days);
        lastPlayed = (today.Year, today.Month, today.Day);
        return DailyBonus.ForDays(days);
    }

    /// <summary>Whole days from the first play to today; 0 when no first play is stored.</summary>
    public int DaysSinceFirstPlay()
    {
        var first = (settings.GetFirstPlayedYear(), settings.GetFirstPlayedMonth(), settings.GetFirstPlayedDay());
        Log.Info($"first played:{first.Item1}, {first.Item2}, {first.Item3}");
        if (first.Item1 == 0) return 0;
        return toDate(first) is { } date ? today.DayNumber - date.DayNumber : 0;
    }

    /// <summary>A stored date that is no calendar date (year 0 means never) counts as no date.</summary>
    static DateOnly? toDate((int Year, int Month, int Day) d)
    {
        if (d.Year is < 1 or > 9999 || d.Month is < 1 or > 12 || d.Day < 1 || d.Day > DateTime.DaysInMonth(d.Year, d.Month)) return null;
        return new DateOnly(d.Year, d.Month, d.Day);
    }
}
