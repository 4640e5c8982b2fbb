using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor;

/// <summary>A cell of the card list, made again for whatever item it shows.</summary>
public abstract class MyCellView(string name) : UiRect(name)
{
    public abstract void SetData(ScrollerData data, CardViewerPanel viewer);
}

public sealed class MyCellViewHeader : MyCellView
{
    readonly UiLabel caption;

    public MyCellViewHeader() : base("MyCellViewHeader")
    {
        AddChild(new UiPanel("Band") { Color = ShellLooks.PaperDeep, CornerRadius = 20 });
        caption = AddChild(new UiLabel("Caption") { Color = ShellLooks.Ink, FontSize = 40, Bold = true });
    }

    public override void SetData(ScrollerData data, CardViewerPanel viewer)
    {
        if (data is HeaderScrollerData header) caption.Text = MenuStringManager.Instance.GetString(ParamTable.GradeToKey(header.grade));
    }
}

public sealed class MyCellViewRow : MyCellView
{
    public const int RowSize = 5;
    public readonly List<CollectedCard> Cards = new();

    public MyCellViewRow() : base("MyCellViewRow")
    {
        for (var i = 0; i < RowSize; i++)
        {
            var card = AddChild(new CollectedCard { AnchoredPosition = new Vector2((i - (RowSize - 1) / 2f) * 132, 0) });
            Cards.Add(card);
        }
    }

    public override void SetData(ScrollerData data, CardViewerPanel viewer)
    {
        var letters = data is RowScrollerData row ? row.kanjiLetters.EnumerateRunes().Select(r => r.ToString()).ToList() : [];
        for (var i = 0; i < Cards.Count; i++)
        {
            Cards[i].Viewer = viewer;
            var filler = i >= letters.Count;
            Cards[i].SetAsInvisibleFiller(filler);
            if (!filler) Cards[i].SetKanjiLetter(letters[i]);
        }
    }
}

public sealed class CellViewFooter : MyCellView
{
    public CellViewFooter() : base("CellViewFooter") { }

    public override void SetData(ScrollerData data, CardViewerPanel viewer) { }
}
