namespace QuillMoor.Engine;

/// <summary>
/// The size a window opens at, in the desktop's window coordinates: the size the player left it
/// at, when it still fits the screen, else a landscape 16:10 window on a landscape screen and a
/// portrait 9:16 one on a portrait screen, filling most of it and no larger than a comfortable
/// size at the desktop's scale.
/// </summary>
public static class WindowSize
{
    const float ScreenShare = 0.9f;
    const int LandscapeWidth = 1280, LandscapeHeight = 800;
    const int PortraitWidth = 720, PortraitHeight = 1280;

    /// <param name="usableWidth">The screen's usable area (without panels), in window coordinates.</param>
    /// <param name="coordinateScale">Window coordinates per 96-dpi pixel: 2 on a doubled HiDPI screen whose coordinates are pixels (X11), 1 where the desktop scales coordinates itself (Wayland) or on a plain screen.</param>
    /// <param name="saved">The size the window had when it last closed, in 96-dpi pixels.</param>
    public static (int Width, int Height) ToOpen(int usableWidth, int usableHeight, float coordinateScale, (int Width, int Height)? saved = null)
    {
        if (usableWidth <= 0 || usableHeight <= 0) (usableWidth, usableHeight) = (LandscapeWidth, LandscapeHeight);
        if (!(coordinateScale > 0) || float.IsInfinity(coordinateScale)) coordinateScale = 1;
        var maxWidth = usableWidth * ScreenShare;
        var maxHeight = usableHeight * ScreenShare;
        if (saved is { Width: > 0, Height: > 0 } last)
        {
            var width = Math.Min(last.Width * coordinateScale, maxWidth);
            var height = Math.Min(last.Height * coordinateScale, maxHeight);
            return ((int)MathF.Round(width), (int)MathF.Round(height));
        }
        var (baseWidth, baseHeight) = usableWidth >= usableHeight ? (LandscapeWidth, LandscapeHeight) : (PortraitWidth, PortraitHeight);
        var fit = Math.Min(coordinateScale, Math.Min(maxWidth / baseWidth, maxHeight / baseHeight));
        return ((int)MathF.Round(baseWidth * fit), (int)MathF.Round(baseHeight * fit));
    }
}
