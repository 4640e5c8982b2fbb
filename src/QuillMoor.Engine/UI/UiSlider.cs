using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// A horizontal slider with a value from 0 to 1: pressing the track or dragging the knob moves
/// it, clamped to the ends; the change handler runs whenever the value changes.
/// </summary>
public sealed class UiSlider : UiRect
{
    float value;

    public UiSlider(string name = "Slider") : base(name)
    {
        BlocksPointer = true;
        AddChild(new UiSliderView(this));
    }

    public float Value
    {
        get => value;
        set
        {
            var v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            ValueChangedHandler?.Invoke(v);
        }
    }

    /// <summary>Sets the value without running the change handler (resets).</summary>
    public void SetValueWithoutNotify(float v) => value = Clamp(v);

    public bool Interactable { get; set; } = true;
    public Action<float>? ValueChangedHandler { get; set; }

    public SKColor TrackColor { get; set; } = new(200, 200, 200);
    public SKColor FillColor { get; set; } = new(90, 160, 230);
    public SKColor KnobColor { get; set; } = SKColors.White;

    protected internal override bool KeepsDrags => true;

    protected internal override void OnPointerDown(PointerEvent e) => MoveTo(e);
    protected internal override void OnPointerDrag(PointerEvent e) => MoveTo(e);

    void MoveTo(PointerEvent e)
    {
        if (!Interactable) return;
        var local = ScreenToLocal(e.Position);
        var (left, right) = KnobTravel();
        if (right <= left) return;
        Value = (local.X - left) / (right - left);
    }

    /// <summary>The knob centre's travel in local x: the rectangle less half the knob at each end.</summary>
    internal (float Left, float Right) KnobTravel()
    {
        var r = LocalRect;
        var radius = r.Height / 2;
        return (r.Left + radius, r.Right - radius);
    }

    static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
