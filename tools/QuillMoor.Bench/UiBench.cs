/*
 * Builds one scene, replays a fixed pointer script over it, then fires random hit tests at the
 * layout the last frame left. Only the scene step is inside the frame timing; the scripted input
 * before it and the BeginFrame calls after it are not. The nested data source fills the list's
 * rows and counts the views it has to create, so the printed figure shows how far views were
 * reused across the rows.
 */
using System.Diagnostics;
using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Bench;

/// <summary>
/// A UI frame at 720 x 1280: a recycling list of 5,000 labelled buttons being dragged, flung and
/// wheeled, 30 more buttons, a text field and a slider. Times the frame step (pointer routing,
/// list layout and recycling) and hit tests.
/// </summary>
public sealed class UiBench : IBench
{
    public string Name => "ui";
    public string Description => "UI step and hit test: a dragged 5,000-cell list and 30 buttons at 720x1280";

    /// <summary>
    /// At 80 frames to a script cycle this makes 37 whole cycles and stops half way through the
    /// next, at phase 39.
    /// </summary>
    const int frames = 3000;

    sealed class Cells : IListViewDataSource
    {
        readonly Template<UiButton> template;
        public int Made;

        /// <summary>
        /// The template's factory is the one place that raises Made, so a view handed out again
        /// adds nothing to the count.
        /// </summary>
        public Cells() => template = new(() => { Made++; return UiButton.WithLabel("Cell", "", SKColors.White, new Vector2(600, 100), 40); });

        public int GetNumberOfCells(UiListView list) => 5000;
        public float GetCellViewSize(UiListView list, int dataIndex) => 100;
        public UiRect GetCellView(UiListView list, int dataIndex, int cellIndex)
        {
            var view = list.GetCellView(template);
            // A reused view may still hold the text of its former row, so the label is set on each
            // request; index 0 reads コース 1.
            view.Label!.Text = $"コース {dataIndex + 1}";
            return view;
        }
    }

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        var scene = new Scene();
        scene.Camera.Resize(720, 1280);
        var canvas = scene.Add(new UiCanvas());
        for (int i = 0; i < 30; i++)
        {
            var b = canvas.AddChild(UiButton.WithLabel($"B{i}", $"ボタン{i}", new SKColor(255, 190, 100), new Vector2(100, 60), 28));
            // Six to a row in five rows: i = 29 is column 5, row 4, at (300, 280).
            b.AnchoredPosition = new Vector2(-300 + (i % 6) * 120, 560 - (i / 6) * 70);
        }
        canvas.AddChild(new UiTextField { SizeDelta = new Vector2(600, 80), AnchoredPosition = new Vector2(0, 150), Text = "やまだ たろう" });
        canvas.AddChild(new UiSlider { SizeDelta = new Vector2(600, 50), AnchoredPosition = new Vector2(0, 60), Value = 0.3f });
        var list = canvas.AddChild(new UiListView { SizeDelta = new Vector2(640, 900), AnchoredPosition = new Vector2(0, -180), Spacing = 8 });
        var cells = new Cells();
        list.DataSource = cells;
        list.ReloadData();

        var step = new List<double>(frames);
        var pointer = scene.Pointer;
        for (int f = 0; f < frames; f++)
        {
            // Repeating script: a 20-frame fling upwards, 40 frames coasting, then three wheel notches back.
            var phase = f % 80;
            if (phase == 0) pointer.Press(new Vector2(360, 1100), PointerDevice.Finger);
            else if (phase < 20) pointer.Move(new Vector2(360, 1100 - phase * 40), PointerDevice.Finger);
            else if (phase == 20) pointer.Release(new Vector2(360, 300), PointerDevice.Finger);
            else if (phase is 70 or 73 or 76) { pointer.Move(new Vector2(360, 800), PointerDevice.Mouse); pointer.Wheel(1); }
            var sw = Stopwatch.StartNew();
            scene.Step(1f / 60f);
            step.Add(sw.Elapsed.TotalMilliseconds);
            pointer.BeginFrame();
            scene.Keyboard.BeginFrame();
        }

        // The fixed seed repeats the same points from run to run, which keeps the figures
        // comparable.
        var random = new Random(1);
        var router = scene.Ui.Pointer;
        const int hits = 20000;
        var hitWatch = Stopwatch.StartNew();
        int found = 0;
        for (int i = 0; i < hits; i++)
            if (router.HitTest(new Vector2(random.Next(720), random.Next(1280))) != null) found++;
        // Total milliseconds times 1000 over the points: 50 ms would give 2.5 µs. The span also
        // covers drawing the random coordinates.
        var hitMicro = hitWatch.Elapsed.TotalMilliseconds * 1000 / hits;

        Console.WriteLine($"objects in the scene: {scene.ActiveObjects().Count}, cell views made: {cells.Made} for 5000 cells, scroll at {list.ScrollPosition:F0}");
        Console.WriteLine($"frame step  ({frames} frames): median {Percentile(step, 0.5):F3} ms, p99 {Percentile(step, 0.99):F3} ms, max {step.Max():F3} ms");
        Console.WriteLine($"hit test    ({hits} points, {found} on UI): mean {hitMicro:F1} µs");
    }

    /// <summary>
    /// Sorts a copy and takes the value at floor(p * count), capped at the last index: of 3000
    /// values, 0.5 takes index 1500 and 0.99 takes 2970. The list must not be empty.
    /// </summary>
    static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(p * sorted.Length))];
    }
}
