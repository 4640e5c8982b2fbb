/*
 * Holds build and course parameters and sorts the device into phone or tablet. Start runs once the
 * switches and IsReleaseMode are set: it clears the development switches in a release build, then
 * has setupScreenLayout store isTablet from screen ratio and diagonal. IsTabletLayout reads that
 * result only while the layout setting is automatic. The static conversions share no state with
 * this; ProgressKeys builds stored keys from some of them.
 */
using System.Globalization;
using QuillMoor.Engine;

namespace QuillMoor.Progress;

/// <summary>Build parameters, development switches and the conversions between grades and their keys.</summary>
public sealed class ParamTable
{
    /// <summary>
    /// Replacing the instance does not reach code that was handed the earlier one, such as a
    /// PlayerPrefBridge, which keeps the table given to its constructor.
    /// </summary>
    public static ParamTable Instance { get; set; } = new();

    public string SoundSettingKey = "SOUND";
    public bool IsReleaseMode;
    public bool IsForcePhoneMode;
    public bool IsForceInitialSetupMode;
    /// <summary>
    /// PlayerPrefBridge checks this on every call; when true, synced values go to the cloud copy
    /// even if nobody is signed in.
    /// </summary>
    public bool IsForceUseCloudStorageMode;
    public bool IsAutoMode;
    public bool IsOverwriteQuestionLetterMode;
    public string OverwriteQuestionLetters = "";
    public float BannerBarHeightLow = 0.115f;
    public float BannerBarHeightHigh = 0.16f;
    public int NumLettersInNormalCourse = 5;
    public int NumLettersInRandomCourse = 5;
    public int NumLettersInWeakLetterCourse = 5;
    public int NumMaxCharactersInName = 8;
    public int NumMaxMyCourseNum = 80;
    public int NumMaxMasteredStarsPerLetter = 5;
    public bool isTablet;
    public bool IsDebugDrawEnabled;

    /// <summary>Whether screens use the tablet arrangement now; follows the layout setting at once.</summary>
    public bool IsTabletLayout() => SettingManager.Instance.GetValue("LAYOUT_MODE") switch
    {
        "LAYOUT_AUTO" => isTablet,
        "LAYOUT_TABLET" => true,
        _ => false,
    };

    /// <summary>Start-up: a release build drops every development switch, then the screen is classified once.</summary>
    public void Start(int screenWidthPx, int screenHeightPx, float dpi)
    {
        if (IsReleaseMode)
        {
            IsOverwriteQuestionLetterMode = false;
            IsForcePhoneMode = false;
            IsForceInitialSetupMode = false;
            IsForceUseCloudStorageMode = false;
            IsAutoMode = false;
            IsDebugDrawEnabled = false;
            OverwriteQuestionLetters = "";
        }
        // Comes after the clearing above because the classification reads the switches too.
        setupScreenLayout(screenWidthPx, screenHeightPx, dpi);
    }

    /// <summary>Tall narrow screens are phones; otherwise a diagonal over seven inches makes a tablet.</summary>
    internal void setupScreenLayout(int widthPx, int heightPx, float dpi)
    {
        var ratio = getScreenHeightRatio(widthPx, heightPx);
        Log.Info("h_ratio:" + Format(ratio));
        // In ninths of the width: 1080 x 2400 gives 20 and is a phone at any density, 1080 x 1920
        // gives 16 and goes on to the diagonal.
        if (ratio > 17.9f)
        {
            isTablet = false;
            return;
        }
        // Exactly seven inches is still a phone. 1536 x 2048 at 264 dpi has a diagonal of 2560
        // pixels, about 9.7 inches, so a tablet.
        isTablet = getScreenInch(widthPx, heightPx, dpi) > 7.0f;
        if (!IsReleaseMode && IsForcePhoneMode) isTablet = false;
    }

    /// <summary>
    /// A width of zero or less gives infinity, which ends as a phone instead of dividing by zero.
    /// </summary>
    internal static float getScreenHeightRatio(int widthPx, int heightPx) => widthPx <= 0 ? float.PositiveInfinity : heightPx * 9f / widthPx;

    internal static float getScreenInch(int widthPx, int heightPx, float dpi)
    {
        // Hosts report nonsense densities now and then; a typical screen's density is a safer guess.
        var density = float.IsNaN(dpi) || dpi > 1500f || dpi < 25f ? 150f : dpi;
        // The cast comes before the multiplication, so the squares are not computed in int, where
        // large sizes would overflow.
        var diagonalPx = MathF.Sqrt((float)widthPx * widthPx + (float)heightPx * heightPx);
        var inch = diagonalPx / density;
        Log.Info("dpi:" + Format(density) + ", screen w:" + widthPx + ", h:" + heightPx + "diag pixel:" + Format(diagonalPx) + ", inch:" + Format(inch));
        Log.Info("inch:" + Format(inch));
        return inch;
    }

    static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Matching is case-sensitive; null or an unknown name becomes First.
    /// </summary>
    public static Grade StringToGrade(string grade_string) => grade_string switch
    {
        "First" => Grade.First,
        "Second" => Grade.Second,
        "Third" => Grade.Third,
        "Fourth" => Grade.Fourth,
        "Fifth" => Grade.Fifth,
        "Sixth" => Grade.Sixth,
        "OverSeven" => Grade.OverSeven,
        _ => Grade.First,
    };

    /// <summary>
    /// These texts become part of stored course and progress keys, so changing one would cut
    /// players off from records saved under the old text.
    /// </summary>
    public static string GradeToKey(Grade grade) => grade switch
    {
        Grade.First => "FIRST_GRADE",
        Grade.Second => "SECOND_GRADE",
        Grade.Third => "THIRD_GRADE",
        Grade.Fourth => "FOURTH_GRADE",
        Grade.Fifth => "FIFTH_GRADE",
        Grade.Sixth => "SIXTH_GRADE",
        Grade.OverSeven => "OVER_SEVEN",
        _ => "FIRST_GRADE",
    };

    /// <summary>
    /// A value outside the defined span gives 1, the same number as the fallback grade.
    /// </summary>
    public static int GradeToInt(Grade grade) => grade is >= Grade.First and <= Grade.OverSeven ? (int)grade + 1 : 1;

    /// <summary>
    /// Undoes GradeToInt for 2 to 7; 1 and anything out of range, such as 0 or 8, give First.
    /// </summary>
    public static Grade IntToGrade(int n) => n is >= 2 and <= 7 ? (Grade)(n - 1) : Grade.First;

    /// <summary>
    /// Also part of stored keys; every category other than the two named shares ELEMENTARY.
    /// </summary>
    public static string SchoolCategoryToKey(SchoolCategory category) => category switch
    {
        SchoolCategory.JuniorHigh => "JUNIOR_HIGH",
        SchoolCategory.High => "HIGH",
        _ => "ELEMENTARY",
    };
}
