/*
 * Checks how ParamTable converts between Grade, school year and key, and how it decides whether a
 * screen counts as a tablet. setupScreenLayout makes that decision from width, height and density
 * and leaves it in isTablet. Start reaches the same decision but also applies the release and
 * forced-phone switches, and IsTabletLayout lets the LAYOUT_MODE setting override the result.
 */
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Progress;

[Collection(SingletonCollection.Name)]
public class ParamTableTests
{
    [Theory]
    [InlineData(1, Grade.First)]
    [InlineData(0, Grade.First)]
    [InlineData(-3, Grade.First)]
    [InlineData(2, Grade.Second)]
    [InlineData(6, Grade.Sixth)]
    [InlineData(7, Grade.OverSeven)]
    [InlineData(8, Grade.First)]
    public void IntToGrade_maps_school_years_and_sends_everything_else_to_first(int n, Grade expected) =>
        Assert.Equal(expected, ParamTable.IntToGrade(n));

    /// <summary>
    /// The casts build Grade values that have no name. Both conversions fall back to First for
    /// them, so year and key still agree.
    /// </summary>
    [Theory]
    [InlineData(Grade.First, 1, "FIRST_GRADE")]
    [InlineData(Grade.Fourth, 4, "FOURTH_GRADE")]
    [InlineData(Grade.Sixth, 6, "SIXTH_GRADE")]
    [InlineData(Grade.OverSeven, 7, "OVER_SEVEN")]
    [InlineData((Grade)42, 1, "FIRST_GRADE")]
    [InlineData((Grade)(-1), 1, "FIRST_GRADE")]
    public void Grade_converts_to_school_year_and_key(Grade grade, int year, string key)
    {
        Assert.Equal(year, ParamTable.GradeToInt(grade));
        Assert.Equal(key, ParamTable.GradeToKey(grade));
    }

    [Theory]
    [InlineData("Third", Grade.Third)]
    [InlineData("OverSeven", Grade.OverSeven)]
    [InlineData("third", Grade.First)]
    [InlineData("SIXTH", Grade.First)]
    [InlineData("", Grade.First)]
    public void StringToGrade_is_case_sensitive(string text, Grade expected) => Assert.Equal(expected, ParamTable.StringToGrade(text));

    /// <summary>
    /// OverSeven is a valid Grade but is left out of this list, so a loop over elementaryGrades
    /// does not reach its records.
    /// </summary>
    [Fact]
    public void All_grade_loops_cover_first_to_sixth_only() =>
        Assert.Equal([Grade.First, Grade.Second, Grade.Third, Grade.Fourth, Grade.Fifth, Grade.Sixth], SettingManager.elementaryGrades());

    /// <summary>
    /// The diagonal in pixels divided by dpi gives inches, and a tablet needs more than 7.0: 840 x
    /// 1120 has a diagonal of 1400, and 1400 / 200 is exactly 7.0. The tall phone at 60 dpi would
    /// measure about 44 inches, yet its ratio alone rules it out. At 2000 dpi the screen would be
    /// 1.3 inches, so that row passes through the 150 dpi fallback.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 400f, false)]   // tall phone: ratio 20, density does not matter
    [InlineData(1080, 2400, 60f, false)]
    [InlineData(1536, 2048, 264f, true)]    // 9.7 inch tablet
    [InlineData(1536, 2048, 10f, true)]     // nonsense density measured at 150 dpi: about 17 inches
    [InlineData(1536, 2048, float.NaN, true)]
    [InlineData(1536, 2048, 2000f, true)]   // over 1500 dpi is nonsense too
    [InlineData(840, 1120, 200f, false)]    // exactly 7.0 inches is not a tablet
    [InlineData(1920, 1080, 96f, true)]     // a landscape desktop monitor
    public void Screen_classification(int width, int height, float dpi, bool tablet)
    {
        var param = new ParamTable();
        param.setupScreenLayout(width, height, dpi);
        Assert.Equal(tablet, param.isTablet);
    }

    /// <summary>
    /// At 10 dpi the screen is a tablet with or without the fallback, so the log is what proves
    /// that 150 was used: 2048 * 9 / 1536 = 12, the diagonal of 1536 x 2048 is 2560, and 2560 / 150
    /// = 17.07.
    /// </summary>
    [Fact]
    public void Classification_logs_ratio_density_and_diagonal()
    {
        using var log = new LogCapture();
        new ParamTable().setupScreenLayout(1536, 2048, 10f);
        Assert.Contains("h_ratio:12", log.Messages);
        Assert.Contains("dpi:150, screen w:1536, h:2048diag pixel:2560, inch:17.066668", log.Messages);
        Assert.Contains("inch:17.066668", log.Messages);
    }

    /// <summary>
    /// The screen is the 9.7 inch tablet from the table above, so a false isTablet can come only
    /// from the forced phone mode. In release mode Start resets the test switches as well as
    /// ignoring them.
    /// </summary>
    [Fact]
    public void Forced_phone_mode_wins_outside_release_and_is_dropped_in_release()
    {
        var debug = new ParamTable { IsForcePhoneMode = true };
        debug.Start(1536, 2048, 264f);
        Assert.False(debug.isTablet);

        var release = new ParamTable { IsReleaseMode = true, IsForcePhoneMode = true, IsAutoMode = true, OverwriteQuestionLetters = "一" };
        release.Start(1536, 2048, 264f);
        Assert.True(release.isTablet);
        Assert.False(release.IsForcePhoneMode || release.IsAutoMode);
        Assert.Equal("", release.OverwriteQuestionLetters);
    }

    /// <summary>
    /// LAYOUT_AUTO passes the classification through, while the two named layouts override it. An
    /// unlisted mode gives the phone layout even on a tablet screen, so it is not treated as
    /// LAYOUT_AUTO.
    /// </summary>
    [Theory]
    [InlineData("LAYOUT_AUTO", false, false)]
    [InlineData("LAYOUT_AUTO", true, true)]
    [InlineData("LAYOUT_TABLET", false, true)]
    [InlineData("LAYOUT_PHONE", true, false)]
    [InlineData("LAYOUT_SIDEWAYS", true, false)]
    public void Tablet_layout_follows_the_layout_setting(string layout, bool classifiedTablet, bool expected)
    {
        var world = new ProgressTestWorld();
        world.Param.isTablet = classifiedTablet;
        world.Settings.SetValue("LAYOUT_MODE", layout);
        Assert.Equal(expected, world.Param.IsTabletLayout());
    }
}
