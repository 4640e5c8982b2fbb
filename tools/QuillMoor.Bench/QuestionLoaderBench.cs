/*
 * Times QuestionLoader.LoadSingleQuestionList for a small and a large course and prints the
 * figures to the console. Run puts one release-mode ParamTable in both the loader and the shared
 * instance, then takes its letters from the grade manager. Each load goes through time, which
 * calls it once unmeasured and then repeatedly under a stopwatch. The entry count between the two
 * timings reads both files separately, outside the measured time.
 */
using System.Diagnostics;
using QuillMoor.Engine;
using QuillMoor.Play;
using QuillMoor.Progress;

namespace QuillMoor.Bench;

/// <summary>
/// Starting a course reads both question files again and picks a sentence per letter; this times
/// that for a five-letter course, and a whole grade's course, over the shipped files.
/// </summary>
public sealed class QuestionLoaderBench : IBench
{
    public string Name => "questions";
    public string Description => "LoadSingleQuestionList over the shipped question files (five letters, a whole grade)";

    const int runs = 20;

    public void Run(string[] args)
    {
        var param = new ParamTable { IsReleaseMode = true };
        var grades = KanjiGradeManager.Instance;
        // The two constant delegates give the same answer for every letter, so no preferences
        // store has to be opened here.
        var loader = new QuestionLoader(ResourceLoader.Default, grades.GetLetterGrade, _ => 0, _ => "", new RandomSource(1), param);
        ParamTable.Instance = param;
        var first = grades.GetAllLettersInGrade(Grade.First);
        var sixth = grades.GetAllLettersInGrade(Grade.Sixth);
        Console.WriteLine($"main file: {new FileInfo(ResourceLoader.Default.Resolve(QuestionLoader.MainFileName)!).Length / 1024} KiB, additional: {new FileInfo(ResourceLoader.Default.Resolve(QuestionLoader.AdditionalFileName)!).Length / 1024} KiB");
        // The range needs at least five letters in the grade and throws on fewer.
        time("five letters of grade 1", () => loader.LoadSingleQuestionList(course(first[..5], Grade.First)));
        Console.WriteLine($"entries in both files: {countEntries()}");
        time($"all {sixth.Length} letters of grade 6", () => loader.LoadSingleQuestionList(course(sixth, Grade.Sixth)));
    }

    static CourseParam course(string letters, Grade grade) => new(SchoolCategory.Elementary, grade, "NORMAL", letters, 0, 0);

    static int countEntries()
    {
        var data = ResourceLoader.Default.LoadJson<QuestionData>(QuestionLoader.MainFileName);
        var more = ResourceLoader.Default.LoadJson<QuestionData>(QuestionLoader.AdditionalFileName);
        // A file that loads as null counts as zero entries.
        return (data?.Entries.Count ?? 0) + (more?.Entries.Count ?? 0);
    }

    static void time(string what, Action action)
    {
        // This unmeasured call takes the one-time costs, such as JIT compilation, out of the
        // figures.
        action();
        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            action();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // With 20 sorted runs the median is times[10], the upper of the two middle values.
        Console.WriteLine($"{what}: median {times[runs / 2]:F1} ms, best {times[0]:F1} ms, worst {times[^1]:F1} ms ({runs} runs)");
    }
}
