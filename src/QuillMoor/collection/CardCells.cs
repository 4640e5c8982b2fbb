using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Looks;
using QuillMoor.Progress;

namespace QuillMoor.Collection;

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
    /// <summary>Cards in a row of the portrait layout; a wider window fits more, up to the most.</summary>
    public const int RowSize = 5;
    public const int MostCardsPerRow = 12;
    /// <summary>From one card's centre to the next.</summary>
    public const float CardPitch = 132;
    public readonly List<CollectedCard> Cards = new();

    public MyCellViewRow() : base("MyCellViewRow") { }

    /// <summary>How many cards fit side by side in a list this wide.</summary>
    public static int CardsPerRowFor(float width) => Math.Clamp((int)((width - 80) / CardPitch), RowSize, MostCardsPerRow);

    public override void SetData(ScrollerData data, CardViewerPanel viewer)
    {
        fitCardCount(viewer.CardsPerRow);
        var letters = data is RowScrollerData row ? row.kanjiLetters.EnumerateRunes().Select(r => r.ToString()).ToList() : [];
        for (var i = 0; i < Cards.Count; i++)
        {
            Cards[i].Viewer = viewer;
            var filler = i >= letters.Count;
            Cards[i].SetAsInvisibleFiller(filler);
            if (!filler) Cards[i].SetKanjiLetter(letters[i]);
        }
    }

    /// <summary>The row holds as many cards as the list's rows have, centred.</summary>
    void fitCardCount(int count)
    {
        if (Cards.Count == count) return;
        while (Cards.Count > count)
        {
            Cards[^1].Destroy();
            Cards.RemoveAt(Cards.Count - 1);
        }
        while (Cards.Count < count) Cards.Add(AddChild(new CollectedCard()));
        for (var i = 0; i < count; i++) Cards[i].AnchoredPosition = new Vector2((i - (count - 1) / 2f) * CardPitch, 0);
    }
}

public sealed class CellViewFooter : MyCellView
{
    public CellViewFooter() : base("CellViewFooter") { }

    public override void SetData(ScrollerData data, CardViewerPanel viewer) { }
}
