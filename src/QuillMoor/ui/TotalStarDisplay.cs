/*
 * Shows a number read from SettingManager. On creation it registers with TotalStarDisplayManager
 * and fills in the number, and on destruction it unregisters. In between, the label does not
 * follow the total by itself: UpdateDisplay or Wiggle must be called, which the manager does for
 * its registered displays.
 */
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;

namespace QuillMoor.Ui;

/// <summary>A counter of the active player's total stars: a star and the number beside it.</summary>
public sealed class TotalStarDisplay : UiRect
{
    readonly UiLabel count;
    readonly UiRect star;
    Transition? wiggle;

    public TotalStarDisplay(Vector2 size, float fontSize = 44) : base("TotalStarDisplay")
    {
        SizeDelta = size;
        AddChild(new UiPanel("Pill") { Color = ShellLooks.Card, CornerRadius = size.Y / 2, OutlineColor = ShellLooks.CardEdge, OutlineWidth = 4 });
        star = AddChild(new UiRect("StarIcon") { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f), SizeDelta = new Vector2(size.Y * 0.82f, size.Y * 0.82f), AnchoredPosition = new Vector2(size.Y * 0.14f, 0) });
        star.AddChild(new StarShape { Color = ShellLooks.StarGold });
        var text = AddChild(new UiRect("CountArea"));
        // At a height of 100 the star spans 14 to 96, so the number's area starts clear of it at
        // 100.
        text.StretchToParent(size.Y, 0, size.Y * 0.3f, 0);
        count = text.AddChild(new UiLabel("Count") { FontSize = fontSize, Color = ShellLooks.Ink, Bold = true });
    }

    public string Text => count.Text;

    protected override void OnCreate()
    {
        TotalStarDisplayManager.Instance.Register(this);
        UpdateDisplay();
    }

    protected override void OnDestroyed() => TotalStarDisplayManager.Instance.Unregister(this);

    public void UpdateDisplay() => count.Text = SettingManager.Instance.GetTotalStars().ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The new total, with a little hop of the star and the number.</summary>
    public void Wiggle()
    {
        UpdateDisplay();
        // A hop still running would write the same scales and rotation, so it is stopped first.
        wiggle?.Cancel();
        wiggle = StartTransition(0.45f, false, f =>
        {
            var bump = MathF.Sin(f * MathF.PI);
            star.SetUniformScale(1 + 0.35f * bump);
            // Three shrinking swings, about 15, -9 and 3 degrees at f = 1/6, 1/2 and 5/6, ending
            // at 0 as the scales return to 1.
            star.LocalRotation = 18 * MathF.Sin(f * MathF.PI * 3) * (1 - f);
            count.Rect!.SetUniformScale(1 + 0.15f * bump);
        });
    }
}
