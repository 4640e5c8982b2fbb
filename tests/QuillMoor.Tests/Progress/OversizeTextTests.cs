/*
 * Pushes one shared million-character text at the settings by three routes: a direct SetValue, a
 * new own course, and a text already lying in the store or the cloud snapshot when a sync runs.
 * Each test builds its own ProgressTestWorld, then checks what the settings, store, cloud or
 * captured log hold afterwards.
 */
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Progress;

/// <summary>Texts far longer than any setting, name or course are refused or cut, and never carried at a sync.</summary>
[Collection(SingletonCollection.Name)]
public class OversizeTextTests
{
    static readonly string huge = new('あ', 1_000_000);

    [Fact]
    public void A_huge_setting_value_is_refused_and_the_old_value_kept()
    {
        var w = new ProgressTestWorld();
        var before = w.Settings.GetValue("DIFFICULTY");
        using var log = new LogCapture();
        w.Settings.SetValue("DIFFICULTY", huge);
        Assert.Equal(before, w.Settings.GetValue("DIFFICULTY"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Setting DIFFICULTY refused"));
    }

    [Fact]
    public void A_huge_course_is_cut_to_the_longest_a_course_holds()
    {
        var w = new ProgressTestWorld();
        var slot = w.Settings.AddMyCourse(Grade.First, huge);
        // The slot returned by AddMyCourse picks out the new course, and Assert.Single fails if no
        // course or more than one has that number.
        Assert.Equal(SettingManager.MaxCourseTextLength, Assert.Single(w.Settings.GetMyCourses(Grade.First), c => c.CourseNo == slot).Letters.Length);
    }

    [Fact]
    public void A_huge_stored_text_is_not_carried_either_way_and_the_rest_is()
    {
        var w = new ProgressTestWorld();
        w.Store.SetString("LANGUAGE", huge);
        // An ordinary number beside the oversize text shows that one refused key does not stop the
        // sync.
        w.Store.SetInt("P_1_TOTAL_STARS", 7);
        using var log = new LogCapture();
        w.Settings.MigrateSettings(MigrateType.LocalToCloud, is_quick_mode: false);
        Assert.False(w.Cloud.Written.ContainsKey("LANGUAGE"));
        Assert.Equal(7, w.Cloud.Written["P_1_TOTAL_STARS"]);

        w.Cloud.Snapshot["P_1_NAME"] = huge;
        w.Store.SetString("P_1_NAME", "はな");
        w.Settings.MigrateSettings(MigrateType.CloudToLocal, is_quick_mode: false);
        Assert.Equal("はな", w.Store.GetString("P_1_NAME"));
        // One log covers both syncs: LANGUAGE is refused on the way up and P_1_NAME on the way
        // down.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("more than 1024")));
    }
}
