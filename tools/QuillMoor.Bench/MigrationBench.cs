using System.Diagnostics;
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Bench;

/// <summary>
/// A whole upload of progress at sign-in: four players with stars and weak scores on every kanji of
/// the six grades, own courses and cleared counts, carried from the SQLite store to the cloud cache
/// and an in-memory database. Also times the download into the cache and the sign-out.
/// </summary>
public sealed class MigrationBench : IBench
{
    public string Name => "migration";
    public string Description => "MigrateSettings over four players with data for every kanji (SQLite store)";

    const int runs = 7;

    public void Run(string[] args)
    {
        // Release mode: the grade table gives every kanji of a grade, not the short development lists.
        var param = new ParamTable { IsReleaseMode = true };
        ParamTable.Instance = param;
        var letters = Enumerable.Range(1, 6).Select(ParamTable.IntToGrade).ToDictionary(g => g, KanjiGradeManager.Instance.GetAllLettersInGrade);
        Console.WriteLine($"kanji: {letters.Values.Sum(l => l.Length)} in {letters.Count} grades (\"{KanjiGradeManager.TableName}\")");

        var folder = Directory.CreateTempSubdirectory("qm-migration-bench");
        try
        {
            using var store = new SqlitePreferencesStore(Path.Combine(folder.FullName, "prefs.db"));
            var cloud = new MemoryCloudDatabase();
            Log.ConsoleEnabled = false;
            var settings = new SettingManager(store, SystemClock.Instance, ResourceLoader.Default, param, Language.Jp, cloud)
            {
                FixedCourses = grade => coursesOfFive(letters.GetValueOrDefault(grade, "")),
            };
            fillPlayers(store, settings, letters);
            Console.WriteLine($"keys in the store before: {store.KeysWithPrefix("").Count}");

            // Each run starts from the state its flow meets: an empty cache at first sign-in and at a
            // download, a filled one at a later upload and at sign-out.
            Action emptyCache = () => settings.MigrateSettings(MigrateType.LocalCacheToTrash, false);
            Action fillCache = () => settings.MigrateSettings(MigrateType.LocalToCloud, true);
            time("LocalToCloud, quick (first sign-in)", emptyCache, fillCache);
            Console.WriteLine($"keys written to the cloud: {cloud.Written.Count}, cache keys: {store.KeysWithPrefix(CloudCache.CLOUD_CASH_PREFIX).Count}");
            time("LocalToCloud, full (cache filled)", () => { }, () => settings.MigrateSettings(MigrateType.LocalToCloud, false));
            foreach (var (key, value) in cloud.Written) cloud.Snapshot[key] = value;
            time("CloudToLocalCache (download)", emptyCache, () => settings.MigrateSettings(MigrateType.CloudToLocalCache, false));
            time("LocalCacheToTrash (sign-out)", fillCache, emptyCache);
        }
        finally
        {
            Log.ConsoleEnabled = true;
            folder.Delete(recursive: true);
        }
    }

    static void time(string what, Action untimedSetup, Action migration)
    {
        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            untimedSetup();
            var watch = Stopwatch.StartNew();
            migration();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        var first = times[0];
        times.Sort();
        Console.WriteLine($"{what,-38} first {first,7:F1} ms   median {times[runs / 2],7:F1} ms   best {times[0],7:F1} ms");
    }

    static void fillPlayers(IPreferencesStore store, SettingManager settings, Dictionary<Grade, string> letters)
    {
        store.Batch(() =>
        {
            foreach (var player in settings.GetSettingList("PLAYER"))
            {
                settings.SetValue("PLAYER", player);
                settings.SetActivePlayerName("Player" + player[^1]);
                settings.AddTotalStars(500);
                foreach (var (grade, gradeLetters) in letters)
                {
                    foreach (var kanji in gradeLetters.Select(c => c.ToString()))
                    {
                        settings.IncrementNumKanjiStars(kanji);
                        settings.SetKanjiWeakScore(kanji, kanji[0] % 4);
                    }
                    for (var n = 0; n < 10; n++)
                    {
                        var course = gradeLetters.Substring(n * 5 % gradeLetters.Length, 5);
                        settings.AddMyCourse(grade, course);
                        settings.IncrementCourseClearedCount(new CourseParam(SchoolCategory.Elementary, grade, CourseTypes.MY_COURSE, course, n + 1, n));
                    }
                    foreach (var course in settings.FixedCourses(grade))
                        settings.IncrementCourseClearedCount(new CourseParam(SchoolCategory.Elementary, grade, CourseTypes.NORMAL, course.Letters, course.CourseNo, 0));
                }
            }
            settings.SetValue("PLAYER", "P_1");
        });
    }

    /// <summary>The grade's kanji cut into fixed courses of five, as a course list holds them.</summary>
    static IReadOnlyList<CourseEntry> coursesOfFive(string letters) =>
        letters.Chunk(5).Select((c, i) => new CourseEntry { CourseNo = i + 1, Type = CourseTypes.NORMAL, Letters = new string(c) }).ToList();
}
