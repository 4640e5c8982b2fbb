using System.Globalization;
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Sound;

namespace QuillMoor.Home;

/// <summary>
/// Today's letters against the daily goal and the run of days, on a pill under the title. When the
/// goal is first met on a day it turns gold, hops and chimes. Nothing here ever takes stars away.
/// </summary>
public sealed class DailyGoalBadge : UiRect
{
    readonly UiPanel pill;
    public readonly UiLabel Text;
    public bool IsGoalMet { get; private set; }

    public DailyGoalBadge() : base("DailyGoalBadge")
    {
        SizeDelta = new Vector2(600, 48);
        pill = AddChild(new UiPanel("GoalPill") { Color = ShellLooks.Card, CornerRadius = 24, OutlineColor = ShellLooks.CardEdge, OutlineWidth = 3 });
        var area = AddChild(new UiRect("GoalTextArea"));
        area.StretchToParent(20, 0, 20, 0);
        Text = area.AddChild(new UiLabel("GoalText") { FontSize = 28, Color = ShellLooks.Ink, Bold = true });
    }

    /// <summary>Reads the active player's figures; celebrates when the goal was met since the last look.</summary>
    public void Refresh(SettingManager settings)
    {
        var player = settings.GetActivePlayer();
        var menu = MenuStringManager.Instance;
        int letters = settings.GetLettersToday(player), goal = settings.GetDailyGoal(player), streak = settings.GetStreak(player);
        IsGoalMet = letters >= goal;
        var today = menu.GetString(IsGoalMet ? "GOAL_MET" : "GOAL_TODAY")
            .Replace("{0}", letters.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", goal.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Text.Text = streak > 1 ? today + "  ·  " + menu.GetString("STREAK_DAYS").Replace("{0}", streak.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) : today;
        pill.Color = IsGoalMet ? ShellLooks.StarGold : ShellLooks.Card;
        if (settings.TakeGoalCelebration()) celebrate();
    }

    void celebrate()
    {
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.CorrectMiddle);
        StartTransition(0.8f, false, f => SetUniformScale(1 + 0.25f * MathF.Sin(MathF.PI * f) * (1 - 0.5f * f)), () => SetUniformScale(1));
    }
}
