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

    /// <summary>
    /// For player P_1 and the first elementary grade the key starts with
    /// P_1ELEMENTARY_FIRST_GRADE_, followed by the course type.
    /// </summary>
    public static string CourseClearedCount(string player, CourseParam course)
    {
        var key = player + ParamTable.SchoolCategoryToKey(course.SchoolCategory) + "_" + ParamTable.GradeToKey(course.Grade) + "_" + course.Type;
        // Normal and own courses are told apart by their letters, so each letter set has its own
        // count; other types share one count per grade.
        return course.Type is CourseTypes.NORMAL or CourseTypes.MY_COURSE ? key + "_" + course.QuestionLetters : key;
    }

    public static string MyCourseUsed(string player, Grade grade, int slot) => myCourse(player, grade, slot) + "_IS_USED";
    public static string MyCourseLetters(string player, Grade grade, int slot) => myCourse(player, grade, slot) + "_LETTERS";
    /// <summary>
    /// The invariant culture keeps the slot number's text the same whatever the device's language.
    /// </summary>
    static string myCourse(string player, Grade grade, int slot) => player + "_MY_COURSE_" + ParamTable.GradeToKey(grade) + "_" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string LastPlayedGrade(string player, SchoolCategory category) => player + ParamTable.SchoolCategoryToKey(category);
    public static string LastPlayedCourseIndex(string player, SchoolCategory category, Grade grade) =>
        player + ParamTable.SchoolCategoryToKey(category) + "_" + ParamTable.GradeToKey(grade);

    public static string ActivePenType(string player) => player + "ACTIVE_PEN_TYPE";
    public static string PenDialogUsed(string player) => player + "PEN_DIALOG_USED";
    public static string FirstLetterGuided(string player) => player + "FIRST_LETTER_GUIDED";
    public static string PenBought(string player, string penType) => player + penType;
    public static string RestorationExecuted(string player, string code) => player + "RESTORATION_EXECUTED_FLAG" + code;

    /// <summary>The days that hold writing records, as "yyyyMMdd" joined by ",", oldest first.</summary>
    public static string RecordedDays(string player) => player + "_RECORDED_DAYS";
    public static string DayStars(string player, DateOnly day) => dayKey(player, day) + "_STARS";
    public static string DayLetters(string player, DateOnly day) => dayKey(player, day) + "_LETTERS";
    public static string DayWritingMilliseconds(string player, DateOnly day) => dayKey(player, day) + "_WRITING_MS";
    public static string DayMistakes(string player, DateOnly day) => dayKey(player, day) + "_MISTAKES";
    static string dayKey(string player, DateOnly day) => player + "_DAY" + DayText(day);
    public static string DayText(DateOnly day) => day.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The run of days with a letter finished: its length and its last day ("yyyyMMdd" as a number).</summary>
    public static string StreakDays(string player) => player + "_STREAK_DAYS";
    public static string StreakLastDay(string player) => player + "_STREAK_LAST_DAY";
    public static string DailyGoal(string player) => player + "_DAILY_GOAL";
    /// <summary>A device key: the day ("yyyyMMdd" as a number) the main panel last celebrated the goal.</summary>
    public static string GoalCelebratedDay(string player) => player + "_GOAL_CELEBRATED_DAY";
}
