using System.Diagnostics;
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Home;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Settings;
using QuillMoor.Ui;

namespace QuillMoor.Bench;

/// <summary>
/// The settings panel and the pen shop, stepped and drawn on the raster path at 1280 x 800:
/// (1) the settings column scrolled by the wheel to its end and back, with a choice list opened
/// and closed on the way; (2) the pen shop walked pen by pen from the first to the last with the
/// 0.3 s centring, then back in one glide. Median and 99th percentile frame times.
/// </summary>
public sealed class SettingsBench : IBench
{
    const int Width = 1280, Height = 800;

    public string Name => "settings";
    public string Description => "settings column scrolling with a choice list, and the pen shop walked pen by pen, 1280x800 raster";

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        using var host = BenchGame.Start("settings", Width, Height);

        var times = new List<double>();
        void frames(float seconds)
        {
            for (var i = 0; i < Math.Max(1, (int)(seconds * 60)); i++)
            {
                var watch = Stopwatch.StartNew();
                host.Step();
                host.Draw();
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
        }

        var panel = PanelManager.Instance.SettingPanel;
        panel.Show();
        frames(0.5f);
        var scroller = (UiRect)panel.Contents.FindDescendant("SettingScroller")!;
        for (var round = 0; round < 4; round++)
        {
            host.Move(scroller.LocalToScreenPoint(Vector2.Zero));
            for (var notch = 0; notch < 20; notch++)
            {
                host.Wheel(round % 2 == 0 ? -1 : 1);
                frames(1 / 60f);
            }
            var opener = panel.SelectionButtonFor(SettingManager.DIFFICULTY_KEY);
            opener.OnClicked();
            frames(0.3f);
            PanelManager.Instance.GoBack(false);
            frames(0.3f);
        }
        report("settings column, wheel and a choice list", times);

        times.Clear();
        PanelManager.Instance.GoBack(false);
        frames(0.5f);
        PanelManager.Instance.MainPanel.PenShopButton.OnClickedHandler!();
        frames(0.3f);
        var shop = PanelManager.Instance.MainPanel.activeDialogs.OfType<PenSelectDialog>().Single();
        for (var i = 1; i < shop.penTypes.Count; i++)
        {
            shop.MoveButtonToCenter(i);
            frames(0.35f);
        }
        shop.MoveButtonToCenter(0);
        frames(0.4f);
        report($"pen shop, {shop.penTypes.Count} pens walked one by one", times);
    }

    static void report(string what, List<double> times)
    {
        var sorted = times.Order().ToArray();
        double at(double p) => sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(p * sorted.Length))];
        Console.WriteLine($"{what}, {Width}x{Height} raster ({sorted.Length} frames stepped and drawn): median {at(0.5):F2} ms, p99 {at(0.99):F2} ms, max {sorted[^1]:F2} ms");
    }
}
