using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Play;

/// <summary>
/// One pen of the pen shop: its icon, greyed while the player may not use it, with its price in
/// stars until bought and a trade badge once the player can afford it.
/// </summary>
public sealed class PenButton : PushButton
{
    public const float ButtonSize = 150;
    static readonly SKColor lockedTint = new(128, 128, 128);

    public int PenIndex;
    public PenTypeEntry PenTypeEntry = new();
    public PenSelectDialog Dialog = null!;
    /// <summary>The ring around the pen nearest the centre.</summary>
    public UiRect FocusImage { get; }
    public float buttonWidth;
    /// <summary>The active player may write with the pen.</summary>
    public bool IsEnabled;
    public UiLabel PriceText { get; private set; } = null!;
    public UiRect StarImage { get; private set; } = null!;
    public UiRect PayIconImage { get; private set; } = null!;

    // The focus glow is made first, so that it lies behind the button's face.
    PenButton() : base("PenButton")
    {
        FocusImage = AddChild(new UiRect("FocusImage"));
        FocusImage.StretchToParent(-14, -14, -14, -14);
        FocusImage.AddChild(new UiPanel("FocusGlow") { Color = ShellLooks.Accent.WithAlpha(0x80), CornerRadius = ButtonSize * 0.38f });
    }

    public static PenButton Create()
    {
        var button = Create(new PenButton(), "", SettingPanelLooks.ValueFace, new Vector2(ButtonSize, ButtonSize), is3d: true);
        var iconArea = button.Contents!.AddChild(new UiRect("IconArea"));
        iconArea.StretchToParent(14, 14, 14, 14);
        button.Icon = iconArea.AddChild(new UiImage("PenIcon") { PreserveAspect = true });
        var price = button.AddChild(new UiRect("Price") { AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(ButtonSize, 44), AnchoredPosition = new Vector2(0, -6) });
        button.StarImage = price.AddChild(new UiRect("StarImage") { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(0, 0.5f), SizeDelta = new Vector2(40, 40), AnchoredPosition = new Vector2(38, 0) });
        button.StarImage.AddChild(new StarShape { Color = ShellLooks.StarGold });
        var priceArea = price.AddChild(new UiRect("PriceArea"));
        priceArea.StretchToParent(60, 0, 10, 0);
        button.PriceText = priceArea.AddChild(new UiLabel("PriceText") { FontSize = 34, Color = ShellLooks.Ink, Bold = true, HorizontalAlign = HorizontalAlign.Left });
        button.PayIconImage = button.AddChild(new UiRect("PayIconImage") { AnchorMin = Vector2.One, AnchorMax = Vector2.One, SizeDelta = new Vector2(96, 44), AnchoredPosition = new Vector2(-20, -6) });
        button.PayIconImage.AddChild(new UiPanel("PayBadge") { Color = ShellLooks.Accent, CornerRadius = 22 });
        var payLabel = button.PayIconImage.AddChild(new UiLabel("PayText") { FontSize = 22, Color = SKColors.White, Bold = true });
        payLabel.AddChild(TextTranslator.For(payLabel, "TRADE"));
        return button;
    }

    /// <summary>Takes a pen of the list and shows it.</summary>
    public void SetPen(PenSelectDialog dialog, int penIndex, PenTypeEntry entry)
    {
        Dialog = dialog;
        PenIndex = penIndex;
        PenTypeEntry = entry;
        UpdateAll();
    }

    /// <summary>Whether the pen may be used, its tint, its price and badge, and its icon.</summary>
    public void UpdateAll()
    {
        var purchase = Dialog.Purchase;
        IsEnabled = purchase.IsEnabled(PenTypeEntry);
        var priced = PenTypeEntry.Price > 0 && !IsEnabled;
        Icon!.Color = IsEnabled ? SKColors.White : lockedTint;
        PriceText.Text = priced ? PenTypeEntry.Price.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        StarImage.SetActive(priced);
        PayIconImage.SetActive(purchase.ShowsPayIcon(PenTypeEntry));
        Icon.Image = TextureCache.Default.Get(PenManager.Instance.GetPenIconSprite(PenTypeEntry));
    }

    public void ShowPenFocus(bool focused) => FocusImage.SetActive(focused);

    protected override void OnClicked()
    {
        base.OnClicked();
        Dialog.OnPenButtonTapped(this);
    }
}
