/*
 * Checks how a plate turns a converted question string into lines, letters and blanks, and how its
 * blanks and explanation button behave over time. Layout tests go through plate(), which sets up a
 * QuestionPlate outside any scene, and compare positions with numbers worked out from usableWidth
 * and usableHeight. Tests of taps, zoom and the bubble add the plate to a HeadlessHost scene, call
 * Setup and then Appear, and step time to reach the state they look at. Two tests read the log
 * through a scoped sink; the shared xUnit collection keeps them from running in parallel with its
 * other tests.
 */
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Looks;
using QuillMoor.Play;

namespace QuillMoor.Tests.Questions;

/// <summary>The plate's layout of converted sentences, its blanks and their zoom.</summary>
[Collection(LoggingTestsCollection.Name)]
public class QuestionPlateTests
{
    /// <summary>
    /// The usable sizes below are worked out by hand from this size, so all three must change
    /// together.
    /// </summary>
    static readonly Vector2 plateSize = new(12f, 4f);
    const float tolerance = 1e-4f;

    /// <summary>
    /// Runs Setup but not Appear, so a caller sees the bare layout, with no animation begun.
    /// </summary>
    static QuestionPlate plate(string converted, bool training = false, string kanji = "木")
    {
        var p = new QuestionPlate(plateSize);
        p.Setup(new QuestionEntry { ConvertedQuestionString = converted, IsTraininngEntry = training, TrainingKanjiLetter = kanji });
        return p;
    }

    // Usable area: 12 x 0.91 = 10.92 wide, 4 x 0.9 = 3.6 high; a slot is 0.91 wide, a line 1.2 high.
    const float usableWidth = 10.92f;
    /// <summary>
    /// Line centres lie a third of this, 1.2, apart and are balanced around 0: two lines at 0.6 and
    /// -0.6, three at 1.2, 0 and -1.2.
    /// </summary>
    const float usableHeight = 3.6f;

    /// <summary>
    /// The cases hold 12, 13 and 35 characters. The thirteenth alone opens a second line, and 35
    /// split into 12, 12 and 11. The first line has the highest Y.
    /// </summary>
    [Theory]
    [InlineData("あいうえおかきくけこさし", 1, new[] { 0f })]
    [InlineData("あいうえおかきくけこさしす", 2, new[] { usableHeight / 6, -usableHeight / 6 })]
    [InlineData("あいうえおかきくけこさしすせそたちつてとなにぬねのはひふへほまみむめも", 3, new[] { usableHeight / 3, 0f, -usableHeight / 3 })]
    public void Lines_are_cut_at_twelve_units_and_centred_as_a_block(string converted, int lines, float[] ys)
    {
        var p = plate(converted);
        Assert.Equal(lines, p.RawLines.Count);
        Assert.Equal(ys, p.LineYPositions.ToArray(), (a, b) => MathF.Abs(a - b) < tolerance);
    }

    [Fact]
    public void A_line_of_twelve_plain_characters_fills_the_usable_width_from_its_left_edge()
    {
        var p = plate("あいうえおかきくけこさし");
        // 10.92 / 12 = 0.91, so the first centre is -5.46 + 0.455 = -5.005 and the last is its
        // mirror, 5.005.
        float slot = usableWidth / 12;
        Assert.Equal(-usableWidth / 2 + slot / 2, p.XPositions[0][0], tolerance);
        Assert.Equal(usableWidth / 2 - slot / 2, p.XPositions[0][11], tolerance);
        Assert.Equal(slot, p.LetterSizes[0], tolerance);
        // Letter names carry column and line, both counted from 0, so x11 is the twelfth
        // character. Single also fails if two letters share the name.
        var last = p.Letters.Single(l => l.Name == "Question_Letter_x11_y0");
        Assert.Equal("し", last.Text);
        Assert.Equal(0.9f * slot, last.FontSize, tolerance);
    }

    [Fact]
    public void Groups_take_wider_slots_and_are_numbered_in_reading_order_across_lines()
    {
        var p = plate("{海,うみ}の[川,かわ]あいうえおかきくけこ[山,やま]");
        Assert.Equal(["□の□あいうえおかきくけ", "こ□"], p.ParsedLines);
        Assert.Equal(["川", "山"], p.Blanks.Select(b => b.Kanji));
        // This list holds the blanks as well as the kanji shown with their readings, so 川 is
        // second here but first in Blanks.
        Assert.Equal(["海", "川", "山"], p.LettersWithYomigana.Select(g => g.Kanji));
        Assert.Equal("かわ", p.Blanks[0].Yomigana);
        Assert.Equal((2, 0), (p.Blanks[0].XIndex, p.Blanks[0].YIndex));
        Assert.Equal((1, 1), (p.Blanks[1].XIndex, p.Blanks[1].YIndex));
        // Line 0: two groups and ten plain slots share the width as 1.3 : 1.
        float x = 1 / (1.3f * 2 + 10);
        // The line is 12.6 shares wide and a share is 10.92 / 12.6 = 0.8667. The first group's
        // centre is 0.65 shares in, at about -4.897; the third slot's is 1.3 + 1 + 0.65 = 2.95
        // shares in, at about -2.903.
        Assert.Equal(usableWidth * (1.3f * x / 2) - usableWidth / 2, p.XPositions[0][0], tolerance);
        Assert.Equal(usableWidth * (1.3f * x + x + 1.3f * x / 2) - usableWidth / 2, p.XPositions[0][2], tolerance);
        // A blank's size follows the plain slot, not its own wider one: 0.9 x 0.8667 = 0.78.
        Assert.Equal(usableWidth / 12 * x * 12 * 0.9f, p.Blanks[0].Size, tolerance);
        // A kanji with its reading has its own text; a blank has none.
        Assert.Equal("海", p.LettersWithYomigana[0].KanjiText!.Text);
        Assert.Null(p.Blanks[0].KanjiText);
    }

    [Fact]
    public void A_training_row_spreads_its_blanks_over_the_lower_half()
    {
        var p = plate(QuestionLoader.CreateTrainingQuestionString("木", QuestionLoader.TrainingLettersThree), training: true);
        Assert.True(p.IsTrainingMode);
        Assert.Equal(PlateLooks.TrainingTint, p.Tint);
        Assert.True(p.TrainingBanner.ActiveSelf);
        Assert.Equal("木", p.TrainingKanjiLetter.Text);
        Assert.StartsWith("[音読み] ", p.TrainingKanjiOnYomi.Text);
        // The empty first line still counts as a line, which is what moves the row of blanks down
        // to -0.6.
        Assert.Equal(["", "□□□"], p.ParsedLines);
        Assert.Equal(3, p.Blanks.Count);
        Assert.Equal(-usableHeight / 6, p.LineYPositions[1], tolerance);
        // Three blanks get equal slots of 10.92 / 3 = 3.64, so their centres are at -3.64, 0 and
        // 3.64.
        Assert.Equal([-usableWidth / 3, 0, usableWidth / 3], p.XPositions[1].ToArray(), (a, b) => MathF.Abs(a - b) < tolerance);
        // In training mode a line's letter size is the smaller slot side over 1.3.
        Assert.Equal(0.9f * MathF.Min(usableWidth / 12, usableHeight / 3) / 1.3f, p.Blanks[0].Size, tolerance);
    }

    [Fact]
    public void Text_beyond_three_lines_is_logged_and_not_shown()
    {
        var lines = new List<string>();
        // The sink has to be in place before plate() runs, because the message is logged while the
        // plate is set up.
        using var _ = Log.AddScopedSink((_, message) => lines.Add(message));
        var p = plate(string.Concat(Enumerable.Repeat("あいうえおかきくけこさし", 4)));
        Assert.Equal(3, p.RawLines.Count);
        Assert.Contains(QuestionPlate.TooManyLinesMessage, lines);
        // Of the 48 characters the fourth dozen gets no letters at all, leaving 3 x 12.
        Assert.Equal(36, p.Letters.Count);
    }

    /// <summary>
    /// With 2 kana the row would allow 160 / 2 = 80 each, so the cap of 100 / 1.8, about 55.6,
    /// decides instead.
    /// </summary>
    [Theory]
    // A reading of 4 kana over a glyph of size 100: min(100 / 1.8, 160 / 4) = 40.
    [InlineData(100f, 4, 40f)]
    [InlineData(100f, 2, 100f / 1.8f)]
    public void Reading_characters_fit_a_row_of_one_point_six_glyphs(float glyph, int kana, float expected) =>
        Assert.Equal(expected, QuestionLetterWithYomigana.YomiganaLetterSize(glyph, kana), 1e-3f);

    [Fact]
    public void The_reading_row_sits_just_above_its_glyph()
    {
        var p = plate("[川,かわらや]");
        var blank = p.Blanks[0];
        float s = QuestionLetterWithYomigana.YomiganaLetterSize(blank.Size, 4);
        Assert.Equal(4, blank.YomiganaLetters.Count);
        var first = blank.YomiganaLetters[0];
        Assert.Equal("か", first.Text);
        // The row is 1.6 glyphs wide and centred, so the first of four characters sits at 0.2 -
        // 0.8 = -0.6 glyphs. The two half heights make the reading's lower edge meet the glyph's
        // top. Vectors are compared exactly, so regrouping this arithmetic can fail the test
        // through rounding.
        Assert.Equal(new Vector2(1.6f * blank.Size / 4 * 0.5f - 0.8f * blank.Size, s / 2 + blank.Size / 2), first.LocalPosition2);
    }

    [Fact]
    public void The_current_blank_moves_on_in_order_and_stays_at_the_last()
    {
        var lines = new List<string>();
        using var _ = Log.AddScopedSink((_, message) => lines.Add(message));
        var p = plate("[川,かわ]と[山,やま]");
        // Called by hand because no appearance is played here; the first blank is expected to be
        // tappable after it.
        p.OnAppearCompleted();
        Assert.True(p.Blanks[0].IsTappable);
        Assert.Equal("川", p.GetCurrentKanji());
        Assert.False(p.IsCurrentBlankTheLast());
        // Acts on the current blank, so it has to come before ProceedToNextBlank moves the index.
        p.DeEmphasizeCurrentBlank();
        p.ProceedToNextBlank();
        Assert.Equal("山", p.GetCurrentKanji());
        Assert.True(p.IsCurrentBlankTheLast());
        Assert.False(p.Blanks[0].IsTappable);
        Assert.True(p.Blanks[1].IsTappable);
        // At the last blank the index stays at 1 and a message is logged, instead of the index
        // running past the list.
        p.ProceedToNextBlank();
        Assert.Equal(1, p.CurrentBlankIndex);
        Assert.Contains(QuestionPlate.NoMoreBlanksMessage, lines);
    }

    [Fact]
    public void A_tapped_blank_zooms_for_a_moment_and_a_second_tap_does_nothing()
    {
        using var host = new HeadlessHost();
        var p = host.Scene.Add(new QuestionPlate(new Vector2(5f, 2f)));
        p.LocalPosition2 = new Vector2(0, 3.5f);
        p.Setup(new QuestionEntry { ConvertedQuestionString = "[川,かわ]がながれる" });
        p.Appear();
        host.StepSeconds(1f);
        var blank = p.Blanks[0];
        Assert.True(blank.IsWiggling);
        // Press and release each get a step of their own, so the scene handles them in separate
        // frames.
        void tap()
        {
            host.PressWorld(blank.WorldPosition);
            host.Step();
            host.ReleaseWorld(blank.WorldPosition);
            host.Step();
        }
        tap();
        Assert.True(blank.IsZoomed);
        // The second tap comes about 1 s after the first, and 0.8 s later the blank is at rest.
        // The zoom's length therefore counts from the first tap.
        host.StepSeconds(1f);
        tap();
        host.StepSeconds(0.8f);
        Assert.False(blank.IsZoomed);
        Assert.Equal(1f, blank.LocalScale.X, 1e-3f);

        tap();
        Assert.True(blank.IsZoomed);
        // Called in mid-zoom: within 0.3 s it must end both zoom and wiggle and bring the scale
        // back to 1.
        p.DeEmphasizeCurrentBlank();
        host.StepSeconds(0.3f);
        Assert.False(blank.IsZoomed);
        Assert.False(blank.IsWiggling);
        Assert.Equal(1f, blank.LocalScale.X, 1e-3f);
    }

    [Fact]
    public void Blank_positions_relative_to_the_view_place_frames_over_the_blanks_at_rest()
    {
        using var host = new HeadlessHost();
        var p = host.Scene.Add(new QuestionPlate(new Vector2(5f, 2f)));
        p.LocalPosition2 = new Vector2(0.2f, 3.5f);
        p.Setup(new QuestionEntry { ConvertedQuestionString = "あ[川,かわ]" });
        p.Appear();
        host.Step();
        // Mid-animation the plate is above its place, but the answer is for its resting place.
        p.GetBlankPosAndSizeRelativeToScreen(0, out var centre, out var size);
        host.StepSeconds(1f);
        var blank = p.Blanks[0];
        float w = host.Scene.Camera.ViewWidth;
        // X and the size are fractions of the view's width, Y of its height, so the size must be
        // scaled by the width even when used vertically.
        Assert.Equal(blank.WorldPosition.X / w, centre.X, 1e-4f);
        Assert.Equal(blank.WorldPosition.Y / Camera.ViewHeight, centre.Y, 1e-4f);
        Assert.Equal(blank.Size / w, size, 1e-4f);
    }

    [Fact]
    public void The_explanation_opens_once_at_a_time_and_frees_the_button_when_gone()
    {
        using var host = new HeadlessHost();
        var p = host.Scene.Add(new QuestionPlate(new Vector2(5f, 2f)));
        p.LocalPosition2 = new Vector2(0, 3.5f);
        p.Setup(new QuestionEntry { ConvertedQuestionString = "[石,いし]の上にも三年", ProverbExplanation = "がまんして つづければ うまくいく。" });
        p.Appear();
        host.StepSeconds(1f);
        Assert.True(p.DictionaryButton.IsShown);
        // The second call comes while the first bubble is still open and must not add another,
        // which Single checks below.
        p.ShowProberbMeaning();
        p.ShowProberbMeaning();
        var bubble = Assert.Single(p.Descendants().OfType<HintMessage>());
        Assert.Equal("がまんして つづければ うまくいく。", bubble.Text);
        Assert.False(p.DictionaryButton.Interactable);
        // The bubble lasts 4 s plus its own disappearTime; the last 0.2 s is margin.
        host.StepSeconds(4f + bubble.disappearTime + 0.2f);
        Assert.Empty(p.Descendants().OfType<HintMessage>());
        Assert.True(p.DictionaryButton.Interactable);
        Assert.False(p.IsShowingProberbExplanation);
    }
}
