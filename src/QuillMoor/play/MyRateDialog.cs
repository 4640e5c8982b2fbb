/*
 * Asks for a rating and hands the answer to whichever handler the owner has set. The constructor
 * builds the stars and both buttons, with Yes disabled. A tap goes through OnStarClicked, which
 * stores the choice, repaints the row and enables Yes; Yes then picks the good or bad handler,
 * logs the count and closes.
 */
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Services;
using QuillMoor.Sound;
using QuillMoor.Ui;

namespace QuillMoor.Play;

/// <summary>
/// Five stars to tap and a Yes button that waits for one: four or five stars count as good, fewer
/// as bad. Later closes without an answer.
/// </summary>
public sealed class MyRateDialog : Dialog
{
    const int StarCount = 5;
    const float StarSize = 92;
    static readonly SKColorPair dim = new(new(0xE8, 0xDE, 0xCF), new(0xC8, 0xB8, 0xA4));

    public readonly PushButton YesButton;
    public readonly PushButton LaterButton;
    public readonly IReadOnlyList<UiButton> StarButtons;
    readonly List<StarShape> stars = new();
    /// <summary>
    /// 0 until a star is tapped, then 1 to StarCount.
    /// </summary>
    int selectedStarId;

    public Action? OnGoodStarClickedHandler;
    public Action? OnBadStarClickedHandler;
    public Action? OnLaterButtonSelectedHandler;

    public int SelectedStars => selectedStarId;

    public MyRateDialog() : base(nameof(MyRateDialog), new Vector2(ShellLooks.DialogCardWidth, 560))
    {
        var message = AddMessage(bottomInset: 300);
        message.AddChild(TextTranslator.For(message, "RATE_THIS_APP_QUESTION"));
        var buttons = new List<UiButton>();
        for (var i = 0; i < StarCount; i++)
        {
            // A fresh variable in each pass, so each click handler keeps its own number; capturing
            // i would give all of them its final value, 5.
            var k = i + 1;
            // The row is centred on the third star: steps of 92 + 12 = 104 put the centres at x =
            // -208, -104, 0, 104 and 208.
            var button = Card.AddChild(new UiButton($"Star{k}")
            {
                SizeDelta = new Vector2(StarSize, StarSize),
                AnchoredPosition = new Vector2((i - (StarCount - 1) / 2f) * (StarSize + 12), -30),
            });
            var star = button.AddChild(new StarShape());
            button.TargetGraphic = star;
            button.ClickHandler = () => OnStarClicked(k);
            stars.Add(star);
            buttons.Add(button);
        }
        StarButtons = buttons;
        YesButton = DialogButtons.Add(Card, "YesButton", "YES", ShellLooks.YesFace);
        LaterButton = DialogButtons.Add(Card, "LaterButton", "LATER", ShellLooks.LaterFace);
        DialogButtons.LayOut(YesButton, LaterButton);
        YesButton.OnClickedHandler = OnYesClicked;
        LaterButton.OnClickedHandler = OnLaterClicked;
        showStars(0);
        YesButton.DisableInteraction();
    }

    /// <summary>Lights stars 1 to k and lets Yes be pressed.</summary>
    public void OnStarClicked(int k)
    {
        // The method is public, so k is held in range: 0 becomes 1 and 9 becomes 5.
        selectedStarId = Math.Clamp(k, 1, StarCount);
        showStars(selectedStarId);
        YesButton.EnableInteraction();
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Click2);
    }

    /// <summary>
    /// Index i stands for star i + 1, so lit = 3 paints indexes 0 to 2 gold and 3 and 4 dim; 0 dims
    /// the whole row.
    /// </summary>
    void showStars(int lit)
    {
        for (var i = 0; i < stars.Count; i++)
        {
            stars[i].Color = i < lit ? ShellLooks.StarGold : dim.Fill;
            stars[i].Edge = i < lit ? ShellLooks.StarEdge : dim.Edge;
        }
    }

    void OnYesClicked()
    {
        // The handler runs before the log entry and Close, while the dialog is still open; an
        // unset handler is skipped.
        if (selectedStarId < 4) OnBadStarClickedHandler?.Invoke();
        else OnGoodStarClickedHandler?.Invoke();
        Analytics.LogEvent("app_rate", "stars", selectedStarId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Close();
    }

    /// <summary>
    /// Nothing is logged here, even if a star was tapped first.
    /// </summary>
    void OnLaterClicked()
    {
        OnLaterButtonSelectedHandler?.Invoke();
        Close();
    }

    readonly record struct SKColorPair(SkiaSharp.SKColor Fill, SkiaSharp.SKColor Edge);
}
