/*
 * Checks which cells a virtualised list keeps views for and how jumps, eased jumps, drags and the
 * wheel move its scroll position. Make builds a scene holding one list over a Rows source, and the
 * tests then drive pointer and time through UiTestScene and read the list back. Rows doubles as
 * data source and recorder: the list asks it for counts, sizes and views, and it notes how many
 * views were made and which index each one last showed.
 */
using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor.Tests.Engine.Ui;

public class UiListViewTests
{
    /// <summary>Rows of 100 units (row 3 is 250 units), views from one template; counts the views ever made.</summary>
    sealed class Rows : IListViewDataSource
    {
        readonly int count;
        public int Made;
        public readonly Dictionary<UiRect, int> ShownIndex = new();
        public readonly Template<UiButton> Template;

        public Rows(int count)
        {
            this.count = count;
            // Counting inside the factory means Made rises only when the list has no idle view to
            // hand back.
            Template = new Template<UiButton>(() => { Made++; return new UiButton("Row"); });
        }

        public int GetNumberOfCells(UiListView list) => count;
        public float GetCellViewSize(UiListView list, int dataIndex) => dataIndex == 3 ? 250 : 100;

        public UiRect GetCellView(UiListView list, int dataIndex, int cellIndex)
        {
            var view = list.GetCellView(Template);
            view.Name = $"Row {dataIndex}";
            ShownIndex[view] = dataIndex;
            return view;
        }
    }

    static (UiTestScene Ui, UiListView List, Rows Rows) Make(int count, float spacing = 10)
    {
        var ui = new UiTestScene();
        var list = ui.Canvas.AddChild(UiTestScene.Place(new UiListView { Spacing = spacing }, 100, 100, 400, 500));
        var rows = new Rows(count);
        list.DataSource = rows;
        list.ReloadData();
        ui.Step();
        return (ui, list, rows);
    }

    [Fact]
    public void OnlyCellsInTheViewportHaveViewsAndViewsAreReused()
    {
        var (ui, list, rows) = Make(200);
        // Offsets: 0, 110, 220, 330 (250 tall), 590, ... : rows 0-3 overlap the 500-unit viewport.
        Assert.Equal([0, 1, 2, 3], list.VisibleCells.Keys);
        Assert.Equal(4, rows.Made);
        Assert.Equal(new Vector2(400, 250), list.CellViewAt(3)!.Size);
        Assert.Equal(100 + 330, list.CellViewAt(3)!.ScreenRect.Top, 2);

        // 60 steps of 300 give 18000, short of the limit of 21640 (22140 units of rows and gaps
        // less the 500-unit viewport), so no step is clamped.
        for (int step = 0; step < 60; step++) list.ScrollPosition += 300;
        Assert.True(list.ScrollPosition > 10000);
        // 600 units of reach at a pitch of 110 hold at most six ordinary rows, so seven views
        // allow one spare.
        Assert.InRange(rows.Made, 4, 7);
        foreach (var (index, view) in list.VisibleCells)
        {
            Assert.Equal(index, rows.ShownIndex[view]);
            Assert.True(view.ActiveSelf);
            var top = view.ScreenRect.Top;
            // The bounds are a cell just above the viewport's top edge at 100 and one just below
            // its bottom edge at 600.
            Assert.InRange(top, 100 - view.Size.Y, 600);
        }
        var pooled = list.Content.Children.Count(c => !c.ActiveSelf);
        Assert.Equal(rows.Made - list.VisibleCells.Count, pooled);
    }

    [Theory]
    [InlineData(50, 0f, 0f, 50 * 110f + 150)]          // row 50 at the top (row 3 is 150 taller)
    [InlineData(50, 0.5f, 0.5f, 50 * 110f + 150 + 50 - 250)] // row 50's middle at the viewport's middle
    [InlineData(0, 0.5f, 0.5f, 0f)]              // cannot scroll before the start
    [InlineData(199, 0f, 0f, 150 + 199 * 110f + 100 - 500)] // nor past the end
    public void JumpToIndexPlacesTheCellAtTheOffset(int index, float viewportOffset, float cellOffset, float expected)
    {
        var (_, list, _) = Make(200);
        list.JumpToDataIndex(index, viewportOffset, cellOffset);
        // Index 0 centred would need 0 + 50 - 250 = -200, which is clamped to 0; index 199 at the
        // top would need 22040 and stops at 21640.
        Assert.Equal(expected, list.ScrollPosition, 2);
        Assert.Contains(index, list.VisibleCells.Keys);
    }

    [Fact]
    public void EasedJumpArrivesAfterItsTimeAndRunsItsCompletionOnce()
    {
        var (ui, list, _) = Make(200);
        int done = 0;
        var positions = new List<float>();
        list.JumpToDataIndex(20, ease: Ease.InOutSine, time: 0.5f, done: () => done++);
        Assert.True(list.IsTweening);
        // Half a second is 30 frames; the ten extra would expose a second call of done or a drift
        // past the target.
        for (int i = 0; i < 40; i++) { ui.Step(); positions.Add(list.ScrollPosition); }
        Assert.Equal(1, done);
        Assert.False(list.IsTweening);
        Assert.Equal(20 * 110 + 150, list.ScrollPosition, 2);
        // Eased: slow start, then monotonic to the target.
        Assert.True(positions[0] < 0.05f * list.ScrollPosition);
        Assert.Equal(positions.Order(), positions);
    }

    [Fact]
    public void DragScrollsCoastsAndWheelScrolls()
    {
        var (ui, list, _) = Make(200);
        // Drag up by 300 pixels: the content follows the finger.
        ui.Drag(new Vector2(300, 500), new Vector2(300, 200), steps: 6, release: false);
        // Read while the pointer is still down, before any coasting adds to the 300 pixels.
        Assert.Equal(300, list.ScrollPosition, 1);
        ui.Release(300, 200);
        ui.Step(5);
        var coasted = list.ScrollPosition;
        Assert.True(coasted > 300, "released with speed, the list keeps moving");
        ui.Step(600);
        Assert.Equal(0, list.Velocity);

        var before = list.ScrollPosition;
        ui.Scene.Pointer.Move(new Vector2(300, 300), PointerDevice.Mouse);
        ui.Scene.Pointer.Wheel(-2);
        ui.Step();
        Assert.Equal(before + 2 * UiListView.WheelStep, list.ScrollPosition, 2);
    }

    [Fact]
    public void DragStartedOnACellScrollsAndDoesNotClickIt()
    {
        var (ui, list, _) = Make(200);
        var first = (UiButton)list.CellViewAt(0)!;
        int clicks = 0;
        first.ClickHandler = () => clicks++;
        // 20 pixels in four moves of 5 are enough to turn the press into a scroll, which takes the
        // press away from the button.
        ui.Drag(new Vector2(300, 150), new Vector2(300, 130), steps: 4, release: false);
        Assert.False(first.IsPressed);
        Assert.Equal(20, list.ScrollPosition, 1);
        ui.Release(300, 130);
        Assert.Equal(0, clicks);

        // Once the list rests, a tap on a cell is a click again.
        ui.Step(300);
        var (_, resting) = list.VisibleCells.First(c => c.Value.ScreenRect.Top > 100);
        ((UiButton)resting).ClickHandler = () => clicks++;
        ui.Click(300, resting.ScreenRect.MidY);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void HorizontalListLaysCellsLeftToRightAndReloadKeepsNothingStale()
    {
        var ui = new UiTestScene();
        var list = ui.Canvas.AddChild(UiTestScene.Place(new UiListView { Orientation = ListOrientation.Horizontal, Padding = new(110, 110, 10, 10) }, 0, 0, 400, 200));
        var rows = new Rows(10);
        list.DataSource = rows;
        list.ReloadData();
        // Left is 110 of padding plus the 100-unit first cell, with no spacing by default; the
        // vertical padding of 10 cuts the height from 200 to 180.
        var second = list.CellViewAt(1)!.ScreenRect;
        Assert.Equal(new[] { 210f, 10f, 310f, 190f }, new[] { second.Left, second.Top, second.Right, second.Bottom });

        var small = new Rows(1);
        list.DataSource = small;
        list.ReloadData();
        Assert.Equal([0], list.VisibleCells.Keys);
        // 110 + 100 + 110 = 320 units fit in the 400-unit viewport, so there is nothing to scroll.
        Assert.Equal(0, list.ScrollSize);
        // Views left from the ten-row source may remain as children, but none may be active.
        Assert.All(list.Content.Children.Where(c => c.ActiveSelf), c => Assert.Same(list.CellViewAt(0), c));
    }
}
