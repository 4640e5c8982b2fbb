using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Home;

/// <summary>
/// The daily bonus: a thank-you for coming back with the stars it gives. Once it has appeared the
/// stars go to the player and every star counter hops; it goes by itself after a few seconds.
/// </summary>
public sealed class DailyBonusDialog : Dialog, ISettingElement
{
    public const float DisplaySeconds = 3f;
    const string hideCall = "HideBonus";

    readonly UiLabel starLine;
    DailyBonus bonus;
    bool paid = true;

    public DailyBonusDialog() : base("DailyBonusDialog", new Vector2(ShellLooks.DialogCardWidth, 420))
    {
        AddMessage(bottomInset: 200, fontSize: 40);
        var star = Card.AddChild(new UiRect("BonusStar") { SizeDelta = new Vector2(120, 120), AnchoredPosition = new Vector2(-70, -100) });
        star.AddChild(new StarShape { Color = ShellLooks.StarGold });
        var line = Card.AddChild(new UiRect("StarLine") { SizeDelta = new Vector2(200, 100), AnchoredPosition = new Vector2(75, -100) });
        starLine = line.AddChild(new UiLabel("StarLineText") { FontSize = 64, Color = ShellLooks.Accent, Bold = true });
        Menu.RegisterToSettingElementList(this);
    }

    /// <summary>The message follows a change of language.</summary>
    public void SyncToSettings()
    {
        if (ActiveSelf) SetMessageText(bonus.Message(Menu));
    }

    public void Show(DailyBonus dailyBonus)
    {
        bonus = dailyBonus;
        SetMessageText(bonus.Message(Menu));
        starLine.Text = bonus.StarLine();
        paid = false;
        Open();
    }

    public override void OnDialogOpened()
    {
        base.OnDialogOpened();
        pay();
        Schedule(hideCall, DisplaySeconds, Close);
    }

    // Closed before it had fully appeared (back pressed at once): the stars are the child's all the same.
    public override void OnDialogClosed()
    {
        pay();
        base.OnDialogClosed();
    }

    void pay()
    {
        if (paid) return;
        paid = true;
        SettingManager.Instance.AddTotalStars(bonus.Stars);
        TotalStarDisplayManager.Instance.UpdateDisplayWithAnimation();
    }

    public override void Close()
    {
        CancelScheduled(hideCall);
        base.Close();
    }
}
