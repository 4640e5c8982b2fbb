/*
 * Tests the learning records that SettingManager keeps for the active player: stars and weak
 * scores per kanji, total stars, cleared counts, own courses, pens and the one-time star
 * restoration. Records are stored under keys that begin with the player's id, apart from the first
 * player's weak scores, so changing PLAYER changes which records the same calls see. Many tests
 * check the exact key in the store, because a changed key would orphan progress already saved.
 * StarRestoration works on top of the settings, adding stars through them and recording there that
 * a code has been used.
 */
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Progress;

[Collection(SingletonCollection.Name)]
public class ProgressRecordTests
{
    readonly ProgressTestWorld world = new();
    SettingManager settings => world.Settings;

    /// <summary>
    /// Leaves both trailing numbers at zero; a test that needs other values sets them on a copy.
    /// </summary>
    static CourseParam course(Grade grade, string type, string letters = "") => new(SchoolCategory.Elementary, grade, type, letters, 0, 0);

    /// <summary>
    /// Four stars count as half mastered and five as mastered, which is also the ceiling for
    /// further increments.
    /// </summary>
    [Fact]
    public void Stars_count_up_to_mastery_and_stay_there_while_still_written()
    {
        Assert.Equal(0, settings.GetCurrentPlayersNumKanjiStars(""));
        Assert.False(settings.IsKanjiHalfMastered("日"));
        for (var i = 0; i < 4; i++) settings.IncrementNumKanjiStars("日");
        Assert.True(settings.IsKanjiHalfMastered("日"));
        Assert.False(settings.IsKanjiMastered("日"));
        settings.IncrementNumKanjiStars("日");
        Assert.True(settings.IsKanjiMastered("日"));

        world.Store.DeleteKey("P_1日_STARS");
        world.Store.SetInt("P_1日_STARS", 5);
        // Cleared first, so that true afterwards can come only from the increment at the ceiling.
        // The update is flagged even though the number stays at 5.
        settings.IsCardRecordRelatedDataUpdated = false;
        settings.IncrementNumKanjiStars("日");
        Assert.Equal(5, world.Store.GetInt("P_1日_STARS"));
        Assert.True(settings.IsCardRecordRelatedDataUpdated);
    }

    /// <summary>
    /// Third has no letters in this test world, so nothing can fail the check and it holds with no
    /// stars stored. Second needs five stars on both of its letters; four on one of them is enough
    /// to break it.
    /// </summary>
    [Fact]
    public void Grade_mastery_needs_every_letter_and_holds_for_an_empty_grade()
    {
        Assert.True(settings.IsAllKanjisInGradeMastered(Grade.Third));
        foreach (var k in new[] { "春", "夏" }) world.Store.SetInt("P_1" + k + "_STARS", 5);
        Assert.True(settings.IsAllKanjisInGradeMastered(Grade.Second));
        world.Store.SetInt("P_1夏_STARS", 4);
        Assert.False(settings.IsAllKanjisInGradeMastered(Grade.Second));
    }

    /// <summary>
    /// The first player's weak scores are stored under the bare kanji, while later players get
    /// their id in front. Stars have the prefix for all three players, so the two kinds of key
    /// cannot be built by the same rule.
    /// </summary>
    [Theory]
    [InlineData("P_1", "日_WEAK_SCORE")]
    [InlineData("P_2", "P_2日_WEAK_SCORE")]
    [InlineData("P_4", "P_4日_WEAK_SCORE")]
    public void Weak_scores_of_the_first_player_have_no_prefix(string player, string key)
    {
        settings.SetValue("PLAYER", player);
        settings.SetKanjiWeakScore("日", 2);
        Assert.Equal(2, world.Store.GetInt(key));
        Assert.Equal(2, settings.GetKanjiWeakScore("日"));
        Assert.Equal(player + "日_STARS", ProgressKeys.Stars(player, "日"));
    }

    /// <summary>
    /// Paying 30 from 20 is not refused and gives -10. A caller that must not overdraw has to check
    /// the balance first.
    /// </summary>
    [Fact]
    public void Total_stars_add_and_pay_without_a_floor()
    {
        settings.AddTotalStars(20);
        settings.PayStars(30);
        Assert.Equal(-10, settings.GetTotalStars());
        Assert.Equal(-10, world.Store.GetInt("P_1_TOTAL_STARS"));
    }

    [Fact]
    public void Each_player_keeps_separate_progress_and_name()
    {
        settings.AddTotalStars(3);
        settings.SetActivePlayerName("Ken");
        settings.SetValue("PLAYER", "P_2");
        Assert.Equal(0, settings.GetTotalStars());
        Assert.Equal("", settings.GetActivePlayerName());
        settings.SetActivePlayerName("Yui");
        Assert.Equal("Ken", settings.GetPlayerName("P_1"));
        Assert.Equal("Yui", world.Store.GetString("P_2_NAME"));
    }

    /// <summary>
    /// P_9 is put straight into the store, past SetValue. Reads then use P_1's records, so the 7
    /// stars are found, and the stored id is left as it is. The error is logged once, not again at
    /// the second read.
    /// </summary>
    [Fact]
    public void A_player_outside_the_list_reads_as_the_first_player_and_is_not_overwritten()
    {
        settings.AddTotalStars(7);
        world.Store.SetString("PLAYER", "P_9");
        using var log = new LogCapture();
        Assert.Equal(7, settings.GetTotalStars());
        Assert.True(log.Contains("\"P_9\" is not in the player list"));
        settings.GetTotalStars();
        Assert.Equal(1, log.Count("is not in the player list"));
        Assert.Equal("P_9", world.Store.GetString("PLAYER"));
    }

    /// <summary>
    /// For NORMAL and MY_COURSE the letters are part of the key, so a course with different letters
    /// has its own count. The other types share one count per grade and type, whatever letters were
    /// played.
    /// </summary>
    [Theory]
    [InlineData(Grade.First, "NORMAL", "一二三四五", "P_1ELEMENTARY_FIRST_GRADE_NORMAL_一二三四五")]
    [InlineData(Grade.Third, "MY_COURSE", "宇宙", "P_1ELEMENTARY_THIRD_GRADE_MY_COURSE_宇宙")]
    [InlineData(Grade.Second, "RANDOM", "春夏", "P_1ELEMENTARY_SECOND_GRADE_RANDOM")]
    [InlineData(Grade.Sixth, "WEAK_LETTERS", "宇", "P_1ELEMENTARY_SIXTH_GRADE_WEAK_LETTERS")]
    [InlineData(Grade.Fifth, "ALL_LETTERS", "", "P_1ELEMENTARY_FIFTH_GRADE_ALL_LETTERS")]
    public void Cleared_counts_are_keyed_by_letters_only_for_fixed_and_own_courses(Grade grade, string type, string letters, string key)
    {
        // The two increments use different course numbers and indexes but must land on the same
        // key, giving 2. Moving a course to another position therefore keeps its count.
        var c = course(grade, type, letters) with { CourseNo = 12, GlobalCourseIndex = 3 };
        settings.IncrementCourseClearedCount(c);
        settings.IncrementCourseClearedCount(c with { CourseNo = 1, GlobalCourseIndex = 0 });
        Assert.Equal(2, world.Store.GetInt(key));
        Assert.Equal(2, settings.GetCourseClearedCount(c));
    }

    /// <summary>
    /// The grade is stored as a school year under the category key, and the course index under a
    /// key for that grade. With nothing stored they read as First and 0. Being signed in makes no
    /// difference: no key with ELEMENTARY reaches the cloud.
    /// </summary>
    [Fact]
    public void Last_place_in_course_selection_is_kept_on_the_device_per_grade()
    {
        world.SignInWithAccount();
        Assert.Equal(Grade.First, settings.GetLastPlayedGrade(SchoolCategory.Elementary));
        settings.SaveLastPlayedCourseAndGrade(SchoolCategory.Elementary, Grade.Fourth, 6);
        Assert.Equal(Grade.Fourth, settings.GetLastPlayedGrade(SchoolCategory.Elementary));
        Assert.Equal(6, settings.GetLastPlayedCourseIndexInGrade(SchoolCategory.Elementary, Grade.Fourth));
        Assert.Equal(0, settings.GetLastPlayedCourseIndexInGrade(SchoolCategory.Elementary, Grade.Fifth));
        Assert.Equal(4, world.Store.GetInt("P_1ELEMENTARY"));
        Assert.Equal(6, world.Store.GetInt("P_1ELEMENTARY_FOURTH_GRADE"));
        Assert.DoesNotContain(world.Cloud.Written.Keys, k => k.Contains("ELEMENTARY"));
    }

    /// <summary>
    /// Slots 1, 2 and 4 are taken, so the new course gets 3. Deleting slot 1 clears its used flag
    /// and letters without moving the others, and the next course takes 1. A slot number is
    /// therefore reused and does not show the order of creation; the list is sorted by slot.
    /// </summary>
    [Fact]
    public void Own_courses_take_the_lowest_free_slot()
    {
        foreach (var n in new[] { 1, 2, 4 })
        {
            world.Store.SetInt($"P_1_MY_COURSE_SECOND_GRADE_{n}_IS_USED", 1);
            world.Store.SetString($"P_1_MY_COURSE_SECOND_GRADE_{n}_LETTERS", "春" + n);
        }
        Assert.Equal(3, settings.AddMyCourse(Grade.Second, "春夏"));
        settings.DeleteMyCourse(Grade.Second, 1);
        Assert.Equal(0, world.Store.GetInt("P_1_MY_COURSE_SECOND_GRADE_1_IS_USED"));
        Assert.Equal("", world.Store.GetString("P_1_MY_COURSE_SECOND_GRADE_1_LETTERS"));
        Assert.Equal(1, settings.AddMyCourse(Grade.Second, "夏"));

        var courses = settings.GetMyCourses(Grade.Second);
        Assert.Equal([1, 2, 3, 4], courses.Select(c => c.CourseNo));
        Assert.Equal(["夏", "春2", "春夏", "春4"], courses.Select(c => c.Letters));
        Assert.All(courses, c => Assert.Equal("MY_COURSE", c.Type));
        Assert.Empty(settings.GetMyCourses(Grade.First));
    }

    /// <summary>
    /// A grade holds 80 own courses, and the used flags alone decide whether it is full.
    /// AddMyCourse reports a full grade by returning -1 instead of throwing, so the result must be
    /// checked before it is used as a slot. The limit applies to each grade separately.
    /// </summary>
    [Fact]
    public void A_full_grade_refuses_another_own_course()
    {
        for (var n = 1; n <= 80; n++) world.Store.SetInt($"P_1_MY_COURSE_FIRST_GRADE_{n}_IS_USED", 1);
        Assert.True(settings.IsMyCourseFull(Grade.First));
        Assert.Equal(-1, settings.AddMyCourse(Grade.First, "一"));
        Assert.False(settings.IsMyCourseFull(Grade.Second));
    }

    /// <summary>
    /// The second argument is the price: a pen at 0 is enabled with nothing stored, while one at 30
    /// needs the player's own flag. That flag, the chosen pen and the dialog flag all read as unset
    /// once P_2 is active.
    /// </summary>
    [Fact]
    public void Pens_free_ones_are_enabled_bought_ones_per_player_and_the_dialog_flag_is_synced()
    {
        Assert.True(settings.GetIsPenEnabled("PEN_DEFAULT", 0));
        Assert.False(settings.GetIsPenEnabled("PEN_GOLD", 30));
        settings.SetIsPenEnabled("PEN_GOLD", true);
        settings.SetActifePenType("PEN_GOLD");
        Assert.True(settings.GetIsPenEnabled("PEN_GOLD", 30));
        Assert.Equal("PEN_GOLD", settings.GetActivePenType());
        Assert.Equal(1, world.Store.GetInt("P_1PEN_GOLD"));

        Assert.False(settings.HasPenDialogEverUsed());
        settings.SetPenDialogEverUsed();
        Assert.True(settings.HasPenDialogEverUsed());

        settings.SetValue("PLAYER", "P_2");
        Assert.False(settings.GetIsPenEnabled("PEN_GOLD", 30));
        Assert.Equal("", settings.GetActivePenType());
        Assert.False(settings.HasPenDialogEverUsed());
    }

    /// <summary>
    /// Stars, weak scores, the total and NORMAL course counts go back to 0 for the active player.
    /// Counts for MY_COURSE and RANDOM, the own courses themselves, the name and bought pens
    /// survive, as does P_2's total of 4.
    /// </summary>
    [Fact]
    public void ClearRecords_resets_stars_scores_fixed_course_counts_and_total_only()
    {
        settings.AddTotalStars(12);
        settings.IncrementNumKanjiStars("宇");
        settings.SetKanjiWeakScore("月", 3);
        settings.IncrementCourseClearedCount(course(Grade.First, "NORMAL", "一二三"));
        settings.IncrementCourseClearedCount(course(Grade.First, "MY_COURSE", "一二三"));
        settings.IncrementCourseClearedCount(course(Grade.First, "RANDOM"));
        settings.AddMyCourse(Grade.First, "一二三");
        settings.SetActivePlayerName("Ken");
        settings.SetIsPenEnabled("PEN_GOLD", true);
        settings.SetValue("PLAYER", "P_2");
        settings.AddTotalStars(4);
        settings.SetValue("PLAYER", "P_1");
        var refreshed = 0;
        // Set after the records are filled, so the AddTotalStars calls above are not counted and
        // the single refresh belongs to ClearRecords.
        settings.OnTotalStarsChanged = () => refreshed++;
        settings.IsCardRecordRelatedDataUpdated = false;

        settings.ClearRecords();

        Assert.Equal(0, settings.GetTotalStars());
        Assert.Equal(0, settings.GetCurrentPlayersNumKanjiStars("宇"));
        Assert.Equal(0, settings.GetKanjiWeakScore("月"));
        Assert.Equal(0, settings.GetCourseClearedCount(course(Grade.First, "NORMAL", "一二三")));
        Assert.Equal(1, settings.GetCourseClearedCount(course(Grade.First, "MY_COURSE", "一二三")));
        Assert.Equal(1, settings.GetCourseClearedCount(course(Grade.First, "RANDOM")));
        Assert.Single(settings.GetMyCourses(Grade.First));
        Assert.Equal("Ken", settings.GetActivePlayerName());
        Assert.True(settings.GetIsPenEnabled("PEN_GOLD", 30));
        Assert.Equal(4, world.Store.GetInt("P_2_TOTAL_STARS"));
        Assert.Equal(1, refreshed);
        Assert.True(settings.IsCardRecordRelatedDataUpdated);
    }

    /// <summary>
    /// For P_1, 日 has 4 stars and is offered 3, but has room for just 1; 月 has no digit and gets
    /// the full 5. The total grows by the stars really added: 2 + 1 + 5 = 8.
    /// </summary>
    [Fact]
    public void Restoration_adds_stars_up_to_mastery_and_works_once_per_player()
    {
        world.Store.SetInt("P_1日_STARS", 4);
        settings.AddTotalStars(2);
        (string, string)[] table = [("", "火"), ("ABC", ""), ("KEY1", "日3月")];

        Assert.True(new StarRestoration(settings).Run("KEY1", table));
        Assert.Equal(5, settings.GetCurrentPlayersNumKanjiStars("日"));
        Assert.Equal(5, settings.GetCurrentPlayersNumKanjiStars("月"));
        Assert.Equal(8, settings.GetTotalStars());
        Assert.True(settings.GetHasRestorationExecuted("KEY1"));

        // Taking the stars away again shows that the second run is stopped by the stored mark and
        // not by full kanji. A new StarRestoration is used, so the mark is held in the settings.
        world.Store.SetInt("P_1月_STARS", 0);
        Assert.False(new StarRestoration(settings).Run("KEY1", table));
        Assert.Equal(0, settings.GetCurrentPlayersNumKanjiStars("月"));

        settings.SetValue("PLAYER", "P_2");
        // P_2 has no mark and no stars, so 日 gets 3 and 月 gets 5. The total is 8 again, by a
        // different sum.
        Assert.True(new StarRestoration(settings).Run("KEY1", table));
        Assert.Equal(8, settings.GetTotalStars());
    }

    /// <summary>
    /// Run returns false in both cases, but the stored mark differs. An unknown code is not marked,
    /// while a known code that had nothing to add is marked as used. The return value tells whether
    /// stars were added, not whether the code was accepted.
    /// </summary>
    [Fact]
    public void Restoration_of_unknown_codes_or_already_mastered_kanji()
    {
        (string, string)[] table = [("KEY1", "日")];
        Assert.False(new StarRestoration(settings).Run("OTHER", table));
        Assert.False(settings.GetHasRestorationExecuted("OTHER"));
        world.Store.SetInt("P_1日_STARS", 5);
        Assert.False(new StarRestoration(settings).Run("KEY1", table));
        Assert.True(settings.GetHasRestorationExecuted("KEY1"));
        Assert.Equal(0, settings.GetTotalStars());
    }

    /// <summary>
    /// A kanji may be followed by one digit for its stars; without one it gets 5, while a written 0
    /// stays 0. In 日34月 the 3 belongs to 日 and the 4 is skipped. Skipping junk does not end the
    /// parse, so the 月 after it is still read. 々 counts as a kanji, and an empty list gives no
    /// entries and no log message.
    /// </summary>
    [Theory]
    [InlineData("日3月", "日3 月5", false)]
    [InlineData("日0月1", "日0 月1", false)]
    [InlineData("日34月", "日3 月5", true)]        // a second digit is junk
    [InlineData("7日 a月,", "日5 月5", true)]      // leading digit, spaces, latin letters, commas
    [InlineData("々2", "々2", false)]
    [InlineData("", "", false)]
    public void Restoration_lists_skip_junk(string list, string expected, bool junk)
    {
        using var log = new LogCapture();
        var parsed = string.Join(" ", StarRestoration.parse(list).Select(p => p.Kanji + p.Stars));
        Assert.Equal(expected, parsed);
        Assert.Equal(junk, log.Contains("Restoration list: skipped"));
    }
}
