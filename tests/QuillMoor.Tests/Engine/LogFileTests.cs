/*
 * Checks a size-capped log file, the limiter that holds back repeated lines, and the static logger
 * that uses a file. The first tests write to the file class directly and read the results from
 * disk. The limiter is tested alone with times passed in, so no test has to wait for its window.
 * The last test runs a flood through the logger and counts what reached the file.
 */
using System.Text.RegularExpressions;
using QuillMoor.Engine;

namespace QuillMoor.Tests.Engine;

/// <summary>The log file survives a full disk, stays within its size and does not fill with one repeated line.</summary>
public sealed class LogFileTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("qm-log-");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void A_disk_that_refuses_every_write_is_counted_not_thrown()
    {
        // /dev/full answers every write with "No space left on device", as a full disk does.
        using var file = LogFile.Open("/dev/full");
        Assert.NotNull(file);
        for (int i = 0; i < 3; i++) file.WriteLine($"line {i}");
        Assert.Equal(3, file.FailedWrites);
    }

    [Fact]
    public void A_file_past_its_cap_is_rotated_keeping_the_newest_lines()
    {
        var path = Path.Combine(dir.FullName, "state", "game.log");
        const int cap = 1000;
        // Each line takes 23 bytes with a one-byte line end, so 200 lines make 4600 bytes against
        // a cap of 1000 and force several rotations.
        using (var file = LogFile.Open(path, cap)!)
            for (int i = 0; i < 200; i++) file.WriteLine($"line {i:D4} of the flood");

        Assert.InRange(new FileInfo(path).Length, 1, cap);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, cap);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!), f => f.EndsWith(".1", StringComparison.Ordinal));
        var current = File.ReadAllLines(path);
        var previous = File.ReadAllLines(path + ".1");
        Assert.Equal("line 0199 of the flood", current[^1]);
        // The two files are consecutive: nothing between them went missing.
        Assert.Equal(int.Parse(previous[^1][5..9]) + 1, int.Parse(current[0][5..9]));
    }

    [Fact]
    public void A_repeated_line_is_held_back_within_its_window_and_counted_after_it()
    {
        var limiter = new RepeatedLineLimiter(3, TimeSpan.FromSeconds(10));
        var start = new DateTime(2027, 1, 2, 12, 0, 0);
        // The thousand calls span 999 ms, well inside the ten-second window: 3 pass and 997 are
        // held back.
        var admitted = Enumerable.Range(0, 1000).Count(i => limiter.Admit("dropped", start.AddMilliseconds(i), out _));
        Assert.Equal(3, admitted);
        Assert.True(limiter.Admit("another line", start.AddSeconds(1), out var other));
        Assert.Equal(0, other);

        // Eleven seconds is past the window opened at zero, so the line passes again and reports
        // the 997. Reporting resets the count, hence the zero half a second later.
        Assert.True(limiter.Admit("dropped", start.AddSeconds(11), out var heldBack));
        Assert.Equal(997, heldBack);
        Assert.True(limiter.Admit("dropped", start.AddSeconds(11.5), out heldBack));
        Assert.Equal(0, heldBack);
    }

    [Fact]
    public void Log_lines_carry_the_date_and_a_flood_reaches_the_file_only_a_few_times()
    {
        var path = Path.Combine(dir.FullName, "game.log");
        // The logger is static and other tests may write through it meanwhile, so a unique marker
        // picks out this test's lines.
        var marker = $"flood {Guid.NewGuid():N}";
        Log.OpenFile(path);
        try
        {
            for (int i = 0; i < 500; i++) Log.Warning(marker);
        }
        finally
        {
            Log.CloseFile();
        }
        var lines = File.ReadAllLines(path).Where(l => l.Contains(marker, StringComparison.Ordinal)).ToArray();
        Assert.Equal(RepeatedLineLimiter.DefaultAllowed, lines.Length);
        Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[Warning\] "), lines[0]);
    }
}
