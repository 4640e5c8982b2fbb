using SkiaSharp;

namespace QuillMoor.Family;

/// <summary>The printed page sizes offered, in PDF points (1/72 inch).</summary>
public enum PaperSize { A4, Letter }

public static class PaperSizes
{
    public static SKSize Points(this PaperSize size) => size == PaperSize.A4 ? new SKSize(595, 842) : new SKSize(612, 792);
}
