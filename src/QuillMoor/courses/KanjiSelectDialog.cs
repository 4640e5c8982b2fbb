/*
 * Lets the player choose kanji from a grade's grid and keeps the choice as one string in picking
 * order. Setup has to run before the dialog is opened: it loads the earlier letters, the limit and
 * the rows, and wires the buttons. A press goes from a KanjiSelectButton to OnKanjiButtonPressed,
 * which edits the string and then refreshes the visible buttons from it. The opener reads the
 * outcome through GetSelectedKanjis once the dialog has closed.
 */
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Courses;

/// <summary>
/// The grade's kanji in a scrolling grid to pick a course from: up to five, in picking order.
/// OK keeps the picks, cancel puts back what the text field held when the picker opened.
/// </summary>
public sealed class KanjiSelectDialog : Dialog, IListViewDataSource
{
    public const float RowHeight = 150;

    public readonly PushButton OkButton;
    public readonly PushButton CancelButton;
    public readonly UiListView Grid;
    /// <summary>
    /// The single source of the selection; the buttons' IsSelected and the picked text are copies
    /// refreshed from it.
    /// </summary>
    public string selectedKanjis = "";
    public string selectedKanjiBackup = "";
    /// <summary>
    /// Zero until Setup, which makes isMoreKanjiSelectable false.
    /// </summary>
    public int maxSelectableLetters;
    readonly UiLabel pickedText;
    readonly List<KanjiSelectButtonRowScrollerData> rows = new();
    readonly Template<KanjiSelectButtonRow> rowTemplate = new(() => new KanjiSelectButtonRow(CourseLooks.KanjiButtonsPerRow));

    public KanjiSelectDialog() : base("KanjiSelectDialog", new Vector2(ShellLooks.DialogCardWidth, 1060))
    {
        var titleArea = Card.AddChild(new UiRect("TitleArea") { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(-60, 70), AnchoredPosition = new Vector2(0, -30) });
        var title = titleArea.AddChild(new UiLabel("Title") { FontSize = 40, Color = ShellLooks.Ink, Bold = true });
        title.AddChild(TextTranslator.For(title, "KANJI_SELECT_TITLE"));

        var picked = Card.AddChild(new UiRect("Picked") { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(460, 96), AnchoredPosition = new Vector2(0, -110) });
        picked.AddChild(new UiPanel("PickedPaper") { Color = ShellLooks.Card, CornerRadius = 24, OutlineColor = CourseLooks.MyCourseFrame, OutlineWidth = 5 });
        pickedText = picked.AddChild(new UiLabel("PickedText") { FontSize = 60, Color = CourseLooks.MyCourseLetter });

        var gridArea = Card.AddChild(new UiRect("GridArea"));
        gridArea.StretchToParent(28, 170, 28, 226);
        gridArea.AddChild(new UiPanel("GridPaper") { Color = CourseLooks.GridBackground, CornerRadius = 28 });
        // The list may query this source right away: rows is initialised before the constructor
        // body runs, so it reports no cells until Setup fills it.
        Grid = gridArea.AddChild(new UiListView("KanjiGrid") { DataSource = this, Padding = new ListPadding(6, 6, 8, 8) });
        Grid.StretchToParent();

        OkButton = DialogButtons.Add(Card, "OkButton", "OK", ShellLooks.YesFace);
        CancelButton = DialogButtons.Add(Card, "CancelButton", "CANCEL", ShellLooks.NoFace);
        DialogButtons.LayOut(OkButton, CancelButton);
    }

    public void Setup(Grade grade, string already_input_letters)
    {
        selectedKanjis = "";
        selectedKanjiBackup = already_input_letters;
        foreach (var letter in CourseCatalog.Letters(already_input_letters)) AddToSelectedKanjis(letter);
        // OK has nothing to store, because each press has already changed selectedKanjis.
        OkButton.OnClickedHandler = Close;
        CancelButton.OnClickedHandler = () =>
        {
            // Restored before Close, since the opener's closed handler reads the selection.
            selectedKanjis = selectedKanjiBackup;
            Close();
        };
        // Must precede the reload, as binding a button asks isMoreKanjiSelectable, which compares
        // against this limit.
        maxSelectableLetters = ParamTable.Instance.NumLettersInNormalCourse;
        rows.Clear();
        // At 4 per row, 10 letters fill (10 + 3) / 4 = 3 rows and one hidden row follows, making
        // 4. A grade without letters still yields one hidden row.
        rows.AddRange(KanjiSelectButtonRowScrollerData.BuildRows(CourseCatalog.Letters(KanjiGradeManager.Instance.GetAllLettersInGrade(grade)), CourseLooks.KanjiButtonsPerRow, this));
        Grid.ReloadData();
        onSelectionChanged();
    }

    public int GetNumberOfCells(UiListView list) => rows.Count;
    public float GetCellViewSize(UiListView list, int dataIndex) => RowHeight;

    public UiRect GetCellView(UiListView list, int dataIndex, int cellIndex)
    {
        var row = list.GetCellView(rowTemplate);
        // Binding reads the current selection, so a row scrolled into view is up to date even
        // though onSelectionChanged skipped it while it was out of sight.
        row.SetUp(rows[dataIndex]);
        return row;
    }

    public void OnKanjiButtonPressed(KanjiSelectButton button)
    {
        // IsSelected still holds the state from before the press, so it tells whether to give the
        // kanji back or pick it.
        if (button.IsSelected) DeleteFromSelectedKanjis(button.kanji);
        else AddToSelectedKanjis(button.kanji);
        onSelectionChanged();
    }

    void onSelectionChanged()
    {
        // An empty selection cannot be confirmed; cancel remains the way out.
        if (selectedKanjis.Length > 0) OkButton.EnableInteraction();
        else OkButton.DisableInteraction();
        pickedText.Text = selectedKanjis;
        foreach (var row in Grid.VisibleCells.Values.OfType<KanjiSelectButtonRow>())
            foreach (var button in row.Buttons) button.RefreshSelection();
    }

    /// <summary>
    /// Appends at the end, which gives the picking order. The limit is not checked here: it is kept
    /// by disabling unpicked buttons once it is reached.
    /// </summary>
    public void AddToSelectedKanjis(string kanji)
    {
        if (IsKanjiSeleted(kanji)) Log.Error("Kanji is already there:" + kanji);
        selectedKanjis += kanji;
    }

    public void DeleteFromSelectedKanjis(string kanji)
    {
        if (!IsKanjiSeleted(kanji))
        {
            Log.Error("Kanji is not there:" + kanji + ", selected:" + selectedKanjis);
            return;
        }
        // The other letters keep their order: 山川木 without 川 becomes 山木, and picking 川 again puts
        // it last.
        selectedKanjis = selectedKanjis.Replace(kanji, "", StringComparison.Ordinal);
    }

    /// <summary>
    /// The length check is needed because Contains is true for an empty string, which would mark an
    /// empty place as picked.
    /// </summary>
    public bool IsKanjiSeleted(string kanji) => kanji.Length > 0 && selectedKanjis.Contains(kanji, StringComparison.Ordinal);
    /// <summary>
    /// Counts letters as CourseCatalog.Letters splits them, the same split that fills the grid,
    /// instead of the string's length in UTF-16 units.
    /// </summary>
    public bool isMoreKanjiSelectable() => CourseCatalog.Letters(selectedKanjis).Count < maxSelectableLetters;
    public string GetSelectedKanjis() => selectedKanjis;
}
