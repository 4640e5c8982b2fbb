using System.Globalization;
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Home;

/// <summary>A big 3D button of the main panel that opens the courses of its grade, with a bar of how many of its kanji are mastered.</summary>
public sealed class GradeSelectButton(Grade grade) : PushButton("GradeSelectButton_" + grade)
{
    public const string PROGRESS_KEY = "GRADE_PROGRESS";

    public readonly Grade SelectedGrade = grade;
    public UiLabel ProgressText { get; private set; } = null!;
    UiRect progressFill = null!;

    protected override void OnClicked()
    {
        base.OnClicked();
        PanelManager.Instance.MainPanel.OpenGrade(SelectedGrade);
    }

    /// <summary>Under the caption, right of the badge: the mastered count over the grade's kanji, and a bar of it.</summary>
    public void AddProgress(SKColor face)
    {
        Caption!.Rect!.StretchToParent(98, 68, 8, 4);
        var area = Contents!.AddChild(new UiRect("Progress"));
        area.StretchToParent(108, 16, 22, 100);
        var textArea = area.AddChild(new UiRect("ProgressTextArea") { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, 30) });
        ProgressText = textArea.AddChild(new UiLabel("ProgressText") { FontSize = 28, Color = ShellLooks.Ink, Bold = true });
        var track = area.AddChild(new UiRect("ProgressTrack") { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, 12) });
        track.AddChild(new UiPanel("ProgressTrackFace") { Color = ShellLooks.SideOf(face), CornerRadius = 6 });
        progressFill = track.AddChild(new UiRect("ProgressFill") { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1) });
        progressFill.AddChild(new UiPanel("ProgressFillFace") { Color = ShellLooks.Card, CornerRadius = 6 });
    }

    public void ShowProgress(GradeMastery mastery)
    {
        ProgressText.Text = MenuStringManager.Instance.GetString(PROGRESS_KEY)
            .Replace("{0}", mastery.Mastered.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", mastery.Total.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        progressFill.AnchorMax = new Vector2(mastery.Total == 0 ? 0 : (float)mastery.Mastered / mastery.Total, 1);
    }
}
