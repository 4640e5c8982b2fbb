using System.Diagnostics;

namespace QuillMoor.Engine;

/// <summary>
/// Hands an address or a folder to the desktop's opener (xdg-open, open, or the Windows shell).
/// The target is passed as one argument, never through a command shell.
/// </summary>
public sealed class DesktopLauncher(Func<ProcessStartInfo, bool>? start = null)
{
    readonly Func<ProcessStartInfo, bool> start = start ?? StartProcess;

    /// <summary>The process that would open the target; the target is its only argument.</summary>
    public static ProcessStartInfo StartInfoFor(string target)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo("explorer.exe") { ArgumentList = { target }, UseShellExecute = false };
        var opener = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        return new ProcessStartInfo(opener) { ArgumentList = { target }, UseShellExecute = false, RedirectStandardError = false };
    }

    public bool Launch(string target)
    {
        try
        {
            return start(StartInfoFor(target));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Could not open {target}: {e.Message}");
            return false;
        }
    }

    static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}
