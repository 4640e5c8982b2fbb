using System.Globalization;
using QuillMoor.Engine;

namespace QuillMoor.Progress;

// Per-player writing records for the parent report and the daily goal: by day, the stars earned,
// the letters finished, the time with the pen down on a frame and the refused strokes. They are
// synced keys like the rest of the progress, kept for a rolling window of days.
public sealed partial class SettingManager
{
    /// <summary>Days of writing records kept per player: the report's eight weeks. Older days are deleted when a new day is recorded.</summary>
    public const int RecordedDayWindow = 56;
    public const int DefaultDailyGoal = 5;
    public const int MaxDailyGoal = 50;

    public DateOnly Today => DateOnly.FromDateTime(clock.Now);
    public int MasteredStarsPerLetter => param.NumMaxMasteredStarsPerLetter;

    /// <summary>Every player of the list, first to last.</summary>
    public IReadOnlyList<string> GetPlayers() => getAllPlayerKeys();
    public string GetActivePlayer() => activePlayer();

    public void RecordStrokeRefusal(string kanji, StrokeRefusal refusal)
    {
        if (kanji.Length == 0 || kanji.IndexOfAny([',', ';']) >= 0 || refusal.Stroke < 1) return;
        var player = activePlayer();
        var key = ProgressKeys.DayMistakes(player, Today);
        store.Batch(() =>
        {
            touchDay(player);
            var text = MistakeLog.Add(PlayerPrefBridge.GetString(key), key, kanji, refusal, PlayerPrefBridge.MaxSyncedTextLength);
            if (text != null) PlayerPrefBridge.SetString(key, text);
            else if (reportedFullMistakeDays.Add(key)) Log.Warning($"Mistake record {key} is full; new kinds of mistakes of that day are not kept");
        });
    }

    readonly HashSet<string> reportedFullMistakeDays = new();

    /// <summary>Time with the pen down on a frame in a question, added to today's.</summary>
    public void AddWritingTime(TimeSpan time)
    {
        var ms = (int)Math.Round(time.TotalMilliseconds);
        if (ms <= 0) return;
        var player = activePlayer();
        store.Batch(() =>
        {
            touchDay(player);
            PlayerPrefBridge.UpdateInt(ProgressKeys.DayWritingMilliseconds(player, Today), total => total + ms);
        });
    }

    /// <summary>A letter finished in a question: today's count, and the run of days grows on the first letter of a day.</summary>
    public void RecordLetterFinished()
    {
        var player = activePlayer();
        store.Batch(() =>
        {
            touchDay(player);
            PlayerPrefBridge.UpdateInt(ProgressKeys.DayLetters(player, Today), n => n + 1);
            var last = dayFromNumber(PlayerPrefBridge.GetInt(ProgressKeys.StreakLastDay(player)));
            if (last == Today) return;
            var streak = last == Today.AddDays(-1) ? PlayerPrefBridge.GetInt(ProgressKeys.StreakDays(player)) + 1 : 1;
            PlayerPrefBridge.SetInt(ProgressKeys.StreakDays(player), streak);
            PlayerPrefBridge.SetInt(ProgressKeys.StreakLastDay(player), dayNumber(Today));
        });
    }

    void recordStarsEarned(int n)
    {
        if (n <= 0) return;
        var player = activePlayer();
        store.Batch(() =>
        {
            touchDay(player);
            PlayerPrefBridge.UpdateInt(ProgressKeys.DayStars(player, Today), total => total + n);
        });
    }

    /// <summary>Days in a row up to today (or yesterday, while today may still come) with a letter finished; 0 once a day was missed.</summary>
    public int GetStreak(string player)
    {
        var last = dayFromNumber(PlayerPrefBridge.GetInt(ProgressKeys.StreakLastDay(player)));
        return last == Today || last == Today.AddDays(-1) ? Math.Max(0, PlayerPrefBridge.GetInt(ProgressKeys.StreakDays(player))) : 0;
    }

    public int GetDailyGoal(string player)
    {
        var goal = PlayerPrefBridge.GetInt(ProgressKeys.DailyGoal(player));
        return goal is >= 1 and <= MaxDailyGoal ? goal : DefaultDailyGoal;
    }

    public void SetDailyGoal(string player, int letters) => PlayerPrefBridge.SetInt(ProgressKeys.DailyGoal(player), Math.Clamp(letters, 1, MaxDailyGoal));

    public int GetLettersToday(string player) => PlayerPrefBridge.GetInt(ProgressKeys.DayLetters(player, Today));

    /// <summary>
    /// True once a day for the active player, the first time it is asked after today's letters reach
    /// the goal. Kept on this device only: a celebration seen is no progress.
    /// </summary>
    public bool TakeGoalCelebration()
    {
        var player = activePlayer();
        if (GetLettersToday(player) < GetDailyGoal(player)) return false;
        var key = ProgressKeys.GoalCelebratedDay(player);
        if (store.GetInt(key) == dayNumber(Today)) return false;
        store.SetInt(key, dayNumber(Today));
        return true;
    }

    public WritingDay GetWritingDay(string player, DateOnly day)
    {
        var mistakesKey = ProgressKeys.DayMistakes(player, day);
        return new WritingDay(day,
            PlayerPrefBridge.GetInt(ProgressKeys.DayStars(player, day)),
            PlayerPrefBridge.GetInt(ProgressKeys.DayLetters(player, day)),
            TimeSpan.FromMilliseconds(Math.Max(0, PlayerPrefBridge.GetInt(ProgressKeys.DayWritingMilliseconds(player, day)))),
            MistakeLog.Parse(PlayerPrefBridge.GetString(mistakesKey), mistakesKey));
    }

    /// <summary>The days of the window that hold records, oldest first; unreadable entries are dropped.</summary>
    public IReadOnlyList<DateOnly> GetRecordedDays(string player) => parseDays(PlayerPrefBridge.GetString(ProgressKeys.RecordedDays(player)));

    public int GetPlayerNumKanjiStars(string player, string kanji) => PlayerPrefBridge.GetInt(ProgressKeys.Stars(player, kanji));
    public int GetPlayerKanjiWeakScore(string player, string kanji) => PlayerPrefBridge.GetInt(ProgressKeys.WeakScore(player, kanji));
    /// <summary>A letter finished at least once leaves its weak score, 0 for a clean one.</summary>
    public bool HasPlayerWrittenKanji(string player, string kanji) =>
        PlayerPrefBridge.HasKey(ProgressKeys.WeakScore(player, kanji)) || GetPlayerNumKanjiStars(player, kanji) > 0;

    /// <summary>Today joins the recorded days; days fallen out of the window go, with their records.</summary>
    void touchDay(string player)
    {
        var days = GetRecordedDays(player).ToList();
        if (days.Count > 0 && days[^1] == Today) return;
        days.Add(Today);
        var oldest = Today.AddDays(1 - RecordedDayWindow);
        foreach (var gone in days.Where(d => d < oldest || d > Today)) deleteDay(player, gone);
        var kept = days.Where(d => d >= oldest && d <= Today).Distinct().Order();
        PlayerPrefBridge.SetString(ProgressKeys.RecordedDays(player), string.Join(",", kept.Select(ProgressKeys.DayText)));
    }

    void deleteDay(string player, DateOnly day)
    {
        foreach (var key in dayKeys(player, day)) PlayerPrefBridge.DeleteKey(key);
    }

    static IEnumerable<string> dayKeys(string player, DateOnly day) =>
        [ProgressKeys.DayStars(player, day), ProgressKeys.DayLetters(player, day), ProgressKeys.DayWritingMilliseconds(player, day), ProgressKeys.DayMistakes(player, day)];

    void clearWritingRecords(string player)
    {
        foreach (var day in GetRecordedDays(player)) deleteDay(player, day);
        PlayerPrefBridge.DeleteKey(ProgressKeys.RecordedDays(player));
        PlayerPrefBridge.DeleteKey(ProgressKeys.StreakDays(player));
        PlayerPrefBridge.DeleteKey(ProgressKeys.StreakLastDay(player));
    }

    static List<DateOnly> parseDays(string text)
    {
        var days = new List<DateOnly>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (DateOnly.TryParseExact(part, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) days.Add(day);
        return days;
    }

    static int dayNumber(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    static DateOnly? dayFromNumber(int n) =>
        DateOnly.TryParseExact(n.ToString("D8", CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day : null;
}
