/*
 * Starts the game as a separate process and judges it from outside, through xprop, xwininfo,
 * xdotool, its log and the files it leaves behind. Each test seeds a temporary data folder, passes
 * it to StartGame, which waits for the first-frame line in the log, and then finds the window by
 * process id. The data folder links the processes of one test: a later start on the same folder
 * meets either the game still running or the state it left at exit.
 */
using System.Diagnostics;

namespace QuillMoor.Tests.Window;

/// <summary>Sets a window-manager-less display's keyboard focus back to where it starts: the window under the pointer.</summary>
static class X11Focus
{
    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern nint XOpenDisplay(nint name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern int XSetInputFocus(nint display, nuint focus, int revertTo, nuint time);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);

    /// <summary>
    /// Opens its own connection to the display named by DISPLAY, since a null name selects that
    /// one, and hands the focus over there; focus is state of the X server, so it outlasts this
    /// connection.
    /// </summary>
    public static void FollowPointer()
    {
        const int PointerRoot = 1;
        var display = XOpenDisplay(0);
        // This runs in a finally block, where an exception would replace the failure of the test
        // itself, so a missing display just ends the method.
        if (display == 0) return;
        // PointerRoot serves as the focus target and, having the same value as
        // RevertToPointerRoot, as the fallback too; time 0 is CurrentTime.
        XSetInputFocus(display, PointerRoot, PointerRoot, 0);
        // Xlib only buffers the request above; closing the connection sends it.
        XCloseDisplay(display);
    }
}

/// <summary>
/// The game's window as the desktop sees it: the names a window manager reads, a second start
/// bringing it back, signals closing it as Ctrl+Q does, and its size kept between starts.
/// </summary>
[Collection(RealPointerCollection.Name)]
public class DesktopWindowTests
{
    static string LogOf(string data) => Path.Combine(data, "state", "quillmoor.log");

    static AppProcess StartGame(string data)
    {
        var game = new AppProcess("--data-dir", data);
        Assert.True(LogFile.WaitFor(LogOf(data), "First frame drawn", TimeSpan.FromSeconds(60)) != null, "the game did not start:\n" + LogFile.Tail(LogOf(data)));
        return game;
    }

    static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading begins before the wait, so a program with more output than the pipe holds can
        // finish instead of blocking on a full pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        process.WaitForExit(TimeSpan.FromSeconds(30));
        return output.Result;
    }

    [WindowFact(Tool = "xprop")]
    public void A_window_manager_reads_the_title_in_the_players_language_in_every_property_and_the_class_of_the_menu_entry()
    {
        // Legacy WM_NAME holds Japanese as COMPOUND_TEXT; SDL's own STRING form reads as Latin-1 mojibake.
        foreach (var (language, title, legacyEncoding) in new[] { ("JAPANESE", GameInfo.Title, "COMPOUND_TEXT"), ("ENGLISH", GameInfo.EnglishTitle, "STRING") })
        {
            var data = Directory.CreateTempSubdirectory("qm-window-names-").FullName;
            // The store is closed before the game starts, so the game opens the folder with the
            // language already written.
            using (var store = SetUpDataFolder.Seed(data)) store.SetString("LANGUAGE", language);
            using var game = StartGame(data);
            var (window, _, _, _, _) = Xdotool.FindWindow("xdotool", game.Id);
            Thread.Sleep(500);

            var properties = Run("xprop", "-id", window, "WM_NAME", "_NET_WM_NAME", "WM_ICON_NAME", "WM_CLASS");
            Assert.Contains($"WM_NAME({legacyEncoding}) = \"{title}\"", properties);
            Assert.Contains($"_NET_WM_NAME(UTF8_STRING) = \"{title}\"", properties);
            Assert.Contains($"WM_ICON_NAME({legacyEncoding}) = \"{title}\"", properties);
            // The expected class comes from the packaged menu entry, so changing either side alone
            // fails here; Single also rejects an entry with no such line or with two.
            var entry = File.ReadAllLines(Path.Combine(QuillMoor.Tests.Data.RepoFolders.Root, "packaging", QuillMoor.App.Program.ApplicationId + ".desktop"));
            var wmClass = entry.Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
            // WM_CLASS holds an instance and a class name; the quotes make one of them match
            // whole, not in part.
            Assert.Contains($"\"{wmClass}\"", properties.Split('\n').Single(l => l.StartsWith("WM_CLASS", StringComparison.Ordinal)));
        }
    }

    [WindowFact(Tool = "xwininfo")]
    public void A_second_start_brings_a_hidden_window_back_with_the_focus()
    {
        var data = Directory.CreateTempSubdirectory("qm-window-raise-").FullName;
        SetUpDataFolder.Seed(data).Dispose();
        using var game = StartGame(data);
        var (window, _, _, _, _) = Xdotool.FindWindow("xdotool", game.Id);
        Xdotool.Run("xdotool", "windowunmap", "--sync", window);
        // Proves the window is really hidden first; otherwise finding it viewable below would show
        // nothing.
        Assert.Contains("IsUnMapped", Run("xwininfo", "-id", window));

        using (var second = new AppProcess("--data-dir", data))
            Assert.Equal(0, second.WaitForExit(TimeSpan.FromSeconds(30)).ExitCode);

        // The second process may exit before the first has mapped its window, so the state is
        // polled for up to ten seconds.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until && !Run("xwininfo", "-id", window).Contains("IsViewable")) Thread.Sleep(100);
        Assert.Contains("IsViewable", Run("xwininfo", "-id", window));
        try
        {
            Assert.Equal(window, Xdotool.Run("xdotool", "getwindowfocus").Trim());
        }
        finally
        {
            // The raise gave this window the focus itself; once it closes, the display would be left
            // with no focus at all and the keys of the tests after this one would go nowhere.
            X11Focus.FollowPointer();
        }
    }

    [WindowFact(Tool = "xdotool")]
    public void A_signal_closes_the_game_like_Ctrl_Q_and_the_next_start_opens_at_the_size_it_was_left()
    {
        // 700x900 is portrait, unlike the landscape first window, so reopening at it cannot be
        // mistaken for the default shape.
        foreach (var (signal, width, height) in new[] { ("TERM", 900, 700), ("INT", 700, 900) })
        {
            var data = Directory.CreateTempSubdirectory("qm-window-signal-").FullName;
            SetUpDataFolder.Seed(data).Dispose();
            using (var game = StartGame(data))
            {
                var first = Xdotool.FindWindow("xdotool", game.Id);
                // The test display is landscape: so is a first window.
                Assert.True(first.Width > first.Height, $"{first.Width}x{first.Height}");
                var resized = Xdotool.Resize("xdotool", game.Id, width, height);
                Assert.Equal((width, height), (resized.Width, resized.Height));
                Thread.Sleep(300);

                Run("kill", "-s", signal, game.Id.ToString());
                var (exitCode, output) = game.WaitForExit(TimeSpan.FromSeconds(30));
                Assert.True(exitCode == 0, $"SIG{signal}: exit {exitCode}\n{output}");
                Assert.Contains($"SIG{signal} received: closing", File.ReadAllText(LogOf(data)));
                Assert.False(File.Exists(Path.Combine(data, "data", "instance.sock")), "the socket was left behind");
                // What closing schedules (the study reminder) was written before the exit.
                Assert.True(File.Exists(Path.Combine(data, "state", "pending_reminder.json")), LogFile.Tail(LogOf(data)));
            }
            using var again = StartGame(data);
            var reopened = Xdotool.FindWindow("xdotool", again.Id);
            Assert.Equal((width, height), (reopened.Width, reopened.Height));
        }
    }
}
