using SkiaSharp;

namespace QuillMoor.Family;

/// <summary>
/// Text drawn as glyph outlines. A PDF otherwise embeds the whole Japanese face (some 8 MB a
/// file), as this build of Skia does not subset fonts; outlines keep a report page to kilobytes.
/// </summary>
public static class TextOutline
{
    public static void Draw(SKCanvas canvas, string text, float x, float y, SKTextAlign align, SKFont font, SKPaint paint)
    {
        if (text.Length == 0) return;
        float width = font.MeasureText(text);
        float left = align switch { SKTextAlign.Center => x - width / 2, SKTextAlign.Right => x - width, _ => x };
        using var path = font.GetTextPath(text, new SKPoint(left, y));
        canvas.DrawPath(path, paint);
    }
}
