/*
 * Builds the home screen's background from fixed colours, a top and a bottom one plus a list of
 * translucent blobs, in a single factory method that keeps no state.
 */
using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Looks;

/// <summary>The home screen's backdrop: a warm wash with soft, pale blobs of colour.</summary>
public static class MainPanelLooks
{
    /// <summary>
    /// Each call builds a new instance, so changing one leaves later ones alone. A blob colour's
    /// fourth byte is its alpha: 0xB0 is 176 of 255, about 69% opaque.
    /// </summary>
    public static SoftBackground Backdrop() => new("HomeBackdrop")
    {
        Layer = UiDrawable.DefaultLayer,
        TopColor = new SKColor(0xFF, 0xF4, 0xDC),
        BottomColor = new SKColor(0xFF, 0xE6, 0xE0),
        Blobs =
        [
            new(0.08f, 0.10f, 0.22f, new SKColor(0xFF, 0xCF, 0xB0, 0xB0)),
            new(0.96f, 0.24f, 0.18f, new SKColor(0xC6, 0xE6, 0xFF, 0xB0)),
            new(0.02f, 0.62f, 0.18f, new SKColor(0xD2, 0xF0, 0xC2, 0xA0)),
            new(0.98f, 0.86f, 0.24f, new SKColor(0xFF, 0xE2, 0x8C, 0xA0)),
            new(0.45f, 1.00f, 0.14f, new SKColor(0xF9, 0xC6, 0xDA, 0x90)),
        ],
    };
}
