/*
 * Turns the current player's star counts into a flat list of header, row and footer items and
 * serves it to a scrolling list as its data source. init builds the widgets and dialogs and then
 * runs reLoadCards, which refills scrollerData and the per-grade tables before telling the list to
 * reload. The same rebuild runs when card records have changed as the panel is showing, and when
 * the width fits another number of cards per row. List indices are positions in scrollerData, so
 * the jump table and the cells hold only until the next rebuild. IsBusy gates the closing of the
 * detail card and the reward picture.
 */
using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Looks;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Collection;

/// <summary>
/// The collected kanji cards, grade by grade: every kanji with at least one star is a card. A
/// card opens its detail; a detail's example sentence opens its reward picture once mastered.
/// </summary>
public sealed class CardViewerPanel() : Panel("CardViewerPanel"), IListViewDataSource, IRewardPictureHost
{
    public const float HeaderCellSize = 90;
    public const float RowCellSize = 170;
    public const float FooterCellSize = 120;
    public readonly List<ScrollerData> scrollerData = new();
    /// <summary>
    /// Maps a grade to the index of its header item in scrollerData. A grade without a collected
    /// card has no key, which is how JumpToGrade knows to do nothing.
    /// </summary>
    public readonly Dictionary<Grade, int> gradeCaptionIndexTable = new();
    public readonly Dictionary<Grade, int> numCardsInGrade = new();
    public readonly List<PushButton> gotoGradeButtons = new();
    public CollectedCard? currentCollectedCard;
    /// <summary>
    /// Starts true and is cleared by onPanelShown. HideKanjiDetailCard sets it, and
    /// ShowCollectedCard clears it once the card is back; while it is true, both hide methods
    /// return without closing anything.
    /// </summary>
    public bool IsBusy { get; set; } = true;
    public UiListView Scroller { get; private set; } = null!;
    /// <summary>Cards in each row: five in the portrait layout, more as the window widens.</summary>
    public int CardsPerRow { get; private set; } = MyCellViewRow.RowSize;
    UiRect gradeJumps = null!;
    public KanjiDetailCard KanjiDetailCard { get; private set; } = null!;
    public RewardImageLoader RewardImage { get; private set; } = null!;
    UiPanel zoomShade = null!;
    /// <summary>Said while no card has been collected, so the empty page tells the child how to fill it.</summary>
    public UiLabel EmptyNote { get; private set; } = null!;
    readonly Template<MyCellViewHeader> headerTemplate = new(() => new MyCellViewHeader());
    readonly Template<MyCellViewRow> rowTemplate = new(() => new MyCellViewRow());
    readonly Template<CellViewFooter> footerTemplate = new(() => new CellViewFooter());

    protected override void init()
    {
        AddBackdrop(ShellLooks.Paper);
        AddHeader("COLLECTION");
        gradeJumps = AddChild(new UiRect("GradeButtons") { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(0, -HeaderHeight - 10), SizeDelta = new Vector2(700, 80) });
        for (var g = 1; g <= 6; g++)
        {
            // Declared inside the loop so that each click handler captures its own grade.
            var grade = ParamTable.IntToGrade(g);
            var button = gradeJumps.AddChild(PushButton.Create($"GotoGradeButton{g}", ParamTable.GradeToKey(grade), ShellLooks.GradeFaces[(g - 1) % ShellLooks.GradeFaces.Length], new Vector2(108, 72), fontSize: GradeJumpFontSize));
            button.OnClickedHandler = () => JumpToGrade(grade);
            gotoGradeButtons.Add(button);
        }
        Scroller = AddChild(new UiListView("CardScroller") { DataSource = this, Spacing = 10, Padding = new ListPadding(0, 0, 10, 10), ClipsChildren = true });
        Scroller.StretchToParent(0, 0, 0, HeaderHeight + 100);
        var note = AddChild(new UiRect("EmptyNoteArea") { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), SizeDelta = new Vector2(560, 300), AnchoredPosition = new Vector2(0, -HeaderHeight - 320) });
        EmptyNote = note.AddChild(new UiLabel("EmptyNote") { FontSize = 34, Color = ShellLooks.Ink, WrapWidth = 560 });
        EmptyNote.AddChild(TextTranslator.For(EmptyNote, "COLLECTION_EMPTY"));
        zoomShade = AddChild(new UiPanel("ZoomShade") { Color = new SKColor(0, 0, 0, 0x60) });
        zoomShade.SetActive(false);
        KanjiDetailCard = Manager.AddDialog(new KanjiDetailCard { Viewer = this });
        RewardImage = Manager.AddDialog(new RewardImageLoader { CardViewer = this, IsCardViewerMode = true });
        // Comes last because the rebuild enables or disables the grade buttons, toggles the empty
        // note and reloads the list, all of which must exist by now.
        reLoadCards();
    }

    const float GradeJumpFontSize = 34;
    /// <summary>Narrower than this, a grade button's caption would have to shrink: the buttons go three a line.</summary>
    const float GradeJumpMinWidth = 170;
    const float GradeJumpLineHeight = 84;

    /// <summary>
    /// No real row width is negative, so the first OnUpdate always lays the buttons out.
    /// </summary>
    float gradeButtonsWidth = -1;

    public IReadOnlyList<PushButton> GradeButtons => gotoGradeButtons;

    /// <summary>The six grade buttons in one line where each gets room for its caption at full size, else in two lines of three.</summary>
    void layOutGradeButtons(float rowWidth)
    {
        gradeButtonsWidth = rowWidth;
        // Six fit from a row width of 1164, since 1164 / 6 - 24 = 170. With a pitch of 132 that
        // means nine cards per row (1188); eight (1056) still gives two lines of three.
        var perLine = rowWidth / 6 - 24 >= GradeJumpMinWidth ? 6 : 3;
        var lines = 6 / perLine;
        gradeJumps.SizeDelta = new Vector2(rowWidth, lines * GradeJumpLineHeight);
        for (var i = 0; i < gotoGradeButtons.Count; i++)
        {
            var button = gotoGradeButtons[i];
            button.SizeDelta = new Vector2(rowWidth / perLine - 24, GradeJumpLineHeight - 12);
            button.AnchorMin = button.AnchorMax = new Vector2((i % perLine + 0.5f) / perLine, 1 - (i / perLine + 0.5f) / lines);
        }
        // The list starts below the button lines, so its top inset must follow their number: the
        // 20 covers the 10 above the buttons and 10 below them.
        Scroller.StretchToParent(0, 0, 0, HeaderHeight + 20 + lines * GradeJumpLineHeight);
    }

    /// <summary>
    /// The grade buttons span the card rows (wider rows, larger buttons), and a width that fits
    /// another number of cards per row lays the cards out again.
    /// </summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        var perRow = MyCellViewRow.CardsPerRowFor(Size.X);
        // Five cards span only 660 units, so the floor of 700 applies there; from six cards (792)
        // the cards set the width.
        var rowWidth = MathF.Max(perRow * MyCellViewRow.CardPitch, 700);
        if (gradeButtonsWidth != rowWidth) layOutGradeButtons(rowWidth);
        if (perRow == CardsPerRow) return;
        // Must be set before the rebuild: loadCardsInGrade cuts rows at this count, and each row
        // cell reads it to decide how many cards to hold.
        CardsPerRow = perRow;
        reLoadCards();
    }

    protected override void onPanelShowing()
    {
        base.onPanelShowing();
        if (SettingManager.Instance.IsCardRecordRelatedDataUpdated)
        {
            SettingManager.Instance.IsCardRecordRelatedDataUpdated = false;
            reLoadCards();
        }
    }

    protected override void onPanelShown()
    {
        base.onPanelShown();
        IsBusy = false;
    }

    public void reLoadCards()
    {
        scrollerData.Clear();
        gradeCaptionIndexTable.Clear();
        for (var g = 1; g <= 6; g++)
        {
            var grade = ParamTable.IntToGrade(g);
            numCardsInGrade[grade] = 0;
            var any = isAnyCardAcquiredInGrade(grade);
            if (g - 1 < gotoGradeButtons.Count)
            {
                if (any) gotoGradeButtons[g - 1].EnableInteraction();
                else gotoGradeButtons[g - 1].DisableInteraction();
            }
            if (!any) continue;
            // Taken before the header is added, so the count equals the index the header is about
            // to get.
            gradeCaptionIndexTable[grade] = scrollerData.Count;
            scrollerData.Add(new HeaderScrollerData(grade));
            loadCardsInGrade(grade);
        }
        scrollerData.Add(new FooterScrollerData());
        // Switches the area around the label, not the label alone. An empty index table means that
        // no grade had a card.
        EmptyNote?.Parent!.SetActive(gradeCaptionIndexTable.Count == 0);
        Scroller?.ReloadData();
    }

    /// <summary>
    /// Splits by rune, not by char, so a kanji stored as a surrogate pair stays one letter.
    /// </summary>
    static IEnumerable<string> lettersOf(Grade grade) => KanjiGradeManager.Instance.GetAllLettersInGrade(grade).EnumerateRunes().Select(r => r.ToString());

    public bool isAnyCardAcquiredInGrade(Grade grade) => lettersOf(grade).Any(l => SettingManager.Instance.GetCurrentPlayersNumKanjiStars(l) > 0);

    public void loadCardsInGrade(Grade grade)
    {
        var pending = "";
        var collected = 0;
        foreach (var letter in lettersOf(grade))
        {
            if (SettingManager.Instance.GetCurrentPlayersNumKanjiStars(letter) <= 0) continue;
            pending += letter;
            collected++;
            // Counts runes because pending.Length would count a surrogate pair twice and end the
            // row early.
            if (pending.EnumerateRunes().Count() == CardsPerRow)
            {
                scrollerData.Add(new RowScrollerData(grade, pending));
                pending = "";
            }
        }
        // Adds the short last row: twelve cards at five per row give rows of 5, 5 and 2, and the
        // row cell turns the three spare places into invisible fillers.
        if (pending.Length > 0) scrollerData.Add(new RowScrollerData(grade, pending));
        numCardsInGrade[grade] = collected;
    }

    public void JumpToGrade(Grade grade)
    {
        if (gradeCaptionIndexTable.TryGetValue(grade, out var index)) Scroller.JumpToDataIndex(index, 0, 0, Ease.InOutSine, 0.3f);
    }

    public void SetCurrentCard(CollectedCard card)
    {
        currentCollectedCard = card;
        zoomShade.SetActive(true);
        zoomShade.SetAsLastSibling();
    }

    public void ClearCurrentCard()
    {
        currentCollectedCard = null;
        zoomShade.SetActive(false);
    }

    public void SetupKanjiDetailCard(string letter) => KanjiDetailCard.Setup(letter);

    public void ShowKanjiDetailCard() => KanjiDetailCard.Open();

    public void HideKanjiDetailCard()
    {
        if (IsBusy) return;
        IsBusy = true;
        KanjiDetailCard.Close();
    }

    public void ShowCollectedCard(Action on_card_shown_handler)
    {
        if (currentCollectedCard == null)
        {
            IsBusy = false;
            on_card_shown_handler();
            return;
        }
        // Assigned before SlideIn starts, so the handler is in place whenever the card reports
        // that it is shown. IsBusy is cleared first, so the caller's handler may already close or
        // open things.
        currentCollectedCard.OnCardShownHandler = () =>
        {
            IsBusy = false;
            on_card_shown_handler();
        };
        currentCollectedCard.SlideIn();
    }

    public void ShowRewardImage(QuestionEntry question_entry)
    {
        if (RewardImage.ActiveSelf) return;
        RewardImage.LoadRewardImage(question_entry);
        // Drops any close handler still set on the dialog, so closing this picture does not run
        // it.
        RewardImage.OnDialogClosedHandler = null;
        RewardImage.IsCardViewerMode = true;
        RewardImage.Open();
    }

    public void HideRewardImage()
    {
        if (!IsBusy) RewardImage.Close();
    }

    public int GetNumberOfCells(UiListView list) => scrollerData.Count;

    public float GetCellViewSize(UiListView list, int dataIndex) => scrollerData[dataIndex] switch
    {
        HeaderScrollerData => HeaderCellSize,
        RowScrollerData => RowCellSize,
        _ => FooterCellSize,
    };

    public UiRect GetCellView(UiListView list, int dataIndex, int cellIndex)
    {
        var data = scrollerData[dataIndex];
        MyCellView view = data switch
        {
            HeaderScrollerData => list.GetCellView(headerTemplate),
            RowScrollerData => list.GetCellView(rowTemplate),
            _ => list.GetCellView(footerTemplate),
        };
        // Runs for every cell handed out, so a cell that showed another item before is filled
        // again from the current data.
        view.SetData(data, this);
        return view;
    }
}

/// <summary>The panel manager's way to this panel, for the screens that lead to it.</summary>
public static class CardViewerPanelAccess
{
    extension(PanelManager manager)
    {
        // An extension property: each read asks the manager for the panel, and nothing is cached
        // here.
        public CardViewerPanel CardViewerPanel => manager.Get<CardViewerPanel>();
    }
}
