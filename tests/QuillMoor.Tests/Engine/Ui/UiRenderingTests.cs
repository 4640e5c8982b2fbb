/*
 * Draws UI elements through a headless host and judges the result by its pixels. Each test gets a
 * 360 by 640 host with one canvas from Make, adds an element that sits centred by default, calls
 * Draw and turns the image into a colour grid with Pixels. Count then tallies the pixels of an
 * area that pass a test, so glyphs and clipped edges are checked by amount, while flat fills are
 * read at single points. Sizes are given in canvas units, twice the pixel numbers in the checks.
 */
using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Tests.Engine.Ui;

/// <summary>UI drawn by the renderer of the headless host, checked pixel by pixel.</summary>
public class UiRenderingTests
{
    static (HeadlessHost Host, UiCanvas Canvas) Make()
    {
        var host = new HeadlessHost(360, 640);
        // The checks for empty areas and for half opacity rely on this white.
        host.Renderer.ClearColor = SKColors.White;
        var canvas = host.Scene.Add(new UiCanvas()); // half the reference size: 0.5 pixels per unit
        return (host, canvas);
    }

    static SKColor[,] Pixels(SKImage image)
    {
        using var bitmap = SKBitmap.FromImage(image);
        var pixels = new SKColor[bitmap.Width, bitmap.Height];
        for (int y = 0; y < bitmap.Height; y++)
            for (int x = 0; x < bitmap.Width; x++) pixels[x, y] = bitmap.GetPixel(x, y);
        return pixels;
    }

    /// <summary>
    /// Right and bottom are exclusive, and an area reaching past the frame is cut to it rather than
    /// failing.
    /// </summary>
    static int Count(SKColor[,] pixels, SKRectI area, Func<SKColor, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, area.Top); y < Math.Min(pixels.GetLength(1), area.Bottom); y++)
            for (int x = Math.Max(0, area.Left); x < Math.Min(pixels.GetLength(0), area.Right); x++)
                if (test(pixels[x, y])) n++;
        return n;
    }

    static bool Dark(SKColor c) => c.Red < 100 && c.Green < 100 && c.Blue < 100;

    [Fact]
    public void AButtonDrawsItsBackgroundAndLabelWhereItsRectangleIsAndDarkensWhilePressed()
    {
        var (host, canvas) = Make();
        using var _ = host;
        var button = canvas.AddChild(UiButton.WithLabel("Start", "はじめる", new SKColor(255, 180, 80), new Vector2(400, 120), 60));
        var frame = Pixels(host.Draw());
        var rect = SKRectI.Round(button.ScreenRect); // (80, 290) to (280, 350)
        Assert.Equal(new SKRectI(80, 290, 280, 350), rect);
        // (100, 320) is 20 pixels in from the left edge at mid height, clear of the centred label,
        // so it shows the plain background.
        Assert.Equal(new SKColor(255, 180, 80), frame[100, 320]);
        Assert.True(Count(frame, rect, Dark) > 200, "the label's glyphs are drawn inside the button");
        // Five pixels of margin above and below keep softened edges out of the count.
        Assert.Equal(0, Count(frame, new SKRectI(0, 0, 360, 285), c => c != SKColors.White));
        Assert.Equal(0, Count(frame, new SKRectI(0, 355, 360, 640), c => c != SKColors.White));

        host.Press(new Vector2(100, 320));
        host.Step();
        var pressed = Pixels(host.Draw())[100, 320];
        Assert.True(pressed.Red < 255 && pressed.Green < 180, $"pressed look: {pressed}");
    }

    [Theory]
    [InlineData("Up to 5 kanji, written or picked")]
    [InlineData("かん字を 5つまで えらんでね")]
    public void APlaceholderLongerThanItsFieldIsDrawnSmallerInsideThePadding(string placeholder)
    {
        var (host, canvas) = Make();
        using var _ = host;
        // The field is 200 by 60 pixels with 30-pixel type: the Japanese text has twelve
        // full-width characters, about 360 pixels, so it must shrink. The outline is off because
        // it would count as ink at the edge.
        var field = canvas.AddChild(new UiTextField { SizeDelta = new Vector2(400, 120), FontSize = 60, Placeholder = placeholder, OutlineWidth = 0 });
        var frame = Pixels(host.Draw());
        var rect = SKRectI.Round(field.ScreenRect); // 0.5 pixels per unit: the padding is 8 pixels
        bool ink(SKColor c) => c.Red < 235;
        Assert.True(Count(frame, rect, ink) > 100, "the placeholder is drawn");
        // Looks at the last 6 of the 8 padding pixels, leaving 2 for softened glyph edges.
        Assert.Equal(0, Count(frame, new SKRectI(rect.Right - 6, rect.Top, rect.Right, rect.Bottom), ink));
    }

    [Fact]
    public void ListCellsAreClippedToTheViewportAndOpacityFades()
    {
        var (host, canvas) = Make();
        using var _ = host;
        var viewport = canvas.AddChild(new UiListView { SizeDelta = new Vector2(400, 400) }); // pixels (80, 220) to (280, 420)
        var cells = new Template<UiRect>(() =>
        {
            var cell = new UiRect("Cell");
            // The panel is given no size and still fills its cell, as the red count below needs.
            cell.AddChild(new UiPanel { Color = SKColors.Red });
            return cell;
        });
        viewport.DataSource = new RedCells(cells);
        viewport.ReloadData();
        // Scrolled by 150, cell 1 (120 to 240) crosses the top edge and cell 4 (480 to 600) the
        // bottom one at 550; without clipping both would paint outside.
        viewport.ScrollPosition = 150; // cells run past both edges
        var frame = Pixels(host.Draw());
        Assert.True(Count(frame, new SKRectI(80, 220, 280, 420), c => c == SKColors.Red) > 30000);
        Assert.Equal(0, Count(frame, new SKRectI(0, 0, 360, 218), c => c.Green < 250));
        Assert.Equal(0, Count(frame, new SKRectI(0, 422, 360, 640), c => c.Green < 250));

        canvas.Opacity = 0.5f;
        var faded = Pixels(host.Draw())[180, 320];
        // 255 x 0.5 is about 128 for green, while red is 255 in both colours and stays.
        Assert.InRange(faded.Green, 120, 135); // red over white at half opacity
        Assert.Equal(255, faded.Red);
    }

    [Fact]
    public void LabelsDrawRichTextColours()
    {
        var (host, canvas) = Make();
        using var _ = host;
        var box = canvas.AddChild(new UiRect { SizeDelta = new Vector2(600, 200) });
        box.AddChild(new UiLabel { Text = "<color=#FF0000>赤い</color>くるま", FontSize = 80, Color = SKColors.Black });
        var frame = Pixels(host.Draw());
        var area = SKRectI.Round(box.ScreenRect);
        // Red of at least 100 fails Dark, so the two counts share no pixel.
        Assert.True(Count(frame, area, c => c.Red > 200 && c.Green < 60 && c.Blue < 60) > 100, "the tagged run is red");
        Assert.True(Count(frame, area, Dark) > 100, "the rest takes the label's colour");
    }

    [Fact]
    public void ImagesKeepTheirProportionsAndTakeTheTint()
    {
        var (host, canvas) = Make();
        using var _ = host;
        using (var surface = SKSurface.Create(new SKImageInfo(16, 16)))
        {
            surface.Canvas.Clear(new SKColor(0, 200, 100));
            // The snapshot outlives the surface, which is disposed before drawing.
            canvas.AddChild(new UiRect { SizeDelta = new Vector2(400, 200) }) // pixels (80, 270) to (280, 370)
                .AddChild(new UiImage { Image = surface.Snapshot(), PreserveAspect = true, Color = new SKColor(128, 128, 128) });
        }
        var frame = Pixels(host.Draw());
        var inside = frame[180, 320];
        // 200 x 128 / 255 is about 100, and the blue of 100 becomes about 50.
        Assert.InRange(inside.Green, 95, 106); // 200 tinted by half
        Assert.InRange(inside.Blue, 45, 55);
        Assert.Equal(SKColors.White, frame[100, 320]); // a 100-pixel square centred in the 200-wide box leaves the sides empty
        Assert.Equal(SKColors.White, frame[260, 320]);
    }

    sealed class RedCells(Template<UiRect> template) : IListViewDataSource
    {
        public int GetNumberOfCells(UiListView list) => 10;
        public float GetCellViewSize(UiListView list, int dataIndex) => 120;
        public UiRect GetCellView(UiListView list, int dataIndex, int cellIndex) => list.GetCellView(template);
    }
}
