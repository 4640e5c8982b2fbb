/*
 * Lays out and paints a UiTextField, and answers two layout questions for it: which index a click
 * falls on, and where the caret is on screen for the IME. Painting, hit testing and the IME
 * rectangle share TextLeft and Font, so they agree on where each character lies. Text, caret,
 * focus and blink start are read from the field each time, and nothing is cached here.
 */
using System.Numerics;
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>Draws a text field: its box, its text (or placeholder), the underlined composition at the caret and the blinking caret.</summary>
internal sealed class UiTextFieldView(UiTextField field) : UiDrawable("Text")
{
    const float Padding = 16f;
    const float BlinkPeriod = 1f;

    SKFont Font(float pixelsPerUnit) => new(Fonts.Regular.Typeface, field.FontSize * pixelsPerUnit);

    /// <summary>Text before the caret, the composition, and the text after it, as drawn.</summary>
    (string Before, string Composition, string After) Parts()
    {
        var caret = Math.Min(field.Caret, field.Text.Length);
        return (field.Text[..caret], field.Composition, field.Text[caret..]);
    }

    /// <summary>Left edge of the text in pixels: shifted left when the caret would leave the field.</summary>
    float TextLeft(SKRect pixels, SKFont font, float pixelsPerUnit)
    {
        // The composition counts as text before the caret, so a long conversion scrolls too. In a
        // field from 0 to 300 at scale 1 the right limit is 284; 400 pixels of text put the caret
        // at 416, so left becomes 16 - 132 = -116 and the caret lands on 284.
        var (before, composition, _) = Parts();
        var left = pixels.Left + Padding * pixelsPerUnit;
        var caretX = left + font.MeasureText(before + composition);
        var right = pixels.Right - Padding * pixelsPerUnit;
        return caretX > right ? left - (caretX - right) : left;
    }

    /// <summary>
    /// Covers the composition from its first character, not the cursor inside it, and is at least
    /// one pixel wide when nothing is being composed. The field compares the result with the last
    /// one and passes it to the IME only on a change.
    /// </summary>
    public SKRect CaretScreenRect()
    {
        var pixels = field.ScreenRect;
        var ppu = field.PixelsPerUnit;
        using var font = Font(ppu);
        var (before, composition, _) = Parts();
        var x = TextLeft(pixels, font, ppu) + font.MeasureText(before);
        var width = MathF.Max(1f, font.MeasureText(composition));
        var height = field.FontSize * ppu * 1.2f;
        return SKRect.Create(x, pixels.MidY - height / 2, width, height);
    }

    /// <summary>The caret index nearest to a pixel.</summary>
    public int IndexAt(Vector2 pixel)
    {
        var pixels = field.ScreenRect;
        var ppu = field.PixelsPerUnit;
        using var font = Font(ppu);
        var left = TextLeft(pixels, font, ppu);
        var text = field.Text;
        int best = text.Length;
        float bestDistance = float.MaxValue;
        for (int i = 0; i <= text.Length; i++)
        {
            // An index between the two halves of a surrogate pair is skipped, since a caret there
            // would split a character. The strict comparison below keeps the earlier index on a
            // tie.
            if (i > 0 && i < text.Length && char.IsLowSurrogate(text[i])) continue;
            var d = MathF.Abs(left + font.MeasureText(text[..i]) - pixel.X);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        var pixels = paint.Pixels;
        PaintBox(canvas, paint);
        // Clipping starts after the box is painted and cuts off text that TextLeft has scrolled
        // past the edges.
        canvas.ClipRect(pixels, antialias: true);
        using var font = Font(paint.PixelsPerUnit);
        using var ink = new SKPaint { IsAntialias = true, Color = Faded(field.TextColor, paint.Opacity) };
        var metrics = font.Metrics;
        // Skia's ascent is negative, so this centres the line: with ascent -30, descent 10 and
        // middle 50 the baseline is 60, and the text spans 30 to 70.
        var baseline = pixels.MidY - (metrics.Ascent + metrics.Descent) / 2;
        var left = TextLeft(pixels, font, paint.PixelsPerUnit);
        var (before, composition, after) = Parts();

        if (before.Length + composition.Length + after.Length == 0 && !field.IsFocused)
        {
            using var hint = new SKPaint { IsAntialias = true, Color = Faded(field.TextColor, paint.Opacity * 0.45f) };
            // A hint longer than the field is drawn smaller rather than cut off at its edge.
            var room = pixels.Width - 2 * Padding * paint.PixelsPerUnit;
            var width = font.MeasureText(field.Placeholder);
            // Measured width grows about in step with font size, so room 200 against width 250
            // gives 0.8 of the size. The metrics are read again below because the old ones belong
            // to the larger font.
            if (width > room && room > 0) font.Size *= room / width;
            var hintMetrics = font.Metrics;
            canvas.DrawText(field.Placeholder, left, pixels.MidY - (hintMetrics.Ascent + hintMetrics.Descent) / 2, SKTextAlign.Left, font, hint);
            return;
        }

        canvas.DrawText(before, left, baseline, SKTextAlign.Left, font, ink);
        var x = left + font.MeasureText(before);
        if (composition.Length > 0)
        {
            canvas.DrawText(composition, x, baseline, SKTextAlign.Left, font, ink);
            var width = font.MeasureText(composition);
            var underlineY = baseline + MathF.Max(2f, metrics.Descent * 0.5f);
            using var line = new SKPaint { IsAntialias = true, Color = ink.Color, StrokeWidth = MathF.Max(1.5f, font.Size * 0.06f) };
            canvas.DrawLine(x, underlineY, x + width, underlineY, line);
        }
        var afterX = x + font.MeasureText(composition);
        canvas.DrawText(after, afterX, baseline, SKTextAlign.Left, font, ink);

        // While composing, the caret stands where the IME's own cursor is inside the composition.
        var cursor = Math.Clamp(field.Scene?.Keyboard.CompositionCursor ?? 0, 0, composition.Length);
        var caretX = composition.Length > 0 ? x + font.MeasureText(composition[..cursor]) : afterX;
        if (field.IsFocused && CaretVisible())
        {
            using var caret = new SKPaint { IsAntialias = true, Color = ink.Color, StrokeWidth = MathF.Max(1.5f, font.Size * 0.06f) };
            canvas.DrawLine(caretX, baseline + metrics.Ascent, caretX, baseline + metrics.Descent, caret);
        }
    }

    void PaintBox(SKCanvas canvas, UiPaint paint)
    {
        var radius = field.CornerRadius * paint.PixelsPerUnit;
        using var p = new SKPaint { IsAntialias = true, Color = Faded(field.BackgroundColor, paint.Opacity) };
        if (p.Color.Alpha > 0) canvas.DrawRoundRect(paint.Pixels, radius, radius, p);
        if (field.OutlineWidth <= 0) return;
        var width = field.OutlineWidth * paint.PixelsPerUnit;
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = width;
        p.Color = Faded(field.OutlineColor, paint.Opacity);
        var inset = paint.Pixels;
        // A stroke is centred on its path, so moving in by half its width keeps the outline inside
        // the field.
        inset.Inflate(-width / 2, -width / 2);
        canvas.DrawRoundRect(inset, radius, radius, p);
    }

    bool CaretVisible()
    {
        var elapsed = (float)(field.Scene?.Time.UnscaledTime ?? 0) - field.CaretBlinkStart;
        // Shown for the first half of each period: visible at 0.3 s, hidden at 0.7 s, visible
        // again at 1.2 s. The field restarts the count on typing and caret moves, so the caret
        // shows at once.
        return elapsed % BlinkPeriod < BlinkPeriod / 2;
    }
}
