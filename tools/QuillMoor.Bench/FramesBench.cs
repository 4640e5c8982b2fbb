using System.Diagnostics;
using QuillMoor.Engine;
using QuillMoor.Courses;
using QuillMoor.Home;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Bench;

/// <summary>
/// The frames that first show something new, at 1280 x 800 on the raster path, each stepped and
/// drawn: a course's first frames (its course picked in the grade's course selection), the reward
/// picture of its first letter opening a few seconds later, and the grade picture dialog opened
/// from course selection, once for each grade. Every course and grade is new to the game when it
/// is measured. Prints the first frame and the longest frame of each; one 60 Hz frame is 16.7 ms.
/// </summary>
public sealed class FramesBench : IBench
{
    const int Width = 1280, Height = 800, Courses = 6;

    public string Name => "frames";
    public string Description => "course start, first reward picture and grade picture dialog: first and longest frame, raster";

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        using var host = BenchGame.Start("frames", Width, Height);
        var panels = PanelManager.Instance;
        var courses = panels.CourseSelectPanel;
        var questions = panels.QuestionPanel;
        List<double> frames(float seconds)
        {
            var times = new List<double>();
            for (var i = 0; i < (int)(seconds * 60); i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.Step();
                host.Draw();
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            return times;
        }

        var courseStarts = new List<List<double>>();
        var pictures = new List<List<double>>();
        for (var c = 0; c < Courses; c++)
        {
            panels.MainPanel.OpenGrade(Grade.First);
            host.StepSeconds(0.6f);
            courses.LoadCourse(courses.SelectableCourses[c]);
            courseStarts.Add(frames(3f));
            questions.RewardImage.Open();
            pictures.Add(frames(1f));
            panels.GoToMainPanel();
            host.StepSeconds(3f);
        }

        var gradePictures = new List<List<double>>();
        for (var g = 1; g <= 6; g++)
        {
            panels.MainPanel.OpenGrade(ParamTable.IntToGrade(g));
            host.StepSeconds(0.6f);
            courses.OpenTileImageDialog();
            gradePictures.Add(frames(1f));
            if (Environment.GetEnvironmentVariable("QM_DBG") != null) Console.WriteLine(string.Join(" ", gradePictures[^1].Take(20).Select(t => t.ToString("F0"))));
            panels.GoToMainPanel();
            host.StepSeconds(2f);
        }

        Console.WriteLine($"frames: {Width}x{Height} raster, each stepped and drawn; a 60 Hz frame is 16.7 ms");
        report($"course start (grade 1, courses 1-{Courses}, 3 s each)", courseStarts);
        report("first reward picture opening (1 s each)", pictures);
        report("grade picture dialog (grades 1-6, 1 s each)", gradePictures);
    }

    static void report(string what, List<List<double>> runs)
    {
        var first = runs.Select(r => r[0]).ToList();
        var longest = runs.Select(r => r.Max()).ToList();
        Console.WriteLine($"  {what,-48} first frame max {first.Max(),6:F1} ms   longest frame: median {median(longest),6:F1} ms  max {longest.Max(),6:F1} ms   frames over 16.7 ms: {runs.Sum(r => r.Count(t => t > 1000.0 / 60)),3}");
    }

    static double median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
