using System.Globalization;
using QuillMoor.Engine;

namespace QuillMoor.Progress;

// Per-player progress: stars and mastery, weak scores, total stars, course cleared counts, the last
// place in course selection, courses of the player's own, pens, restoration flags, and the reset.
public sealed partial class SettingManager
{
    /// <summary>
    /// HasPenDialogEverUsed tests only that the key exists, so this text is written but not
    /// compared.
    /// </summary>
    public const string PEN_DIALOG_USED_VALUE = "USED";

    /// <summary>
    /// Counts through ParamTable's own numbers, both ends included, so it relies on First to Sixth
    /// being numbered upwards without gaps. OverSeven is not asked for.
    /// </summary>
    internal static IEnumerable<Grade> elementaryGrades()
    {
        for (var n = ParamTable.GradeToInt(Grade.First); n <= ParamTable.GradeToInt(Grade.Sixth); n++)
            yield return ParamTable.IntToGrade(n);
    }

    /// <summary>The kanji of a grade one by one (a kanji outside the basic plane stays whole).</summary>
    internal IEnumerable<string> lettersOf(Grade grade)
    {
        // A null list counts as an empty one and yields no letters.
        var letters = GradeLetters(grade) ?? "";
        var e = StringInfo.GetTextElementEnumerator(letters);
        while (e.MoveNext()) yield return e.GetTextElement();
    }

    // Stars and mastery.

    public int GetCurrentPlayersNumKanjiStars(string kanji) =>
        kanji.Length == 0 ? 0 : PlayerPrefBridge.GetInt(ProgressKeys.Stars(activePlayer(), kanji));

    /// <summary>
    /// Adds one star up to the maximum: with a maximum of 3, a count of 2 becomes 3 and 3 stays 3.
    /// The player's total is a separate record, which the caller raises with AddTotalStars, as
    /// StarRestoration.Run does.
    /// </summary>
    public void IncrementNumKanjiStars(string kanji)
    {
        var max = param.NumMaxMasteredStarsPerLetter;
        PlayerPrefBridge.UpdateInt(ProgressKeys.Stars(activePlayer(), kanji), count => count < max ? count + 1 : count);
        IsCardRecordRelatedDataUpdated = true;
    }

    /// <summary>
    /// Stores n as given, without the cap that IncrementNumKanjiStars applies.
    /// </summary>
    internal void setNumKanjiStars(string kanji, int n)
    {
        PlayerPrefBridge.SetInt(ProgressKeys.Stars(activePlayer(), kanji), n);
        IsCardRecordRelatedDataUpdated = true;
    }

    public bool IsKanjiMastered(string kanji) => GetCurrentPlayersNumKanjiStars(kanji) >= param.NumMaxMasteredStarsPerLetter;
    /// <summary>
    /// Also true for a fully mastered kanji, so ask IsKanjiMastered first to tell the two apart.
    /// </summary>
    public bool IsKanjiHalfMastered(string kanji) => GetCurrentPlayersNumKanjiStars(kanji) > 0;
    /// <summary>
    /// A grade without letters counts as mastered, because All is true for an empty sequence.
    /// </summary>
    public bool IsAllKanjisInGradeMastered(Grade grade) => lettersOf(grade).All(IsKanjiMastered);

    /// <summary>How many of a grade's kanji a player has mastered, of how many.</summary>
    public GradeMastery GetGradeMastery(string player, Grade grade)
    {
        var letters = lettersOf(grade).ToList();
        return new GradeMastery(grade, letters.Count(k => GetPlayerNumKanjiStars(player, k) >= param.NumMaxMasteredStarsPerLetter), letters.Count);
    }

    public GradeMastery GetCurrentPlayersGradeMastery(Grade grade) => GetGradeMastery(activePlayer(), grade);

    // Weak-letter score.

    public int GetKanjiWeakScore(string kanji) => PlayerPrefBridge.GetInt(ProgressKeys.WeakScore(activePlayer(), kanji));

    public void SetKanjiWeakScore(string kanji, int score)
    {
        PlayerPrefBridge.SetInt(ProgressKeys.WeakScore(activePlayer(), kanji), score);
        IsCardRecordRelatedDataUpdated = true;
    }

    // Total stars.

    public int GetTotalStars() => PlayerPrefBridge.GetInt(ProgressKeys.TotalStars(activePlayer()));
    public void AddTotalStars(int n) => store.Batch(() =>
    {
        PlayerPrefBridge.UpdateInt(ProgressKeys.TotalStars(activePlayer()), total => total + n);
        recordStarsEarned(n);
    });
    /// <summary>No lower bound: callers check the balance before paying.</summary>
    public void PayStars(int n) => PlayerPrefBridge.UpdateInt(ProgressKeys.TotalStars(activePlayer()), total => total - n);
    internal void setTotalStars(int n) => PlayerPrefBridge.SetInt(ProgressKeys.TotalStars(activePlayer()), n);

    // Course cleared counts.

    public int GetCourseClearedCount(CourseParam course_param) => PlayerPrefBridge.GetInt(ProgressKeys.CourseClearedCount(activePlayer(), course_param));
    public void SetCourseClearedCount(CourseParam course_param, int count) => PlayerPrefBridge.SetInt(ProgressKeys.CourseClearedCount(activePlayer(), course_param), count);
    public void IncrementCourseClearedCount(CourseParam course_param) =>
        PlayerPrefBridge.UpdateInt(ProgressKeys.CourseClearedCount(activePlayer(), course_param), count => count + 1);

    // Last place in course selection (device keys).

    public void SaveLastPlayedCourseAndGrade(SchoolCategory category, Grade grade, int course_index)
    {
        // Read once, so that both keys belong to the same player.
        var player = activePlayer();
        store.Batch(() =>
        {
            store.SetInt(ProgressKeys.LastPlayedGrade(player, category), ParamTable.GradeToInt(grade));
            // The index is kept per grade as well as per category, so going back to an earlier
            // grade finds the place left there.
            store.SetInt(ProgressKeys.LastPlayedCourseIndex(player, category, grade), course_index);
        });
    }

    /// <summary>
    /// The stored number is ParamTable's, not the enum's own value, so it must be turned back with
    /// IntToGrade.
    /// </summary>
    public Grade GetLastPlayedGrade(SchoolCategory category) => ParamTable.IntToGrade(store.GetInt(ProgressKeys.LastPlayedGrade(activePlayer(), category)));
    public int GetLastPlayedCourseIndexInGrade(SchoolCategory category, Grade grade) => store.GetInt(ProgressKeys.LastPlayedCourseIndex(activePlayer(), category, grade));

    // Courses of the player's own.

    IEnumerable<int> myCourseSlots() => Enumerable.Range(1, param.NumMaxMyCourseNum);

    /// <summary>
    /// Slots are numbered from 1, and only a stored 1 marks one as taken.
    /// </summary>
    internal bool isCourseUsed(Grade grade, int n) => PlayerPrefBridge.GetInt(ProgressKeys.MyCourseUsed(activePlayer(), grade, n)) == 1;

    public bool IsMyCourseFull(Grade grade) => myCourseSlots().All(n => isCourseUsed(grade, n));

    /// <summary>Puts the course in the lowest free slot and returns it, or −1 when every slot is taken.</summary>
    /// <summary>Longest text a course of the player's own may hold (a course has at most a few kanji).</summary>
    public const int MaxCourseTextLength = 64;

    /// <summary>
    /// A text that is too long is shortened, not refused. With slots 1 and 3 taken, the course goes
    /// to slot 2.
    /// </summary>
    public int AddMyCourse(Grade grade, string letters)
    {
        if (letters.Length > MaxCourseTextLength)
        {
            Log.Error($"A course of {letters.Length} characters was cut to {MaxCourseTextLength}");
            letters = letters[..MaxCourseTextLength];
            // The cut may fall inside a surrogate pair. If the 64th character is the first half of
            // one, it is dropped too and 63 remain.
            if (char.IsHighSurrogate(letters[^1])) letters = letters[..^1];
        }
        foreach (var n in myCourseSlots())
        {
            if (isCourseUsed(grade, n)) continue;
            var player = activePlayer();
            // Flag and letters go together: a slot marked as used without its new letters would be
            // listed by GetMyCourses with whatever text it held before.
            store.Batch(() =>
            {
                PlayerPrefBridge.SetInt(ProgressKeys.MyCourseUsed(player, grade, n), 1);
                PlayerPrefBridge.SetString(ProgressKeys.MyCourseLetters(player, grade, n), letters);
            });
            return n;
        }
        return -1;
    }

    /// <summary>
    /// The flag alone frees the slot for AddMyCourse. Other courses keep their numbers, so gaps can
    /// remain.
    /// </summary>
    public void DeleteMyCourse(Grade grade, int n)
    {
        var player = activePlayer();
        store.Batch(() =>
        {
            PlayerPrefBridge.SetInt(ProgressKeys.MyCourseUsed(player, grade, n), 0);
            PlayerPrefBridge.SetString(ProgressKeys.MyCourseLetters(player, grade, n), "");
        });
    }

    /// <summary>
    /// Lists in slot order. CourseNo is the slot number, not the position in the list, and is what
    /// DeleteMyCourse expects.
    /// </summary>
    public List<CourseEntry> GetMyCourses(Grade grade)
    {
        var player = activePlayer();
        return myCourseSlots()
            .Where(n => isCourseUsed(grade, n))
            .Select(n => new CourseEntry { CourseNo = n, Type = CourseTypes.MY_COURSE, Letters = PlayerPrefBridge.GetString(ProgressKeys.MyCourseLetters(player, grade, n)) })
            .ToList();
    }

    // Pens.

    public string GetActivePenType() => store.GetString(ProgressKeys.ActivePenType(activePlayer()));
    public void SetActifePenType(string pen_type) => store.SetString(ProgressKeys.ActivePenType(activePlayer()), pen_type);

    public bool HasPenDialogEverUsed() => PlayerPrefBridge.HasKey(ProgressKeys.PenDialogUsed(activePlayer()));
    public void SetPenDialogEverUsed() => PlayerPrefBridge.SetString(ProgressKeys.PenDialogUsed(activePlayer()), PEN_DIALOG_USED_VALUE);

    /// <summary>Whether the player's first letter ever was shown where to write and what the hint button does.</summary>
    public bool HasFirstLetterBeenGuided() => PlayerPrefBridge.HasKey(ProgressKeys.FirstLetterGuided(activePlayer()));
    public void SetFirstLetterGuided() => PlayerPrefBridge.SetString(ProgressKeys.FirstLetterGuided(activePlayer()), PEN_DIALOG_USED_VALUE);

    /// <summary>Free pens are always usable; the others once bought.</summary>
    public bool GetIsPenEnabled(string pen_type, int price) => price == 0 || store.GetInt(ProgressKeys.PenBought(activePlayer(), pen_type)) == 1;
    public void SetIsPenEnabled(string pen_type, bool enabled) => store.SetInt(ProgressKeys.PenBought(activePlayer(), pen_type), enabled ? 1 : 0);

    // Star restoration flags.

    public void SetHasRestorationExecuted(string code, bool done) => store.SetInt(ProgressKeys.RestorationExecuted(activePlayer(), code), done ? 1 : 0);
    /// <summary>
    /// StarRestoration.Run asks this before applying a code and sets the flag afterwards, which is
    /// what limits a code to one use per player.
    /// </summary>
    public bool GetHasRestorationExecuted(string code) => store.GetInt(ProgressKeys.RestorationExecuted(activePlayer(), code)) == 1;

    /// <summary>Stars and weak scores of every grade letter and the cleared counts of the fixed courses go to 0 and the writing records go; own courses, pens, names, the daily goal and settings stay.</summary>
    public void ClearRecords()
    {
        store.Batch(() =>
        {
            foreach (var grade in elementaryGrades())
            {
                foreach (var kanji in lettersOf(grade))
                {
                    setNumKanjiStars(kanji, 0);
                    SetKanjiWeakScore(kanji, 0);
                }
                foreach (var course in FixedCourses(grade))
                    SetCourseClearedCount(fixedCourse(grade, course), 0);
            }
            setTotalStars(0);
            clearWritingRecords(activePlayer());
        });
        OnTotalStarsChanged?.Invoke();
        IsCardRecordRelatedDataUpdated = true;
    }

    /// <summary>
    /// Serves only to build the key of a cleared count, with 0 as the global index whatever the
    /// course.
    /// </summary>
    static CourseParam fixedCourse(Grade grade, CourseEntry course) =>
        new(SchoolCategory.Elementary, grade, course.Type, course.Letters, course.CourseNo, 0);
}
