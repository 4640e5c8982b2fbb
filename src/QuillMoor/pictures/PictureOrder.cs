using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Pictures;

/// <summary>
/// A reward picture ordered for an image that shows it later: drawn on a worker thread from the
/// order on, put into the image when the dialog opens (waiting only if the drawing is not done).
/// </summary>
public sealed class PictureOrder(UiImage target)
{
    Task<SKImage?>? drawing;

    public void Order(string name, int width, int height)
    {
        drawing = RewardPictures.Default.LoadAsync(name, width, height);
        target.Image = null;
        if (drawing.IsCompleted) Deliver();
    }

    /// <summary>Puts the ordered picture into the image.</summary>
    public void Deliver()
    {
        if (drawing == null) return;
        target.Image = drawing.GetAwaiter().GetResult();
        drawing = null;
    }
}
