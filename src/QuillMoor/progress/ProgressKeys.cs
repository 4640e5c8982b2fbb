namespace QuillMoor.Progress;

/// <summary>The stored key of every per-player record; parts are joined without separators unless an underscore is shown.</summary>
public static class ProgressKeys
{
    /// <summary>The first player's weak scores predate multiple players and keep their unprefixed keys.</summary>
    const string playerWithoutWeakScorePrefix = "P_1";

    public static string Name(string player) => player + "_NAME";
    public static string Stars(string player, string kanji) => player + kanji + "_STARS";
    public static string WeakScore(string player, string kanji) =>
        (player == playerWithoutWeakScorePrefix ? "" : player) + kanji + "_WEAK_SCORE";
    public static string TotalStars(string player) => player + "_TOTAL_STARS";

    public static string CourseClearedCount(string player, CourseParam course)
    {
        var key = player + ParamTable.SchoolCategoryToKey(course.SchoolCategory) + "_" + ParamTable.GradeToKey(course.Grade) + "_" + course.Type;
        return course.Type is CourseTypes.NORMAL or CourseTypes.MY_COURSE ? key + "_" + course.QuestionLetters : key;
    }

    public static string MyCourseUsed(string player, Grade grade, int slot) => myCourse(player, grade, slot) + "_IS_USED";
    public static string MyCourseLetters(string player, Grade grade, int slot) => myCourse(player, grade, slot) + "_LETTERS";
    static string myCourse(string player, Grade grade, int slot) => player + "_MY_COURSE_" + ParamTable.GradeToKey(grade) + "_" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string LastPlayedGrade(string player, SchoolCategory category) => player + ParamTable.SchoolCategoryToKey(category);
    public static string LastPlayedCourseIndex(string player, SchoolCategory category, Grade grade) =>
        player + ParamTable.SchoolCategoryToKey(category) + "_" + ParamTable.GradeToKey(grade);

    public static string ActivePenType(string player) => player + "ACTIVE_PEN_TYPE";
    public static string PenDialogUsed(string player) => player + "PEN_DIALOG_USED";
    public static string PenBought(string player, string penType) => player + penType;
    public static string RestorationExecuted(string player, string code) => player + "RESTORATION_EXECUTED_FLAG" + code;
}
