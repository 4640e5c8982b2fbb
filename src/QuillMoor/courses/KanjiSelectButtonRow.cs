/*
 * Holds a fixed set of kanji buttons side by side, created once and bound by SetUp to whichever
 * data row the grid asks for.
 */
using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor.Courses;

/// <summary>One row view of the kanji picker.</summary>
public sealed class KanjiSelectButtonRow : UiRect
{
    public const float ButtonSize = 100;
    public readonly List<KanjiSelectButton> Buttons = new();

    public KanjiSelectButtonRow(int buttonsPerRow) : base("KanjiSelectButtonRow")
    {
        for (var b = 0; b < buttonsPerRow; b++)
        {
            // Centres each button in an equal share of the width: five per row gives 0.1, 0.3,
            // 0.5, 0.7 and 0.9.
            var anchor = new Vector2((b + 0.5f) / buttonsPerRow, 0.5f);
            var button = AddChild(KanjiSelectButton.Make(ButtonSize));
            button.AnchorMin = button.AnchorMax = anchor;
            Buttons.Add(button);
        }
    }

    public void SetUp(KanjiSelectButtonRowScrollerData row)
    {
        // The data row needs at least as many entries as there are buttons, or the index throws;
        // BuildRows pads short rows with hidden places.
        for (var b = 0; b < Buttons.Count; b++) Buttons[b].SetUp(row.KanjiSelectButtonParams[b]);
    }
}
