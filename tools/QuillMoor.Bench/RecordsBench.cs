/*
 * Times writing and reading a player's records on a temporary SQLite store, with a FixedClock that
 * the run advances itself. The steps depend on their order: single writes are timed on one day
 * first, then full days and weak scores are filled in untimed, and the report, PDF, CSV and
 * practice sheets are produced from them. The time helper collects one duration per call, and
 * median and p99 reduce those lists to the printed figures.
 */
using System.Diagnostics;
using QuillMoor.Engine;
using QuillMoor.Family;
using QuillMoor.Progress;
using QuillMoor.Stroke;

namespace QuillMoor.Bench;

/// <summary>
/// What the parent records cost: a refused stroke and a stroke's pen time recorded on the SQLite
/// store as the day's text fills, the report read after eight full weeks, and the files written.
/// </summary>
public sealed class RecordsBench : IBench
{
    public string Name => "records";
    public string Description => "writing records on SQLite: a refusal and pen time recorded, a report of 56 full days, the PDF, CSV and sheets";

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        // The grade tables as the game ships them, not their short development lists.
        ParamTable.Instance.IsReleaseMode = true;
        var folder = Directory.CreateTempSubdirectory("qm-records-bench");
        try
        {
            // Declared inside the try, the store is disposed when that block ends, before the
            // finally deletes the folder holding its database.
            using var store = new SqlitePreferencesStore(Path.Combine(folder.FullName, "prefs.db"));
            var clock = new FixedClock(new DateTime(2026, 4, 1, 16, 0, 0));
            var settings = new SettingManager(store, clock, ResourceLoader.Default, ParamTable.Instance, Language.Jp);
            var letters = settings.GradeLetters(Grade.First).Select(c => c.ToString()).ToList();

            // Strokes cycle through 1 to 7 and reasons through 1 to 13, so a pair recurs only
            // after 91 calls: i = 13 gives stroke 7 with reason 1. The clock stands still
            // meanwhile, so all 300 refusals land on one day.
            var refusals = time(300, i => settings.RecordStrokeRefusal(letters[i % letters.Count], new StrokeRefusal(1 + i % 7, (RefusalReason)(1 + i % 13))));
            var penTime = time(300, _ => settings.AddWritingTime(TimeSpan.FromSeconds(1.3)));
            Console.WriteLine($"RecordStrokeRefusal (300, day text up to {store.GetString(ProgressKeys.DayMistakes("P_1", settings.Today)).Length} chars): median {median(refusals):F3} ms, p99 {p99(refusals):F3} ms");
            Console.WriteLine($"AddWritingTime      (300): median {median(penTime):F3} ms, p99 {p99(penTime):F3} ms");

            // Eight weeks of full days, and every grade-1 letter weak.
            for (int day = 0; day < SettingManager.RecordedDayWindow; day++)
            {
                // Advancing before writing keeps these days apart from the one used for the
                // single-write timings.
                clock.Advance(TimeSpan.FromDays(1));
                // The batch groups one day's 60 refusals and the finished letter.
                store.Batch(() =>
                {
                    for (int i = 0; i < 60; i++) settings.RecordStrokeRefusal(letters[i % letters.Count], new StrokeRefusal(1 + i % 5, (RefusalReason)(1 + i % 13)));
                    settings.RecordLetterFinished();
                });
            }
            foreach (var k in letters) settings.SetKanjiWeakScore(k, 2);
            // The lambda assigns this during the timing, which runs synchronously, so the last of
            // the ten reports is ready for the lines below.
            PlayerReport report = null!;
            var build = time(10, _ => report = PlayerReport.Build(settings, "P_1"));
            Console.WriteLine($"PlayerReport.Build  (10, {report.Weak.Count} weak kanji over {settings.GetRecordedDays("P_1").Count} days): median {median(build):F1} ms");
            var menu = MenuStringManager.Instance;
            var pdf = time(5, _ => { using var s = new MemoryStream(); ReportFiles.WritePdf(s, [report], menu, Fonts.Regular.Typeface, Fonts.SemiBold.Typeface); });
            var csv = time(5, _ => ReportFiles.Csv(settings, "P_1"));
            var sheet = new PracticeSheet(menu, Fonts.Regular.Typeface, ResourceLoader.Default, _ => ("-", "-"));
            long sheetBytes = 0;
            // The length is read before the stream is disposed, and the printed size is that of
            // the last run.
            var sheets = time(3, _ => { using var s = new MemoryStream(); sheet.Write(s, letters.Take(12).ToList(), "bench", PaperSize.A4); sheetBytes = s.Length; });
            Console.WriteLine($"Report PDF, 1 page  (5): median {median(pdf):F1} ms");
            Console.WriteLine($"CSV of 56 days      (5): median {median(csv):F1} ms");
            Console.WriteLine($"Sheets, 12 kanji    (3): median {median(sheets):F1} ms, {sheetBytes / 1024} KB");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// There is no warm-up call, so the first duration includes one-time costs; the index lets an
    /// action vary its input.
    /// </summary>
    static List<double> time(int count, Action<int> action)
    {
        var times = new List<double>(count);
        for (int i = 0; i < count; i++)
        {
            var sw = Stopwatch.StartNew();
            action(i);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    /// <summary>
    /// Sorts a copy, leaving the list in call order. An even count gives the upper middle value,
    /// such as index 150 of 300.
    /// </summary>
    static double median(List<double> v) => v.Order().ElementAt(v.Count / 2);
    /// <summary>
    /// For 300 values this is index 297, the third largest; the cap keeps the index inside the
    /// list.
    /// </summary>
    static double p99(List<double> v) => v.Order().ElementAt(Math.Min(v.Count - 1, (int)(v.Count * 0.99)));
}
