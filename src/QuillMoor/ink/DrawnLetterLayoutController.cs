/*
 * Picks one of five sets of anchor fractions by DeviceType and writes it to the inherited
 * rectangle. OnCreate and OnUpdate both go through applyLayout, which keeps no state of its own,
 * so a changed field takes effect at the next update.
 */
using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor.Ink;

/// <summary>
/// Lays out the area that shows drawn letters for the device a build targets: the rectangle
/// stretches between anchor fractions chosen per device type, with no offsets.
/// </summary>
public sealed class DrawnLetterLayoutController : UiRect
{
    /// <summary>
    /// iPhone_6p5_inch comes before iPhone_5p5_inch here but after it in the fields and the switch,
    /// so match them by name, not by position.
    /// </summary>
    public enum ScreenShotDeviceType { AndroidTablet = 0, AndroidPhone = 1, iPhone_6p5_inch = 2, iPhone_5p5_inch = 3, iPad = 4 }

    public ScreenShotDeviceType DeviceType = ScreenShotDeviceType.AndroidPhone;

    /// <summary>
    /// The defaults, min 0 and max 1, span the whole parent; x_min 0.1 with x_max 0.9 would take
    /// the middle 80% of its width.
    /// </summary>
    public float y_min_android_tablet, y_max_android_tablet = 1, x_min_android_tablet, x_max_android_tablet = 1;
    public float y_min_android_phone, y_max_android_phone = 1, x_min_android_phone, x_max_android_phone = 1;
    public float y_min_iphone_5p5_inch, y_max_iphone_5p5_inch = 1, x_min_iphone_5p5_inch, x_max_iphone_5p5_inch = 1;
    public float y_min_iphone_6p5_inch, y_max_iphone_6p5_inch = 1, x_min_iphone_6p5_inch, x_max_iphone_6p5_inch = 1;
    public float y_min_ipad, y_max_ipad = 1, x_min_ipad, x_max_ipad = 1;

    public DrawnLetterLayoutController(string name = "DrawnLetterLayout") : base(name) { }

    protected override void OnCreate() => applyLayout();
    /// <summary>
    /// Overwrites anchors, size and position set from elsewhere since the last update.
    /// </summary>
    protected override void OnUpdate() => applyLayout();

    void applyLayout()
    {
        (float x_min, float y_min, float x_max, float y_max)? anchors = DeviceType switch
        {
            ScreenShotDeviceType.AndroidTablet => (x_min_android_tablet, y_min_android_tablet, x_max_android_tablet, y_max_android_tablet),
            ScreenShotDeviceType.AndroidPhone => (x_min_android_phone, y_min_android_phone, x_max_android_phone, y_max_android_phone),
            ScreenShotDeviceType.iPhone_5p5_inch => (x_min_iphone_5p5_inch, y_min_iphone_5p5_inch, x_max_iphone_5p5_inch, y_max_iphone_5p5_inch),
            ScreenShotDeviceType.iPhone_6p5_inch => (x_min_iphone_6p5_inch, y_min_iphone_6p5_inch, x_max_iphone_6p5_inch, y_max_iphone_6p5_inch),
            ScreenShotDeviceType.iPad => (x_min_ipad, y_min_ipad, x_max_ipad, y_max_ipad),
            _ => null,
        };
        // A value outside the enum gives null and leaves the rectangle as it was.
        if (anchors is not { } a) return;
        AnchorMin = new Vector2(a.x_min, a.y_min);
        AnchorMax = new Vector2(a.x_max, a.y_max);
        // Clears any earlier size or position offset, so the anchors alone decide the edges.
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }
}
