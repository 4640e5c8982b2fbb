using System.Globalization;
using QuillMoor.Engine;
using QuillMoor.Courses;
using QuillMoor.Progress;
using QuillMoor.Services;

namespace QuillMoor.Tests.Window;

/// <summary>
/// A reminder chosen while the game runs: a second start with the reminder's link hands it to the
/// running game, which goes home and opens the suggested course. The game's own log times it.
/// </summary>
[Collection(RealPointerCollection.Name)]
public class ReminderLinkWindowTests
{
    [WindowFact]
    public void A_reminder_link_reaches_the_running_game_and_opens_its_course()
    {
        var data = Directory.CreateTempSubdirectory("qm-reminder-link-").FullName;
        seed(data);
        using var game = new AppProcess("--data-dir", data);
        var log = Path.Combine(data, "state", "quillmoor.log");
        Assert.True(LogFile.WaitFor(log, "First frame drawn", TimeSpan.FromSeconds(60)) != null, "the game did not start");
        Thread.Sleep(800);

        using (var second = new AppProcess("quillmoor://?reminder=2,1", "--data-dir", data))
        {
            var (exitCode, output) = second.WaitForExit(TimeSpan.FromSeconds(30));
            Assert.True(exitCode == 0, output);
            Assert.Contains("already running", output);
        }

        var opened = LogFile.WaitFor(log, "Analytics: [panel_open]CourseSelectPanel", TimeSpan.FromSeconds(60));
        Assert.True(opened != null, File.ReadAllText(log));
        var received = LogFile.WaitFor(log, "Deep link: quillmoor://?...", TimeSpan.Zero)!;
        Assert.Contains("@debug opening course:Second, course_index:1", File.ReadAllText(log));
        Console.WriteLine($"reminder link to course selection: {(stamp(opened) - stamp(received)).TotalMilliseconds:F0} ms");
    }

    static void seed(string dataDir)
    {
        using var store = SetUpDataFolder.Seed(dataDir);
        // A reminder was sent when the game last went to the background.
        store.SetInt(SettingManager.NOTIFICATION_SENT_KEY, 1);
    }

    // "2027-01-02 17:49:38.281 [Info] ...": the time of day after the date.
    static TimeSpan stamp(string line) => TimeSpan.ParseExact(line.Split(' ')[1], @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture);
}
