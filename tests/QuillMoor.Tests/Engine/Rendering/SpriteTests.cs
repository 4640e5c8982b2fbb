/*
 * Draws a 2 x 2 picture, with a different colour in each corner, through a Sprite and reads single
 * pixels to see which corner landed where. The flip cases run in world and in screen space against
 * the same expected places. The last test covers the tint and a texture name that cannot be
 * loaded.
 */
using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Tests.Engine.Rendering;

public class SpriteTests
{
    // A 2 x 2 picture: red top-left, green top-right, blue bottom-left, yellow bottom-right.
    static SKImage Quadrants()
    {
        using var bitmap = new SKBitmap(2, 2);
        bitmap.SetPixel(0, 0, SKColors.Red);
        bitmap.SetPixel(1, 0, SKColors.Lime);
        bitmap.SetPixel(0, 1, SKColors.Blue);
        bitmap.SetPixel(1, 1, SKColors.Yellow);
        return SKImage.FromBitmap(bitmap);
    }

    /// <summary>
    /// The last value is the colour expected at the top left: flipping x brings the right column
    /// there, flipping y the bottom row, and both together the opposite corner.
    /// </summary>
    public static TheoryData<bool, bool, bool, SKColor> Cases => new()
    {
        { false, false, false, SKColors.Red },
        { true, false, false, SKColors.Lime },
        { false, true, false, SKColors.Blue },
        { true, true, false, SKColors.Yellow },
        { false, false, true, SKColors.Red },
        { true, false, true, SKColors.Lime },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void DrawsUprightWithFlips(bool flipX, bool flipY, bool screenSpace, SKColor topLeft)
    {
        // World or screen, the sprite covers pixels 20 to 180 both ways. Pixel (30, 30) is then
        // well inside the top left quarter, and (10, 10) is outside and must stay black.
        using var host = new HeadlessHost(200, 200);
        host.Renderer.ClearColor = SKColors.Black;
        using var image = Quadrants();
        // World: 8 x 8 units centred (160 px); screen: 160 px from the top-left corner at (20, 20).
        host.Scene.Add(screenSpace
            ? new Sprite { Texture = image, ScreenSpace = true, Pivot = Vector2.Zero, Size = new Vector2(160, 160), LocalPosition2 = new Vector2(20, 20), FlipX = flipX, FlipY = flipY }
            : new Sprite { Texture = image, Size = new Vector2(8, 8), FlipX = flipX, FlipY = flipY });
        using var bitmap = SKBitmap.FromImage(host.Draw());
        Assert.Equal(topLeft, bitmap.GetPixel(30, 30));
        Assert.Equal(SKColors.Black, bitmap.GetPixel(10, 10));
    }

    [Fact]
    public void TintMultipliesAndMissingTextureDrawsNothing()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost(100, 100);
        host.Renderer.ClearColor = SKColors.White;
        using var image = Quadrants();
        host.Scene.Add(new Sprite { Texture = image, Size = new Vector2(10, 10), Tint = new SKColor(255, 0, 0) });
        // It lies on layer 1 over the whole tinted sprite, so anything it painted would spoil the
        // pixels checked below.
        var missing = host.Scene.Add(new Sprite("missing") { Size = new Vector2(10, 10), Layer = 1 });
        missing.SetTexture("PenTextures/no_such_texture");
        using var bitmap = SKBitmap.FromImage(host.Draw());

        Assert.Null(missing.Texture);
        Assert.True(log.Contains("PenTextures/no_such_texture"));
        // 10 units fill the 100 pixel frame, so each quarter is 50 pixels wide and (75, 75) is the
        // bottom right one: (255, 255, 0) times (255, 0, 0) leaves (255, 0, 0).
        Assert.Equal(new SKColor(255, 0, 0), bitmap.GetPixel(75, 75)); // yellow x red
        var blueTimesRed = bitmap.GetPixel(25, 75);                     // black, up to the filter's bleed
        Assert.True(blueTimesRed.Red < 10 && blueTimesRed.Green == 0 && blueTimesRed.Blue == 0, $"{blueTimesRed}");
    }
}
