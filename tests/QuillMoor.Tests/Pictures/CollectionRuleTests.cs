using System.Security.Cryptography;
using System.Text;
using SkiaSharp;
using QuillMoor.Collection;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Pictures;

namespace QuillMoor.Tests.Pictures;

/// <summary>The rules of the grade picture's tiles, the example-sentence gate and the share capture.</summary>
public class CollectionRuleTests
{
    [Theory]
    [InlineData(0, 9)]
    [InlineData(80, 9)]
    [InlineData(81, 10)]
    [InlineData(160, 13)]
    [InlineData(191, 14)]
    [InlineData(195, 14)]
    [InlineData(196, 15)]
    [InlineData(200, 15)]
    [InlineData(224, 15)]
    public void TheGridIsTheSmallestSquareAboveTheKanjiCount(int kanji, int rows) => Assert.Equal(rows, GradeTileRules.calcNumTileRows(kanji));

    [Fact]
    public void TilesFollowTheDigestOrderAndRepeatFromTheStart()
    {
        var letters = "一右雨円王音下火花貝学気九休玉金空月犬見五口校左三山子四糸字耳七車手十出女小上森人水正生青夕石赤千川先早草足村大男竹中虫町天田土二日入年白八百文木本名目立力林六".EnumerateRunes().Select(r => r.ToString()).ToList();
        Assert.Equal(80, letters.Count);
        var list = GradeTileRules.setupKanjiPosList(letters, 9);
        Assert.Equal(81, list.Count);
        var hashes = list.Take(80).Select(l => MD5.HashData(Encoding.UTF8.GetBytes(l)).Sum(b => b)).ToList();
        Assert.Equal(hashes.Order(), hashes);
        // The 81st tile repeats the first kanji of the hashed order.
        Assert.Equal(list[0], list[80]);
        // Equal hashes keep table order (a stable sort).
        for (var i = 1; i < 80; i++)
            if (hashes[i] == hashes[i - 1]) Assert.True(letters.IndexOf(list[i - 1]) < letters.IndexOf(list[i]));
    }

    [Theory]
    // letter "火": mastered, half-mastered, named in just-mastered, named in just-half-mastered
    [InlineData(true, true, "", "", TileStartState.Removed)]
    [InlineData(true, true, "火", "", TileStartState.LetterBaseRemoved)]
    [InlineData(true, true, "火", "火", TileStartState.LetterBaseRemoved)]
    [InlineData(false, true, "", "", TileStartState.LetterBaseRemoved)]
    [InlineData(false, true, "", "火", TileStartState.Whole)]
    [InlineData(false, false, "", "", TileStartState.Whole)]
    public void TilesStartByWhatWasMasteredBeforeThisCourse(bool mastered, bool half, string just_mastered, string just_half, TileStartState expected) =>
        Assert.Equal(expected, GradeTileRules.StartState("火", mastered, half, just_mastered, just_half));

    static Grade gradeOf(string letter) => letter switch { "川" or "山" => Grade.First, "海" => Grade.Second, _ => Grade.OverSeven };

    [Theory]
    [InlineData("川で遊ぶ。", "川", true)]
    [InlineData("川で遊ぶ。", "", false)]
    [InlineData("山と川。", "川", false)]
    // No kanji of the grade at all: nothing to master, so the sentence opens.
    [InlineData("海にいく。", "", true)]
    public void ASentenceOpensOnlyWhenItsKanjiOfTheGradeAreMastered(string sentence, string mastered, bool enabled) =>
        Assert.Equal(enabled, ExampleSentenceButton.IsEnabledFor(sentence, Grade.First, gradeOf, mastered.Contains));

    [Fact]
    public void SentenceMarkupColoursOnlyTheGradesKanji()
    {
        Assert.Equal("<b><Color=blue>川</color></b>と<b><Color=red>山</color></b>と海",
            ExampleSentenceButton.Markup("川と山と海", Grade.First, gradeOf, l => l == "川"));
    }

    [Theory]
    // The dialog covering the screen at 1:1, and a dialog laid out at half the screen's pixels.
    [InlineData(0, 0, 720, 1280, 40, 100, 680, 800, 720, 1280, 40, 100, 640, 700)]
    [InlineData(0, 0, 360, 640, 20, 50, 340, 400, 720, 1280, 40, 100, 640, 700)]
    [InlineData(10, 0, 370, 640, 30, 50, 350, 400, 720, 1280, 40, 100, 640, 700)]
    public void TheCaptureRectangleIsTheCaptureBaseScaledToTheScreen(float dl, float dt, float dr, float db, float cl, float ct, float cr, float cb, int sw, int sh, int x, int y, int w, int h)
    {
        var rect = ShareImageLoader.CaptureRect(new SKRect(dl, dt, dr, db), new SKRect(cl, ct, cr, cb), sw, sh);
        Assert.Equal(SKRectI.Create(x, y, w, h), rect);
    }
}
