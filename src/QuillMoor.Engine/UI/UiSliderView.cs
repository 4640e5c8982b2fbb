/*
 * Paints a UiSlider from its current value on every call and keeps no state of its own. The slider
 * adds this view as a child and changes the value; the view only reads it.
 */
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>Draws a slider: the track, the filled part up to the knob, and the knob.</summary>
internal sealed class UiSliderView(UiSlider slider) : UiDrawable("SliderView")
{
    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        var r = paint.Pixels;
        var radius = r.Height / 2;
        // The same travel as the slider's KnobTravel, in pixels, so the knob is drawn where a
        // press puts it. A box 200 wide and 40 high at value 0.25 gives 20 + 160 * 0.25 = 60 from
        // the left.
        var knobX = r.Left + radius + (r.Width - 2 * radius) * slider.Value;
        var trackHeight = r.Height * 0.35f;
        var track = SKRect.Create(r.Left + radius, r.MidY - trackHeight / 2, r.Width - 2 * radius, trackHeight);
        using var p = new SKPaint { IsAntialias = true };
        p.Color = Faded(slider.TrackColor, paint.Opacity);
        canvas.DrawRoundRect(track, trackHeight / 2, trackHeight / 2, p);
        p.Color = Faded(slider.FillColor, paint.Opacity);
        canvas.DrawRoundRect(new SKRect(track.Left, track.Top, knobX, track.Bottom), trackHeight / 2, trackHeight / 2, p);
        p.Color = Faded(slider.KnobColor, paint.Opacity);
        canvas.DrawCircle(knobX, r.MidY, radius * 0.9f, p);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = MathF.Max(1f, radius * 0.08f);
        p.Color = Faded(new SKColor(120, 120, 120), paint.Opacity);
        canvas.DrawCircle(knobX, r.MidY, radius * 0.9f, p);
    }
}
