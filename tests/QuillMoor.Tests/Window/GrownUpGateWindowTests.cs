using System.Numerics;
using System.Text.RegularExpressions;
using QuillMoor.Engine;
using QuillMoor.Family;
using QuillMoor.Tests.Shell;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Window;

/// <summary>
/// The parent view's gate in the real app with the real pointer: a child's random taps all over the
/// window never get past it; a parent who holds the button and picks the sum gets in. A headless
/// twin at the window's size says where the gate's buttons are.
/// </summary>
[Collection(RealPointerCollection.Name)]
public partial class GrownUpGateWindowTests
{
    [WindowFact(Tool = "xdotool")]
    public void Random_taps_stay_out_and_a_parent_gets_in()
    {
        var xdotool = WindowFactAttribute.FindOnPath("xdotool")!;
        var data = Directory.CreateTempSubdirectory("qm-gate-data-").FullName;
        var log = Path.Combine(data, "state", "quillmoor.log");
        SetUpDataFolder.Seed(data).Dispose();
        using var app = new AppProcess("--scene", "parents-gate", "--data-dir", data);
        var (window, x, y, w, h) = Xdotool.FindWindow(xdotool, app.Id);
        Assert.NotNull(LogFile.WaitFor(log, "Open:GrownUpGate", TimeSpan.FromSeconds(30)));

        using var twin = new ShellWorld(width: w, height: h);
        var gate = twin.Panels.Get<ParentPanel>().Gate;
        gate.Open();
        twin.Settle();
        (int X, int Y) pixel(UiRect r) { var p = r.LocalToScreenPoint(Vector2.Zero); return (x + (int)p.X, y + (int)p.Y); }

        // A child: 80 quick taps anywhere in the window.
        var random = new Random(11);
        var taps = new List<string>();
        for (int i = 0; i < 80; i++) taps.AddRange(["mousemove", $"{x + random.Next(w)}", $"{y + random.Next(h)}", "click", "1", "sleep", "0.05"]);
        Xdotool.Run(xdotool, [.. taps]);
        Thread.Sleep(1000);
        Assert.False(LogFile.Says(log, GrownUpGate.AskedMessage), "random taps reached the sum:\n" + LogFile.Tail(log));
        Assert.False(LogFile.Says(log, GrownUpGate.PassedMessage));

        // A parent: hold the button, then the right sum.
        var hold = pixel(gate.Hold);
        Xdotool.Run(xdotool, "mousemove", $"{hold.X}", $"{hold.Y}", "sleep", "0.1", "mousedown", "1", "sleep", $"{GrownUpGate.HoldSeconds + 1}", "mouseup", "1");
        var asked = LogFile.WaitFor(log, GrownUpGate.AskedMessage, TimeSpan.FromSeconds(10));
        Assert.True(asked != null, "holding did not bring the sum:\n" + LogFile.Tail(log));
        var m = question().Match(asked!);
        var sum = int.Parse(m.Groups[1].Value) + int.Parse(m.Groups[2].Value);
        var answers = m.Groups[3].Value.Split(", ").Select(int.Parse).ToList();

        // The twin's answers sit where the app's do once its own gate asks.
        twin.Host.Press(gate.Hold.LocalToScreenPoint(Vector2.Zero));
        twin.Host.StepSeconds(GrownUpGate.HoldSeconds + 0.3f);
        twin.Host.Release(gate.Hold.LocalToScreenPoint(Vector2.Zero));
        twin.Host.Step();
        var right = pixel(gate.Answers[answers.IndexOf(sum)]);
        Xdotool.Run(xdotool, "mousemove", $"{right.X}", $"{right.Y}", "sleep", "0.1", "click", "1");
        Assert.True(LogFile.WaitFor(log, GrownUpGate.PassedMessage, TimeSpan.FromSeconds(10)) != null, "the right sum did not open the view:\n" + LogFile.Tail(log));
        Assert.NotNull(LogFile.WaitFor(log, "panel=ParentPanel", TimeSpan.FromSeconds(10)));

        Xdotool.Run(xdotool, "key", "--window", window, "ctrl+q");
        app.WaitForExit(TimeSpan.FromSeconds(20));
        Directory.Delete(data, recursive: true);
    }

    [GeneratedRegex(@"asks (\d+) \+ (\d+); answers ([\d, ]+)")]
    private static partial Regex question();
}
