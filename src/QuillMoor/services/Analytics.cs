using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Services;

/// <summary>
/// Usage events of the game. They are written to the log and nowhere else: nothing leaves the
/// machine, and no identifier of the player is recorded.
/// </summary>
public static class Analytics
{
    public const string PANEL_OPEN_EVENT = "[panel_open]";
    public const string COURSE_OPEN_EVENT = "[course_open]";

    /// <summary>One event with one parameter, as a log line "Analytics: name param=value".</summary>
    public static void LogEvent(string name, string parameter = "", string value = "") =>
        Log.Info(parameter.Length == 0 ? $"Analytics: {name}" : $"Analytics: {name} {parameter}={value}");

    public static void ReportPanelVisit(string panelName) => LogEvent(PANEL_OPEN_EVENT + panelName, "panel", panelName);

    public static void ReportCourseOpen(Grade grade) => LogEvent(COURSE_OPEN_EVENT + grade, "course", grade.ToString());
}
