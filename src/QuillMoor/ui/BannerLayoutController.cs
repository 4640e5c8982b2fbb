using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor;

/// <summary>The settings screen's bottom bar: low and clear while the panel slides, raised on its plate once shown.</summary>
public sealed class BannerLayoutController : UiRect
{
    public readonly UiPanel BackgroundImage;

    public BannerLayoutController() : base("BannerPlate")
    {
        AnchorMin = Vector2.Zero;
        Pivot = new Vector2(0.5f, 0);
        BackgroundImage = AddChild(new UiPanel("BannerBackground") { Color = ShellLooks.PaperDeep });
        LowerAndTransparent();
    }

    public void RaiseAndOpaque()
    {
        setTop(ParamTable.Instance.BannerBarHeightHigh);
        BackgroundImage.SetActive(true);
    }

    public void LowerAndTransparent()
    {
        setTop(ParamTable.Instance.BannerBarHeightLow);
        BackgroundImage.SetActive(false);
    }

    void setTop(float heightShare)
    {
        AnchorMax = new Vector2(1, heightShare);
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }
}
