/*
 * Starts the real program against data folders, disks, resources and stores arranged to fail, then
 * checks the exit code, the message and what is left on disk. A test sets up its fault first,
 * usually inside a RunFolder, launches AppProcess and waits for it to end. The runs that should
 * end by themselves ask for a screenshot; the window test leaves that out and has to find and
 * dismiss a message window before the process exits. Using declarations are disposed in reverse
 * order, so the process goes before the folder or disk it was using.
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Window;

namespace QuillMoor.Tests.App;

/// <summary>Starts of the real app that cannot go ahead end with one clear message and their own exit code.</summary>
public class StartFaultTests
{
    [Theory]
    [InlineData("/dev/null")]
    [InlineData("/proc/self")]
    [InlineData("a file")]
    public void A_data_folder_that_cannot_hold_the_data_ends_the_start_with_a_message(string dataDir)
    {
        using var run = new RunFolder();
        if (dataDir == "a file")
        {
            // "a file" is only a marker: attribute arguments must be constants, and the run
            // folder's path is known only at run time. Here it becomes the path of an empty
            // regular file.
            dataDir = Path.Combine(run.Path, "not-a-folder");
            File.WriteAllText(dataDir, "");
        }
        using var app = new AppProcess("--data-dir", dataDir, "--screenshot", Path.Combine(run.Path, "x.png"));
        var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exitCode == QuillMoor.App.ExitCode.FolderUnusable, $"exit {exitCode}:\n{output}");
        Assert.Contains("cannot hold the game's data", output);
        // .NET begins each stack trace line this way, so the player must get the message without
        // an exception dump.
        Assert.DoesNotContain("   at ", output);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_a_failed_run()
    {
        using var run = new RunFolder();
        // A regular file stands where the screenshot's folder should be. That blocks the write for
        // root too, which a folder without write permission would not.
        var blocker = Path.Combine(run.Path, "a-file");
        File.WriteAllText(blocker, "");
        using var app = new AppProcess("--scene", "ink-sampler", "--screenshot", Path.Combine(blocker, "x.png"),
            "--data-dir", Path.Combine(run.Path, "data"));
        var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(exitCode == QuillMoor.App.ExitCode.Failed, $"exit {exitCode}:\n{output}");
        Assert.Contains("could not be written", output);
    }

    [Fact]
    public void A_screenshot_into_a_folder_that_does_not_exist_fails_and_makes_no_folder()
    {
        using var run = new RunFolder();
        // The fresh GUID keeps the path from existing beforehand. At the end neither this folder
        // nor the data folder may exist, so the refused run must leave nothing behind.
        var missing = $"/qm-missing-{Guid.NewGuid():N}";
        var data = Path.Combine(run.Path, "data");
        using var app = new AppProcess("--data-dir", data, "--screenshot", Path.Combine(missing, "dir", "x.png"));
        var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exitCode == QuillMoor.App.ExitCode.Failed, $"exit {exitCode}:\n{output}");
        Assert.Contains($"the folder {missing}/dir does not exist", output);
        Assert.False(Directory.Exists(missing));
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_full_disk_under_the_log_does_not_stop_the_game()
    {
        using var run = new RunFolder();
        var data = Path.Combine(run.Path, "data");
        Directory.CreateDirectory(Path.Combine(data, "state"));
        // /dev/full can be opened, but every write to it fails with "no space left". Linking only
        // the log to it leaves the store and the screenshot on a working disk. The state folder
        // has to exist before the link can be made in it.
        File.CreateSymbolicLink(Path.Combine(data, "state", "quillmoor.log"), "/dev/full");
        var shot = Path.Combine(run.Path, "x.png");
        using var app = new AppProcess("--data-dir", data, "--screenshot", shot);
        var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(exitCode == 0, $"exit {exitCode}:\n{output}");
        Assert.True(File.Exists(shot));
    }

    [SmallDiskFact]
    public void On_a_full_disk_the_game_starts_and_plays_and_the_save_keeps_what_it_held()
    {
        using var run = new RunFolder();
        using var disk = new SmallDisk(4);
        var data = Path.Combine(disk.Path, "data");
        var db = Path.Combine(data, "data", "prefs.db");
        // The store is closed before the disk is filled, so the 9 checked at the end is already in
        // the file and not waiting for a write that would fail.
        using (var store = new SqlitePreferencesStore(db)) store.SetInt("P_1_TOTAL_STARS", 9);
        disk.Fill();
        try
        {
            // The picture goes to the run folder, outside the full disk, so its existence shows
            // that the game got as far as drawing.
            var shot = Path.Combine(run.Path, "x.png");
            using var app = new AppProcess("--data-dir", data, "--screenshot", shot);
            var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(90));
            Assert.True(exitCode == 0, $"exit {exitCode}:\n{output}");
            Assert.True(File.Exists(shot));
            // The disk took not one line of the log: it was full all along.
            Assert.Equal(0, new FileInfo(Path.Combine(data, "state", "quillmoor.log")).Length);
        }
        finally
        {
            // Runs even when an assertion fails, and gives the store room again before it is
            // reopened below.
            disk.Free();
        }
        // Declared after the disk and so closed before it: an open file would keep the file system
        // busy and umount would fail.
        using var reopened = new SqlitePreferencesStore(db);
        Assert.Equal(9, reopened.GetInt("P_1_TOTAL_STARS"));
    }

    [Fact]
    public void The_game_starts_on_broken_resource_files_and_logs_each()
    {
        using var run = new RunFolder();
        // A copy of the resources in hard links, so that breaking a file breaks only the copy.
        var resources = Path.Combine(run.Path, "resources");
        // Hard links work only within one file system, so the temporary folder has to share one
        // with the resources.
        using (var copy = System.Diagnostics.Process.Start("cp", ["-al", ResourceLoader.Default.Root, resources])) copy.WaitForExit();
        void replace(string name, string? text)
        {
            var path = Path.Combine(resources, name);
            // Deleting first removes only this name. Writing straight to the path would truncate
            // the content shared with the real resource. With null the file stays missing, with ""
            // it is there but empty.
            File.Delete(path);
            if (text != null) File.WriteAllText(path, text);
        }
        replace("Fonts/KleeOne-Regular.ttf", "");
        replace("Fonts/KleeOne-SemiBold.ttf", null);
        replace("PenIcons/Bamboo.png", "");
        // This text and the two JSON texts below parse without error but hold null where values
        // belong, so they get past the parser and test the code that uses the result.
        replace("Cloud/cloud_settings.json", "{\"ApiKey\":null,\"AuthEndpoint\":null,\"DatabaseUrl\":null}");
        replace("Services/studycast_settings.json", "{\"Release\":{\"SyncStartUrl\":null,\"ApiKey\":null},\"Staging\":null}");
        replace("GradePictures/grade1.json", "{\"Background\":null,\"Motifs\":[{\"Svg\":null}]}");
        replace("RewardMotifs/sun.svg", "<!DOCTYPE svg [<!ENTITY a \"a\">]><svg>&a;");
        replace("Common/web_pages.json", null);
        // A named pipe takes the place of the file just removed, as mkfifo refuses an existing
        // name. Opening a pipe to read blocks until a writer comes, so a loader that did not check
        // the file type first would hang until the timeout.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(resources, "Common", "web_pages.json"))) mkfifo.WaitForExit();

        var shot = Path.Combine(run.Path, "x.png");
        using var app = new AppProcess(new Dictionary<string, string> { ["QUILLMOOR_RESOURCES"] = resources },
            "--data-dir", Path.Combine(run.Path, "data"), "--screenshot", shot);
        var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(exitCode == 0, $"exit {exitCode}:\n{output}");
        Assert.True(File.Exists(shot));
        Assert.Contains("using the installed face", output);
        Assert.Contains("not a regular file", output);
        Assert.DoesNotContain("   at ", output);
    }

    [Fact]
    public void A_store_locked_by_another_program_stops_the_start_and_keeps_the_file()
    {
        using var run = new RunFolder();
        var data = Path.Combine(run.Path, "data");
        var db = Path.Combine(data, "data", "prefs.db");
        using (var store = new SqlitePreferencesStore(db)) store.SetInt("P_1_TOTAL_STARS", 9);
        // Without pooling, disposing the connection really closes it and lets go of the file. It
        // stays open while the app runs.
        using var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
        holder.Open();
        using (var hold = holder.CreateCommand())
        {
            // The update sets each value to itself, so the lock is held by a real write that
            // changes no data. The transaction is never committed.
            hold.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET int_value = int_value;";
            hold.ExecuteNonQuery();
        }
        using var app = new AppProcess("--data-dir", data, "--screenshot", Path.Combine(run.Path, "x.png"));
        var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exitCode == QuillMoor.App.ExitCode.StoreUnavailable, $"exit {exitCode}:\n{output}");
        Assert.Contains("did not start", output);
        // A lock is not damage: the save must not be set aside under a corrupt name.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(db)!, "prefs.db.corrupt-*"));
    }
}

/// <summary>The same faults when the player started the game: told in a window too, since nobody reads stderr.</summary>
[Collection(RealPointerCollection.Name)]
public class StartFaultWindowTests
{
    [WindowFact(Tool = "xdotool")]
    public void A_data_folder_that_cannot_hold_the_data_is_told_in_a_window_when_the_player_started_the_game()
    {
        var xdotool = WindowFactAttribute.FindOnPath("xdotool")!;
        using var app = new AppProcess("--data-dir", "/dev/null");
        // The message window has no process id on it; it is found among the top windows by its title.
        string? window = null;
        // Looks every 200 ms for up to 30 seconds. FirstOrDefault gives null while no top window
        // has the title, which keeps the loop going.
        for (var end = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < end && window == null; Thread.Sleep(200))
            window = Xdotool.Run(xdotool, "search", "--maxdepth", "1", "--class", "").Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .FirstOrDefault(w => Xdotool.Run(xdotool, "getwindowname", w).Trim() == QuillMoor.App.Program.UnusableFolderTitle);
        Assert.True(window != null, "no window told of the folder");
        // The --shell form prints lines such as X=100 and WIDTH=400, which become a dictionary of
        // numbers; with these two the pointer goes to 100 + 400 / 2 = 300.
        var geometry = Xdotool.Run(xdotool, "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1]));
        // The key is sent to whichever window has the focus, not to a named one. Where no window
        // manager assigns it, the focus can follow the pointer, so the pointer is put on the
        // message first.
        Xdotool.Run(xdotool, "mousemove", $"{geometry["X"] + geometry["WIDTH"] / 2}", $"{geometry["Y"] + geometry["HEIGHT"] / 2}");
        Xdotool.Run(xdotool, "key", "Return");
        var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == QuillMoor.App.ExitCode.FolderUnusable, $"exit {exitCode}:\n{output}");
    }
}

/// <summary>
/// Declare it first in a test, so that it is deleted last. Deleting hard links in it removes only
/// their names, not the files they share.
/// </summary>
sealed class RunFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("qm-start-").FullName;
    public void Dispose() => Directory.Delete(Path, recursive: true);
}
