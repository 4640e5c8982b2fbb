namespace QuillMoor.Progress;

public sealed record GradeMastery(Grade Grade, int Mastered, int Total);

/// <summary>Figures of a run of days (a day or a week), both ends included.</summary>
public sealed record PeriodFigures(DateOnly From, DateOnly To, int Stars, int Letters, TimeSpan Writing);

/// <summary>A kanji whose last writing had misses, with its most frequent refusal of the recorded days (none when no refusal is recorded).</summary>
public sealed record WeakKanji(string Kanji, int WeakScore, int Refusals, StrokeRefusal? UsualMistake);

/// <summary>
/// What the parent view, the report files and the practice sheets show of one player, read from the
/// store at one moment: mastery by grade, the last seven days and eight weeks, the run of days, the
/// weak kanji with their usual mistakes and the kanji played but not yet mastered. It never looks at
/// another player.
/// </summary>
public sealed record PlayerReport(
    string Player, string Name, DateOnly Today, IReadOnlyList<GradeMastery> Grades, IReadOnlyList<PeriodFigures> Days,
    IReadOnlyList<PeriodFigures> Weeks, int Streak, int DailyGoal, IReadOnlyList<WeakKanji> Weak, IReadOnlyList<string> PlayedNotMastered)
{
    public const int DaysShown = 7;
    public const int WeeksShown = 8;

    public PeriodFigures ThisDay => Days[^1];

    public static PlayerReport Build(SettingManager settings, string player)
    {
        var today = settings.Today;
        var max = settings.MasteredStarsPerLetter;
        var recorded = settings.GetRecordedDays(player).Select(d => settings.GetWritingDay(player, d)).ToDictionary(d => d.Date);
        WritingDay dayOf(DateOnly d) => recorded.TryGetValue(d, out var day) ? day : WritingDay.Empty(d);
        PeriodFigures period(DateOnly from, DateOnly to)
        {
            var days = Enumerable.Range(0, to.DayNumber - from.DayNumber + 1).Select(i => dayOf(from.AddDays(i))).ToList();
            return new PeriodFigures(from, to, days.Sum(d => d.Stars), days.Sum(d => d.Letters), TimeSpan.FromTicks(days.Sum(d => d.Writing.Ticks)));
        }

        var grades = new List<GradeMastery>();
        var played = new List<string>();
        var weak = new List<WeakKanji>();
        var refusals = recorded.Values.SelectMany(d => d.Mistakes.Select(m => (d.Date, m))).ToList();
        foreach (var grade in SettingManager.elementaryGrades())
        {
            var mastery = settings.GetGradeMastery(player, grade);
            if (mastery.Total == 0) continue;
            grades.Add(mastery);
            var letters = settings.lettersOf(grade);
            foreach (var kanji in letters.Where(k => settings.HasPlayerWrittenKanji(player, k)))
            {
                if (settings.GetPlayerNumKanjiStars(player, kanji) < max) played.Add(kanji);
                var score = settings.GetPlayerKanjiWeakScore(player, kanji);
                if (score <= 0) continue;
                var own = refusals.Where(r => r.m.Kanji == kanji).ToList();
                // The most frequent kind; of equals, the one seen last.
                var usual = own.GroupBy(r => r.m.Refusal)
                    .OrderByDescending(g => g.Sum(r => r.m.Count)).ThenByDescending(g => g.Max(r => r.Date))
                    .Select(g => (StrokeRefusal?)g.Key).FirstOrDefault();
                weak.Add(new WeakKanji(kanji, score, own.Sum(r => r.m.Count), usual));
            }
        }
        var name = settings.GetPlayerName(player);
        return new PlayerReport(player, name, today, grades,
            Enumerable.Range(0, DaysShown).Select(i => today.AddDays(i - DaysShown + 1)).Select(d => period(d, d)).ToList(),
            Enumerable.Range(0, WeeksShown).Select(i => today.AddDays(7 * (i - WeeksShown + 1))).Select(end => period(end.AddDays(-6), end)).ToList(),
            settings.GetStreak(player), settings.GetDailyGoal(player),
            weak.OrderByDescending(w => w.WeakScore).ThenByDescending(w => w.Refusals).ToList(), played);
    }
}
