/*
 * Checks where UI rectangles land on screen and which of them receives the pointer or the Escape
 * key. Each test builds a UiTestScene, adds rectangles or buttons to its canvas, and plays
 * presses, moves and releases in window pixels. Positions given to the pointer and read from
 * ScreenRect count down from the top, while anchors and offsets count up from the bottom. The
 * button tests tell outcomes apart by how often the three handlers ran.
 */
using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Tests.Engine.Ui;

public class UiLayoutAndButtonTests
{
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPos, sizeDelta -> pixel rect (left, top, right, bottom) in a 720x1280 window
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 720f, 1280f)]          // stretched over the canvas
    [InlineData(0f, 0f, 1f, 0.115f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 1132.8f, 720f, 1280f)]  // a bar along the bottom
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 100f, 50f, 320f, 595f, 420f, 645f)] // centred, moved right and up
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 60f, 40f, 655f, 5f, 715f, 45f)]          // pinned to the top right corner
    public void RectanglesFollowAnchorsPivotAndOffsets(float minX, float minY, float maxX, float maxY, float pivX, float pivY,
        float posX, float posY, float sizeX, float sizeY, float left, float top, float right, float bottom)
    {
        // Third row worked out: the anchor is the centre (360, 640), moved 10 right and 20 up to
        // (370, 620) counted from the top. A size of 100 x 50 around that point gives 320 to 420
        // across and 595 to 645 down.
        var ui = new UiTestScene();
        var rect = ui.Canvas.AddChild(new UiRect
        {
            AnchorMin = new(minX, minY), AnchorMax = new(maxX, maxY), Pivot = new(pivX, pivY),
            AnchoredPosition = new(posX, posY), SizeDelta = new(sizeX, sizeY),
        });
        var r = rect.ScreenRect;
        // Compared to two decimals, since sums such as 1280 - 0.115 * 1280 = 1132.8 are not exact
        // in floats.
        Assert.Equal(left, r.Left, 2);
        Assert.Equal(top, r.Top, 2);
        Assert.Equal(right, r.Right, 2);
        Assert.Equal(bottom, r.Bottom, 2);
    }

    [Fact]
    public void CanvasScalesWithTheWindowAndChildrenScaleAboutTheirPivot()
    {
        var ui = new UiTestScene();
        ui.Scene.Camera.Resize(360, 640); // half the reference size
        var card = ui.Canvas.AddChild(new UiRect { SizeDelta = new(200, 100) });
        var inner = card.AddChild(new UiRect { AnchorMin = new(0, 0), AnchorMax = new(0.5f, 1), Pivot = new(0, 0) });
        Assert.Equal(0.5f, ui.Canvas.ScaleFactor, 4);
        // At scale 0.5 the 200 x 100 card covers 100 x 50 pixels around the window's centre (180,
        // 320). The inner rectangle is anchored to its left half, so it ends at 180.
        Assert.Equal(new SKRect(130, 295, 230, 345), Rounded(card.ScreenRect));
        Assert.Equal(new SKRect(130, 295, 180, 345), Rounded(inner.ScreenRect));

        card.SetUniformScale(2);
        // Doubled about its centre, the card grows by 50 pixels to the left and right and 25 up
        // and down. The child follows: its half is now 100 pixels wide, and a unit is 0.5 * 2 = 1
        // pixel.
        Assert.Equal(new SKRect(80, 270, 280, 370), Rounded(card.ScreenRect));
        Assert.Equal(new SKRect(80, 270, 180, 370), Rounded(inner.ScreenRect));
        Assert.Equal(1f, inner.PixelsPerUnit, 4);
    }

    /// <summary>
    /// Rounds to whole pixels so that rectangles can be compared exactly in spite of small float
    /// errors.
    /// </summary>
    static SKRect Rounded(SKRect r) => new(MathF.Round(r.Left), MathF.Round(r.Top), MathF.Round(r.Right), MathF.Round(r.Bottom));

    /// <summary>
    /// Counts the calls of one button's handlers. Wire assigns the handlers, so it replaces
    /// whatever the button had before.
    /// </summary>
    sealed class Counts
    {
        public int Down, Up, Click;
        public void Wire(UiButton b)
        {
            b.PointerDownHandler = () => Down++;
            b.PointerUpHandler = () => Up++;
            b.ClickHandler = () => Click++;
        }
    }

    [Fact]
    public void ButtonClicksOnlyWhenReleasedInside()
    {
        var ui = new UiTestScene();
        var button = ui.Canvas.AddChild(UiTestScene.Place(UiButton.WithLabel("OK", "はい", SKColors.Orange, Vector2.Zero), 100, 100, 200, 80));
        var counts = new Counts();
        counts.Wire(button);

        ui.Click(150, 140);
        Assert.Equal((1, 1, 1), (counts.Down, counts.Up, counts.Click));

        // Pressed inside, released outside: down and up, no click; the pressed look goes away.
        ui.Press(150, 140);
        Assert.True(button.IsPressed);
        // The tint is compared with white, the resting state, so the test does not depend on the
        // exact pressed colour.
        Assert.NotEqual(SKColors.White, button.TargetGraphic!.StateTint);
        ui.Move(500, 140);
        ui.Release(500, 140);
        Assert.Equal((2, 2, 1), (counts.Down, counts.Up, counts.Click));
        Assert.False(button.IsPressed);
        Assert.Equal(SKColors.White, button.TargetGraphic.StateTint);

        // Pressed outside, released inside: the button never had the press.
        ui.Press(500, 140);
        ui.Move(150, 140);
        ui.Release(150, 140);
        // Unchanged from before: a release alone gives neither an up nor a click, because the up
        // belongs to the button that took the press.
        Assert.Equal((2, 2, 1), (counts.Down, counts.Up, counts.Click));
    }

    [Fact]
    public void AButtonHiddenWhileHeldForgetsThePress()
    {
        var ui = new UiTestScene();
        var dialog = ui.Canvas.AddChild(new UiRect("Dialog") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One });
        var button = dialog.AddChild(UiTestScene.Place(UiButton.WithLabel("Yes", "はい", SKColors.Orange, Vector2.Zero), 100, 100, 200, 80));
        var counts = new Counts();
        counts.Wire(button);
        ui.Press(150, 140);
        dialog.SetActive(false); // the dialog closes under the finger
        // A step passes while the dialog is hidden. It is then shown again before the release, so
        // the button lies under the finger once more and could wrongly take the click.
        ui.Step();
        dialog.SetActive(true);
        Assert.False(button.IsPressed);
        Assert.Equal(SKColors.White, button.TargetGraphic!.StateTint);
        ui.Release(150, 140);
        // The down had already been reported; the release brings no up and no click, as the press
        // was dropped when the button was hidden.
        Assert.Equal((1, 0, 0), (counts.Down, counts.Up, counts.Click));
        Assert.False(ui.Scene.Ui.Pointer.IsPressOnUi);
    }

    [Fact]
    public void NonInteractiveButtonIgnoresInputButStillShieldsWhatLiesBelow()
    {
        var ui = new UiTestScene();
        // Covers the whole canvas and is added first, so it lies under the small button and would
        // get a press that fell through.
        var below = ui.Canvas.AddChild(UiTestScene.Place(new UiButton("Below"), 0, 0, 720, 1280));
        var button = ui.Canvas.AddChild(UiTestScene.Place(new UiButton("Top"), 100, 100, 200, 80));
        var top = new Counts();
        var under = new Counts();
        top.Wire(button);
        under.Wire(below);
        button.Interactable = false;

        ui.Click(150, 140);
        // Disabled, the top button runs no handler but still takes the hit, so the button below
        // stays at zero as well.
        Assert.Equal((0, 0, 0), (top.Down, top.Up, top.Click));
        Assert.Equal(0, under.Click);

        button.Interactable = true;
        ui.Click(150, 140);
        Assert.Equal(1, top.Click);
        Assert.Equal(0, under.Click);
        // Beside the top button, which shows that the lower one works and was merely covered
        // before.
        ui.Click(600, 600);
        Assert.Equal(1, under.Click);
    }

    [Fact]
    public void PressesGoToWhatIsDrawnOnTop()
    {
        var ui = new UiTestScene();
        var router = ui.Scene.Ui.Pointer;
        // A shade early in the tree but on a higher layer, like a zoom shade on the dialog layer.
        var shade = ui.Canvas.AddChild(UiTestScene.Place(new UiRect("Shade") { BlocksPointer = true }, 0, 0, 720, 1280));
        // The shade draws nothing itself; its height in the stack comes from this panel, yet a hit
        // is reported as the shade.
        var shadePanel = shade.AddChild(new UiPanel());
        var card = ui.Canvas.AddChild(UiTestScene.Place(new UiButton("Card"), 100, 100, 200, 200));
        card.AddChild(new UiPanel());
        // In the card's top left corner, without a drawable of its own: it takes the card's.
        var label = card.AddChild(new UiRect("Inner") { BlocksPointer = true, AnchorMin = new(0, 1), AnchorMax = new(0, 1), Pivot = new(0, 1), SizeDelta = new(50, 50) });

        // Card and label share one height, so the later one in the tree wins inside the label's 50
        // x 50 corner. The point (250, 250) lies outside that corner and gives the card.
        Assert.Same(label, router.HitTest(new Vector2(120, 120))); // same layer: tree order
        Assert.Same(card, router.HitTest(new Vector2(250, 250)));
        // A higher layer beats tree order, so the shade now covers the card and also the label,
        // which has just the card's height to go by.
        shadePanel.Layer = UiDrawable.DefaultLayer + 10;
        Assert.Same(shade, router.HitTest(new Vector2(250, 250)));
        Assert.Same(shade, router.HitTest(new Vector2(120, 120)));
        shadePanel.Layer = UiDrawable.DefaultLayer;
        // On the same layer again, the lower order puts the shade beneath the card.
        shadePanel.Order = -1;
        Assert.Same(card, router.HitTest(new Vector2(250, 250)));
    }

    [Fact]
    public void PressOnUiIsMarkedSoWorldInputLeavesIt()
    {
        var ui = new UiTestScene();
        ui.Canvas.AddChild(UiTestScene.Place(new UiButton(), 100, 100, 200, 80));
        ui.Press(150, 140);
        Assert.True(ui.Scene.Ui.Pointer.IsPressOnUi);
        ui.Release(150, 140);
        Assert.False(ui.Scene.Ui.Pointer.IsPressOnUi);
        // An empty spot of the canvas: the press hits no button, so it stays free for the world.
        ui.Press(500, 900);
        Assert.False(ui.Scene.Ui.Pointer.IsPressOnUi);
    }

    [Fact]
    public void HiddenAndClippedRectanglesAreNotHit()
    {
        var ui = new UiTestScene();
        var viewport = ui.Canvas.AddChild(UiTestScene.Place(new UiRect { ClipsChildren = true }, 0, 0, 300, 300));
        // Twice as tall as its viewport: 600 against 300, so half of the cell is cut off.
        var inside = viewport.AddChild(new UiButton("Cell") { AnchorMin = new(0, 1), AnchorMax = new(0, 1), Pivot = new(0, 1), SizeDelta = new(300, 600) });
        var router = ui.Scene.Ui.Pointer;
        Assert.Same(inside, router.HitTest(new Vector2(100, 100)));
        // (100, 450) is within the cell but below the clip at 300, so what cannot be seen cannot
        // be pressed.
        Assert.Null(router.HitTest(new Vector2(100, 450))); // the cell goes on below the viewport's edge
        inside.SetActive(false);
        Assert.Null(router.HitTest(new Vector2(100, 100)));
    }

    [Fact]
    public void EscapeRunsTheTopmostBackControl()
    {
        var ui = new UiTestScene();
        var log = new List<string>();
        // Push returns a handle whose Dispose takes the control off again. The dialog is pushed
        // last and is therefore the first to answer Escape.
        using var panel = ui.Scene.Ui.BackControls.Push(() => log.Add("panel"));
        var dialog = ui.Scene.Ui.BackControls.Push(() => log.Add("dialog"));
        ui.Scene.Keyboard.KeyDown(Key.Escape);
        ui.Step();
        ui.Step(); // held, not pressed again
        // With the dialog gone, the panel is on top. The key must go up before it goes down again,
        // or the second press would count as the first one still being held.
        dialog.Dispose();
        ui.Scene.Keyboard.KeyUp(Key.Escape);
        ui.Scene.Keyboard.KeyDown(Key.Escape);
        ui.Step();
        // Three steps gave two entries: the step with the key held added none, and the second
        // press reached the panel.
        Assert.Equal(["dialog", "panel"], log);
    }
}
