/*
 * Checks when NotificationManager schedules, replaces and drops a reminder, and how opening one
 * leads to a course. A test sets the clock and settings in its ProgressTestWorld, builds the
 * manager through Manager(), and drives it with OnApplicationPause, where true means going to the
 * background, or with OnNotificationReceived. Reminders land in the logged service and opened
 * courses in the opened list. The two halves meet in the intent data, a grade and a course index
 * from 0, as in "2,1".
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Progress;
using QuillMoor.Services;

namespace QuillMoor.Tests.Services;

[Collection(SingletonCollection.Name)]
public class NotificationManagerTests
{
    readonly ProgressTestWorld world = new();
    readonly LoggedNotificationService notifications = new();
    readonly List<(Grade Grade, int Index)> opened = [];

    NotificationManager Manager()
    {
        // A grade missing from FixedCourses gets an empty course list. CourseNo counts from 1,
        // while the index handed to the opening callback counts from 0.
        var manager = new NotificationManager(world.Settings, notifications, world.Clock,
            grade => ProgressTestWorld.FixedCourses.GetValueOrDefault(grade, []).Select((l, i) => new CourseEntry { CourseNo = i + 1, Type = "NORMAL", Letters = l }).ToList(),
            (grade, index) => opened.Add((grade, index)));
        manager.Initialize();
        return manager;
    }

    /// <summary>
    /// From 8:00 to 7:30 the next day is 23.5 h, or 84600 s. Equal times give 0, not a full day.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 7, 30, 23.5 * 3600)]   // passed today: tomorrow
    [InlineData(7, 0, 7, 30, 30 * 60)]
    [InlineData(23, 59, 0, 0, 60)]           // across midnight
    [InlineData(0, 0, 0, 0, 0)]              // this very second: no reminder
    public void The_interval_runs_to_the_next_reminder_time(int nowHour, int nowMinute, int hour, int minute, double seconds)
    {
        world.Clock.Now = new DateTime(2026, 12, 23, nowHour, nowMinute, 0, DateTimeKind.Local);
        world.Settings.SetNotificationHour(hour);
        world.Settings.SetNotificationMinute(minute);
        Assert.Equal((int)seconds, Manager().getNotificationInterval());
    }

    [Fact]
    public void Going_to_the_background_schedules_one_suggestion_and_coming_back_clears_it()
    {
        world.Clock.Now = new DateTime(2026, 12, 23, 8, 0, 0, DateTimeKind.Local);
        world.Settings.SetNotificationHour(7);
        world.Settings.SetNotificationMinute(30);
        world.Settings.SaveLastPlayedCourseAndGrade(SchoolCategory.Elementary, Grade.First, 1);
        var manager = Manager();

        // Pausing twice without a return must replace the first reminder, not add a second.
        manager.OnApplicationPause(true);
        manager.OnApplicationPause(true);

        var reminder = Assert.Single(notifications.Scheduled);
        Assert.Equal(new DateTime(2026, 12, 24, 7, 30, 0), reminder.FireTime);
        Assert.Equal("1,0", reminder.IntentData);   // the last of two courses wraps to the first
        // The text counts stages from 1, so index 0 in the intent data reads as Stage 1.
        Assert.Equal("[Grade 1 Stage 1] 一, 二, 三", reminder.Text);
        Assert.True(world.Settings.GetNotificationSentFlag());

        manager.OnApplicationPause(false);
        Assert.Empty(notifications.Scheduled);
    }

    [Fact]
    public void With_reminders_off_going_to_the_background_schedules_none_and_drops_the_one_out()
    {
        world.Clock.Now = new DateTime(2026, 12, 23, 8, 0, 0, DateTimeKind.Local);
        var manager = Manager();
        manager.OnApplicationPause(true);
        Assert.Single(notifications.Scheduled);

        world.Settings.SetValue(SettingManager.NOTIFICATIONS_KEY, "NOTIFICATIONS_OFF");
        // No return to the foreground comes in between, so this pause itself has to drop the
        // earlier reminder.
        manager.OnApplicationPause(true);
        Assert.Empty(notifications.Scheduled);

        world.Settings.SetValue(SettingManager.NOTIFICATIONS_KEY, "NOTIFICATIONS_ON");
        manager.OnApplicationPause(true);
        Assert.Single(notifications.Scheduled);
    }

    [Fact]
    public void Nothing_is_scheduled_before_the_manager_is_initialised()
    {
        // Built without Manager(), which would call Initialize.
        var manager = new NotificationManager(world.Settings, notifications, world.Clock, _ => [], (_, _) => { });
        manager.OnApplicationPause(true);
        Assert.Empty(notifications.Scheduled);
    }

    /// <summary>
    /// The two numbers fall back separately: "9,2" has no such grade and becomes First but keeps
    /// index 2, while "2,-5" keeps its grade and gets index 0. Unreadable or empty text gives First
    /// and 0.
    /// </summary>
    [Theory]
    [InlineData("3,4", Grade.Third, 4)]
    [InlineData("7,0", Grade.OverSeven, 0)]
    [InlineData("1,2", Grade.First, 2)]
    [InlineData("9,2", Grade.First, 2)]
    [InlineData("x,y", Grade.First, 0)]
    [InlineData("", Grade.First, 0)]
    [InlineData("2,-5", Grade.Second, 0)]
    public void Intent_data_reads_back_into_a_grade_and_course(string text, Grade grade, int index)
    {
        NotificationManager.parseCourseParams(text, out var g, out var i);
        Assert.Equal((grade, index), (g, i));
    }

    [Fact]
    public void Opening_the_game_from_a_reminder_opens_its_course_once()
    {
        var manager = Manager();
        // The sent flag is what lets the reminder be acted on. The first call clears it, so the
        // second finds nothing to do.
        world.Settings.SetNotificationSentFlag(true);
        notifications.OpenedFrom("2,1");

        manager.OnNotificationReceived();
        manager.OnNotificationReceived();

        Assert.Equal([(Grade.Second, 1)], opened);
        Assert.False(world.Settings.GetNotificationSentFlag());
    }

    [Fact]
    public void A_reminder_already_consumed_does_nothing()
    {
        var manager = Manager();
        // The same opening data as above, but the sent flag was not set, so the course must stay
        // closed.
        notifications.OpenedFrom("2,1");
        manager.OnNotificationReceived();
        Assert.Empty(opened);
    }
}
