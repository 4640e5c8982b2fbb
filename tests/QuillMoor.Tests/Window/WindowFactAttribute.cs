namespace QuillMoor.Tests.Window;

/// <summary>
/// A test that needs an X display (and, if named, a command-line tool); skipped, saying so, when
/// there is none. bash scripts/test.sh always provides both.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No DISPLAY to open a window on; run bash scripts/test.sh, which starts Xvfb";
    }

    /// <summary>A tool the test runs; the test is skipped when it is not on the PATH.</summary>
    public string? Tool
    {
        get => tool;
        set
        {
            tool = value;
            if (Skip == null && value != null && FindOnPath(value) == null)
                Skip = $"{value} is not installed; bash scripts/test.sh installs it";
        }
    }

    string? tool;

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
