using System.Globalization;
using QuillMoor.Engine;
using QuillMoor.Courses;
using QuillMoor.Home;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Settings;
using QuillMoor.Ui;

namespace QuillMoor.Scenes;

/// <summary>
/// The game started straight into a course: `question:G:N` plays course N (from 1) of grade G
/// (1 to 6) from the course list, on the player's own records, once the main panel has started up
/// (its start-up questions are put away).
/// </summary>
public sealed class QuestionScene(Grade grade, int course_no) : SceneObject("QuestionScene")
{
    public static void Build(Scene scene, string argument)
    {
        var parts = argument.Split(':');
        int gradeNo = parts.Length > 0 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) ? g : 1;
        int courseNo = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 1;
        if (gradeNo is < 1 or > 6 || courseNo < 1)
        {
            Log.Error($"No course {argument}; the first course of grade 1 is played instead");
            (gradeNo, courseNo) = (1, 1);
        }
        GameScene.Build(scene);
        scene.Add(new QuestionScene(ParamTable.IntToGrade(gradeNo), courseNo));
    }

    protected override void OnUpdate()
    {
        var manager = PanelManager.Instance;
        if (!manager.MainPanel.IsStartupFinished) return;
        // Put away, with the one the first-start setup would open next (the textbook order, in Japanese);
        // what the player must hear about the save stays.
        manager.MainPanel.ReminderSettingDialog.NextDialog = null;
        foreach (var dialog in manager.MainPanel.activeDialogs.ToList())
            if (!manager.MainPanel.IsSaveNotice(dialog)) dialog.Close();
        var catalog = new CourseCatalog(ResourceLoader.Default, SettingManager.Instance, KanjiGradeManager.Instance, ParamTable.Instance, RandomSource.Shared);
        catalog.LoadCourseListTables();
        var courses = catalog.GetNormalCourses(grade);
        if (courses == null || courses.Count == 0)
        {
            Log.Error($"Grade {grade} has no courses");
            Destroy();
            return;
        }
        var course = courses[Math.Min(course_no, courses.Count) - 1];
        var param = new CourseParam(SchoolCategory.Elementary, grade, CourseTypes.NORMAL, course.Letters, course.CourseNo, course.CourseNo - 1);
        // Course selection holds the grade, as when the course is chosen there: replay and next stay in it.
        manager.CourseSelectPanel.Load(grade);
        manager.CourseSelectPanel.ActiveCourseIndex = course.CourseNo - 1;
        manager.QuestionPanel.SetCourseParam(param);
        manager.QuestionPanel.Show();
        Destroy();
    }
}
