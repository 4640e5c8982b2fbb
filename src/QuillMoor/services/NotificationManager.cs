using System.Globalization;
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Services;

/// <summary>
/// The daily study reminder: whenever the game goes to the background one reminder is scheduled
/// for the next reminder time, suggesting the next course of the grade last played; choosing it
/// brings the player home and opens that course. Coming back cancels every reminder; with reminders
/// off in the settings none is scheduled.
/// </summary>
public sealed class NotificationManager
{
    public const string CHANNEL_ID = "channelId";
    const int ChannelImportanceHigh = 4;

    static NotificationManager? instance;
    public static NotificationManager Instance
    {
        get => instance ?? throw new InvalidOperationException("NotificationManager is not created");
        set => instance = value;
    }
    public static bool HasInstance => instance != null;

    readonly SettingManager settings;
    readonly INotificationService notifications;
    readonly IClock clock;
    readonly Func<Grade, IReadOnlyList<CourseEntry>> normalCourses;
    readonly Action<Grade, int> openCourseAtHome;
    bool isInitialized;

    public Grade NextGradeToOpen { get; private set; }
    public int NextCourseToOpen { get; private set; }
    public bool IsInitialized => isInitialized;

    /// <param name="normalCourses">The normal courses of a grade, as course selection lists them.</param>
    /// <param name="openCourseAtHome">Goes back to the main panel and opens the course there.</param>
    public NotificationManager(SettingManager settings, INotificationService notifications, IClock clock,
        Func<Grade, IReadOnlyList<CourseEntry>> normalCourses, Action<Grade, int> openCourseAtHome)
    {
        this.settings = settings;
        this.notifications = notifications;
        this.clock = clock;
        this.normalCourses = normalCourses;
        this.openCourseAtHome = openCourseAtHome;
    }

    public void Initialize()
    {
        if (isInitialized) return;
        var strings = MenuStringManager.Instance;
        notifications.RegisterChannel(new NotificationChannel(CHANNEL_ID, strings.GetString("APP_TITLE"), strings.GetString("APP_EXPLANATION"), ChannelImportanceHigh));
        isInitialized = true;
    }

    public void OnApplicationPause(bool pause)
    {
        if (!isInitialized) return;
        if (pause) onPausedHandler();
        else notifications.CancelAll();
    }

    void onPausedHandler()
    {
        notifications.CancelAll();
        if (!settings.IsNotificationEnabled())
        {
            Log.Info("Reminders are off: none is scheduled");
            return;
        }
        var interval = getNotificationInterval();
        if (interval > 0) scheduleNextCourseSuggestionNotification(interval);
    }

    /// <summary>Whole seconds from now to the next reminder time (today's, or tomorrow's once passed).</summary>
    public int getNotificationInterval()
    {
        var now = clock.Now;
        var alarm = new DateTime(now.Year, now.Month, now.Day, Math.Clamp(settings.GetNotificationHour(), 0, 23), Math.Clamp(settings.GetNotificationMinute(), 0, 59), 0, now.Kind);
        var diff = alarm - now;
        if (diff < TimeSpan.Zero) diff += TimeSpan.FromHours(24);
        Log.Info($"Now Year:{now.Year}, Month:{now.Month}, Day:{now.Day}, Hour:{now.Hour}, Minute:{now.Minute}, Second:{now.Second}");
        Log.Info($"Alarm Year:{alarm.Year}, Month:{alarm.Month}, Day:{alarm.Day}, Hour:{alarm.Hour}, Minute:{alarm.Minute}, Second:{alarm.Second}");
        Log.Info($"diff hours:{diff.Hours}, minuts:{diff.Minutes},seconds:{diff.Seconds}, total seconds:{diff.TotalSeconds}");
        return (int)diff.TotalSeconds;
    }

    public void scheduleNextCourseSuggestionNotification(int interval)
    {
        getNotificationParam(out var courseParam, out var courseExplanation);
        var strings = MenuStringManager.Instance;
        notifications.Schedule(new LocalNotification(CHANNEL_ID, strings.GetString("TODAYS_KANJI"), courseExplanation, clock.Now.AddSeconds(interval), 1, courseParam,
            ActionLabel: strings.GetString("REMINDER_OPEN_COURSE")));
        settings.SetNotificationSentFlag(true);
    }

    /// <summary>The suggested course's intent data ("grade,index") and its text "[grade STAGE n] a, b, c".</summary>
    public void getNotificationParam(out string course_param, out string course_explanation)
    {
        var grade = settings.GetLastPlayedGrade(SchoolCategory.Elementary);
        if (grade is < Grade.First or > Grade.Sixth) grade = Grade.First;
        var gradeNumber = ParamTable.GradeToInt(grade);
        var last = settings.GetLastPlayedCourseIndexInGrade(SchoolCategory.Elementary, grade);
        var courses = normalCourses(grade);
        var next = courses.Count == 0 ? last + 1 : (((last + 1) % courses.Count) + courses.Count) % courses.Count;
        var letters = courses.Count == 0 ? "" : courses[next].Letters;
        var strings = MenuStringManager.Instance;
        course_explanation = "[" + strings.GetString(ParamTable.GradeToKey(grade)) + " " + strings.GetString("STAGE") + " " + (next + 1).ToString(CultureInfo.InvariantCulture) + "] " + insertCommasToString(letters);
        course_param = gradeNumber.ToString(CultureInfo.InvariantCulture) + "," + next.ToString(CultureInfo.InvariantCulture);
    }

    public static string insertCommasToString(string letters)
    {
        var elements = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(letters);
        while (e.MoveNext()) elements.Add(e.GetTextElement());
        return string.Join(", ", elements);
    }

    /// <summary>"grade,index" back into a grade (numbers 2 to 7, anything else the first grade) and a course index.</summary>
    public static void parseCourseParams(string text, out Grade grade, out int course_index)
    {
        var parts = text.Split(',');
        grade = parts.Length > 0 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) ? ParamTable.IntToGrade(g) : Grade.First;
        course_index = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) && c >= 0 ? c : 0;
    }

    /// <summary>
    /// The player came back; when a reminder was out and the game was opened from it, go home and
    /// open its course. A reminder already consumed does nothing.
    /// </summary>
    public void OnNotificationReceived()
    {
        if (!settings.GetNotificationSentFlag()) return;
        settings.SetNotificationSentFlag(false);
        if (notifications.LastOpenedIntent is not { } intent) return;
        reportNotification();
        parseCourseParams(intent, out var grade, out var index);
        Log.Info($"@debug opening course:{grade}, course_index:{index}");
        GoBackToTitleAndOpenCourse(grade, index);
    }

    public void GoBackToTitleAndOpenCourse(Grade grade, int course_index)
    {
        NextGradeToOpen = grade;
        NextCourseToOpen = course_index;
        openCourseAtHome(grade, course_index);
    }

    void reportNotification() => Analytics.LogEvent("app_notification");
}
