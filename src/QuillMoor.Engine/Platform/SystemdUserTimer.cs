using System.Diagnostics;
using System.Globalization;

namespace QuillMoor.Engine;

/// <summary>
/// A one-shot timer of the user's systemd that runs a command at a time, so that a reminder fires
/// while the game is closed. It is a transient timer and service made by systemd-run: no unit file
/// is written and no daemon-reload runs, and both units vanish once the service has run. Programs
/// are run with an argument list, never through a shell.
/// </summary>
public sealed class SystemdUserTimer(string unitName, string systemdRun = "systemd-run", string systemctl = "systemctl")
{
    /// <summary>
    /// Sets the timer, replacing one set before (and a command of its still running). False
    /// (logged) when there is no user systemd to run it: the caller then falls back to a reminder
    /// at the next start.
    /// </summary>
    public bool Schedule(DateTime localFireTime, string program, IReadOnlyList<string> arguments, string description)
    {
        Run(systemctl, "--user", "stop", unitName + ".timer", unitName + ".service");
        var command = new List<string>
        {
            "--user", "--quiet", "--collect",
            $"--unit={unitName}",
            $"--description={description.ReplaceLineEndings(" ")}",
            $"--on-calendar={localFireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}",
            "--timer-property=AccuracySec=1s",
            // Unloaded once it has fired, so the next reminder can take the same name.
            "--timer-property=RemainAfterElapse=no",
            "--",
            program,
        };
        // systemd expands $NAME in a service's command; $$ is a plain $.
        command.AddRange(arguments.Select(a => a.Replace("$", "$$")));
        if (Run(systemdRun, [.. command])) return true;
        Log.Warning("No user systemd to run the reminder; it will be shown at the next start");
        return false;
    }

    /// <summary>Stops the timer; a timer that has fired or was never set is already gone.</summary>
    public void Remove() => Run(systemctl, "--user", "stop", unitName + ".timer");

    static bool Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return false;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                return false;
            }
            if (process.ExitCode != 0) Log.Info($"{Path.GetFileName(program)} {string.Join(' ', arguments.Take(3))}: {error.Result.Trim()}");
            _ = output.Result;
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info($"{Path.GetFileName(program)} not available: {e.Message}");
            return false;
        }
    }
}
