namespace QuillMoor.Progress;

public enum Grade { First = 0, Second = 1, Third = 2, Fourth = 3, Fifth = 4, Sixth = 5, OverSeven = 6 }

public enum SchoolCategory { Elementary = 0, JuniorHigh = 1, High = 2 }

public enum Language { En = 0, Jp = 1 }

public enum KanjiSortingOrder
{
    Default = 0,
    MitsumuraTosho = 1,
    TokyoShoseki = 2,
    KyoikuShuppan = 3,
    MitsumuraTosho_2024 = 4,
    TokyoShoseki_2024 = 5,
    KyoikuShuppan_2024 = 6,
}

/// <summary>One course to be played; a value, copied, never shared.</summary>
public record struct CourseParam(
    SchoolCategory SchoolCategory,
    Grade Grade,
    string Type,
    string QuestionLetters,
    int CourseNo,
    int GlobalCourseIndex);

/// <summary>When the app-open advertisement may appear: days after the first play, then every so many days.</summary>
public record struct AdFrequency(int InitialDateDelay, int DateInterval);
