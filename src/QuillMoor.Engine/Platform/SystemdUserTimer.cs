using System.Diagnostics;
using System.Globalization;

namespace QuillMoor.Engine;

/// <summary>
/// A one-shot systemd user timer that runs a command at a time, so that a reminder fires while the
/// game is closed. The unit files live in the user's systemd folder and are written and removed
/// by the game; systemctl is run with an argument list, never through a shell.
/// </summary>
public sealed class SystemdUserTimer(string unitName, string unitFolder, string systemctl = "systemctl")
{
    public string TimerPath => Path.Combine(unitFolder, unitName + ".timer");
    public string ServicePath => Path.Combine(unitFolder, unitName + ".service");

    /// <summary>The user's unit folder: $XDG_CONFIG_HOME/systemd/user, else ~/.config/systemd/user.</summary>
    public static string DefaultUnitFolder()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "systemd", "user");
    }

    /// <summary>
    /// Writes the units and starts the timer. False (logged, units removed) when there is no user
    /// systemd to run it: the caller then falls back to a reminder at the next start.
    /// </summary>
    public bool Schedule(DateTime localFireTime, string program, IReadOnlyList<string> arguments, string description)
    {
        try
        {
            Directory.CreateDirectory(unitFolder);
            File.WriteAllText(ServicePath,
                "[Unit]\n" +
                $"Description={OneLine(description)}\n\n" +
                "[Service]\n" +
                "Type=oneshot\n" +
                $"ExecStart={ExecLine(program, arguments)}\n");
            File.WriteAllText(TimerPath,
                "[Unit]\n" +
                $"Description={OneLine(description)}\n\n" +
                "[Timer]\n" +
                $"OnCalendar={localFireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}\n" +
                "AccuracySec=1s\n" +
                "RemainAfterElapse=no\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reminder timer not written: {e.Message}");
            return false;
        }
        if (Run("daemon-reload") && Run("start", unitName + ".timer")) return true;
        Log.Warning("No user systemd to run the reminder; it will be shown at the next start");
        Remove();
        return false;
    }

    /// <summary>Stops the timer and removes both units; nothing to do when there are none.</summary>
    public void Remove()
    {
        var existed = File.Exists(TimerPath) || File.Exists(ServicePath);
        if (!existed) return;
        Run("stop", unitName + ".timer");
        try
        {
            File.Delete(TimerPath);
            File.Delete(ServicePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reminder timer not removed: {e.Message}");
        }
        Run("daemon-reload");
    }

    bool Run(params string[] arguments)
    {
        var start = new ProcessStartInfo(systemctl) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--user");
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return false;
            process.StandardOutput.ReadToEnd();
            var error = process.StandardError.ReadToEnd();
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                return false;
            }
            if (process.ExitCode != 0) Log.Info($"systemctl --user {string.Join(' ', arguments)}: {error.Trim()}");
            return process.ExitCode == 0;
        }
        catch (Exception e)
        {
            Log.Info($"systemctl not available: {e.Message}");
            return false;
        }
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ");

    // systemd splits ExecStart like a shell would, but runs no shell: quote every word and escape
    // what systemd itself would expand.
    static string ExecLine(string program, IReadOnlyList<string> arguments) =>
        string.Join(' ', new[] { program }.Concat(arguments).Select(Quote));

    static string Quote(string word) =>
        "\"" + word.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("%", "%%").Replace("$", "$$").ReplaceLineEndings(" ") + "\"";
}
