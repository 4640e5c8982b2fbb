/*
 * Shows a kanji on a paper card with a row of stars for the current player's progress. The
 * constructor builds the parts and fixes the number of stars from ParamTable; Setup then assigns
 * the letter, its colour and the tick, and ends in Refresh. Refresh reads the earned stars from
 * SettingManager by the stored letter, so it can be called alone when only the progress has
 * changed.
 */
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Courses;

/// <summary>One kanji of a course as a card shows it: the letter, its stars so far and, in results, a tick.</summary>
public sealed class KanjiInCourse : UiRect
{
    public string KanjiLetter = "";
    public readonly UiLabel KanjiText;
    public readonly UiRect CheckMark;
    public readonly List<StarShape> MasteredStars = new();

    public KanjiInCourse(string name = "KanjiInCourse") : base(name)
    {
        AddChild(new UiPanel("Paper") { Color = SKColors.White, CornerRadius = 18, OutlineColor = CourseLooks.BuiltInFrame, OutlineWidth = 4 });
        var letterArea = AddChild(new UiRect("LetterArea"));
        letterArea.StretchToParent(4, 4, 4, 4);
        KanjiText = letterArea.AddChild(new UiLabel("KanjiText") { FontSize = 76, Color = CourseLooks.BuiltInLetter });
        CheckMark = AddChild(new UiRect("CheckMark") { AnchorMin = Vector2.One, AnchorMax = Vector2.One, SizeDelta = new Vector2(48, 48), AnchoredPosition = new Vector2(-6, -6) });
        CheckMark.AddChild(new CheckMarkShape { Color = new SKColor(0xF0, 0x5A, 0x46) });

        // The stars hang below the letter's square, one row across its width.
        var stars = ParamTable.Instance.NumMaxMasteredStarsPerLetter;
        // Anchored to the card's bottom edge by its own top, the row lies outside the card: 8
        // units of gap plus 32 of height, so a layout has to leave 40 units free below.
        var row = AddChild(new UiRect("MasteredStars") { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, 32), AnchoredPosition = new Vector2(0, -8) });
        for (var i = 0; i < stars; i++)
        {
            // Each cell takes an equal share of the width: with 4 stars, cell 1 spans 0.25 to 0.5.
            // The float cast matters, as integer division would put the left edge of each cell at
            // 0.
            var cell = row.AddChild(new UiRect("StarCell") { AnchorMin = new Vector2((float)i / stars, 0), AnchorMax = new Vector2((float)(i + 1) / stars, 1) });
            MasteredStars.Add(cell.AddChild(new StarShape()));
        }
    }

    public string Kanji => KanjiLetter;
    public bool HasCheckMark => CheckMark.ActiveSelf;
    /// <summary>How many of the stars are lit.</summary>
    public int NumStarsOn { get; private set; }

    public void Setup(string kanji_letter, bool use_blue_letter, bool show_check_mark)
    {
        KanjiLetter = kanji_letter;
        KanjiText.Text = kanji_letter;
        KanjiText.Color = use_blue_letter ? CourseLooks.MyCourseLetter : CourseLooks.BuiltInLetter;
        CheckMark.SetActive(show_check_mark);
        // Needs KanjiLetter set above, because the star count is looked up by it.
        Refresh();
    }

    /// <summary>Lights as many stars as the kanji has earned.</summary>
    public void Refresh()
    {
        var lit = SettingManager.Instance.GetCurrentPlayersNumKanjiStars(KanjiLetter);
        // The stored count may exceed the stars drawn. With 3 stars, a count of 2 lights the first
        // two, while a count of 5 lights all three and NumStarsOn reports 3.
        NumStarsOn = Math.Min(lit, MasteredStars.Count);
        for (var i = 0; i < MasteredStars.Count; i++)
        {
            MasteredStars[i].Color = i < lit ? ShellLooks.StarGold : CourseLooks.UnlitStar;
            MasteredStars[i].Edge = i < lit ? ShellLooks.StarEdge : CourseLooks.UnlitStarEdge;
        }
    }
}
