using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;

namespace QuillMoor.Ui;

/// <summary>
/// The settings screen's bottom bar: low and clear while the panel slides, raised on its plate once shown.
/// Compact (on a wide window, where height is short) it keeps only the room of its line of text.
/// </summary>
public sealed class BannerLayoutController : UiRect
{
    public readonly UiPanel BackgroundImage;
    public const float CompactHeightShare = 0.06f;
    bool isCompact, isRaised;

    /// <summary>The share of the panel's height the raised bar takes.</summary>
    public float RaisedHeightShare => isCompact ? CompactHeightShare : ParamTable.Instance.BannerBarHeightHigh;

    public void SetCompact(bool compact)
    {
        isCompact = compact;
        if (isRaised) RaiseAndOpaque();
        else LowerAndTransparent();
    }

    public BannerLayoutController() : base("BannerPlate")
    {
        AnchorMin = Vector2.Zero;
        Pivot = new Vector2(0.5f, 0);
        BackgroundImage = AddChild(new UiPanel("BannerBackground") { Color = ShellLooks.PaperDeep });
        LowerAndTransparent();
    }

    public void RaiseAndOpaque()
    {
        isRaised = true;
        setTop(RaisedHeightShare);
        BackgroundImage.SetActive(true);
    }

    public void LowerAndTransparent()
    {
        isRaised = false;
        setTop(isCompact ? CompactHeightShare : ParamTable.Instance.BannerBarHeightLow);
        BackgroundImage.SetActive(false);
    }

    void setTop(float heightShare)
    {
        AnchorMax = new Vector2(1, heightShare);
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }
}
