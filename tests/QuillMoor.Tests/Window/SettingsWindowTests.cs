using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Tests.Shell;
using Xunit.Abstractions;
using QuillMoor.Ink;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Settings;

namespace QuillMoor.Tests.Window;

/// <summary>
/// The settings and the pen shop of the real app, played with the real pointer and keyboard from a
/// first start on a Japanese desktop: the setup questions, then switch to English, choose the
/// second player, name it, back with Escape, buy a pen with the stars it had and apply it, Ctrl+Q;
/// a second start shows the same. A headless twin
/// at the window's size is played alongside and says where the buttons are. The app saves its
/// window on F2; the captures stay in a temporary folder (named in the test output) to be looked at.
/// </summary>
[Collection(RealPointerCollection.Name)]
public class SettingsWindowTests(ITestOutputHelper output)
{
    const int seededStars = 40;

    sealed class Session(string xdotool, string window, int x, int y, ShellWorld twin)
    {
        public ShellWorld Twin => twin;

        public void Capture()
        {
            Xdotool.Run(xdotool, "key", "--window", window, "F2");
            Thread.Sleep(400);
        }

        public void Click(UiRect target)
        {
            var p = target.LocalToScreenPoint(Vector2.Zero);
            Xdotool.Run(xdotool, "mousemove", $"{x + (int)p.X}", $"{y + (int)p.Y}", "sleep", "0.1", "click", "1");
            twin.Click(target);
            settle();
        }

        public void Key(string name, Key twinKey)
        {
            Xdotool.Run(xdotool, "key", "--window", window, name);
            twin.PressKey(twinKey);
            settle();
        }

        /// <summary>Ctrl+Q ends the game at once, asking nothing.</summary>
        public void Quit() => Xdotool.Run(xdotool, "key", "--window", window, "ctrl+q");

        public void Type(string text)
        {
            Xdotool.Run(xdotool, "type", "--delay", "80", text);
            twin.Host.TypeText(text);
            twin.Host.Step();
        }

        void settle()
        {
            Thread.Sleep(700);
            twin.Settle();
        }
    }

    static readonly Dictionary<string, string> japanese = new() { ["LC_ALL"] = "ja_JP.UTF-8", ["LANG"] = "ja_JP.UTF-8" };

    /// <summary>Starts the app and a twin of the game at its window's size.</summary>
    static (AppProcess App, Session Session) start(string xdotool, string data, string captures, bool firstStart, Action<ShellWorld> prepareTwin)
    {
        Directory.CreateDirectory(captures);
        var app = new AppProcess(japanese, "--captures", captures, "--data-dir", data);
        var (window, x, y, w, h) = Xdotool.FindWindow(xdotool, app.Id);
        Thread.Sleep(1500);
        var twin = new ShellWorld(Language.Jp, setUp: !firstStart, width: w, height: h);
        prepareTwin(twin);
        twin.Settle();
        return (app, new Session(xdotool, window, x, y, twin));
    }

    /// <summary>The second player has stars from earlier play.</summary>
    static void seed(IPreferencesStore store) => store.SetInt("P_2_TOTAL_STARS", seededStars);

    [WindowFact(Tool = "xdotool")]
    public void Language_player_name_and_a_bought_pen_are_set_in_the_window_and_kept_for_the_next_start()
    {
        var xdotool = WindowFactAttribute.FindOnPath("xdotool")!;
        // A folder of its own: test runs of several checkouts may share the temporary folder.
        var captureDir = Directory.CreateTempSubdirectory("qm-settings-window-").FullName;
        output.WriteLine("captures: " + captureDir);
        var data = Directory.CreateTempSubdirectory("qm-settings-data-").FullName;
        var prefs = Path.Combine(data, "data", "prefs.db");
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        using (var store = new SqlitePreferencesStore(prefs)) seed(store);

        var (app, s) = start(xdotool, data, captureDir, firstStart: true, twin => seed(twin.Progress.Store));
        using (app)
        using (s.Twin)
        {
            var twin = s.Twin;
            // A first start on a Japanese desktop: the reminder time; one textbook is offered, so it is not asked.
            Assert.True(twin.Main.ReminderSettingDialog.IsOpened);
            s.Capture();                                                    // 1 the reminder time
            s.Click(twin.Main.ReminderSettingDialog.NextButton);
            Assert.False(twin.Main.TextbookOrderDialog.ActiveSelf);
            Assert.Empty(twin.Main.activeDialogs);
            s.Capture();                                                    // 2 main, Japanese
            s.Click(twin.Main.PenShopButton);
            s.Capture();                                                    // 3 pen shop, Japanese
            s.Key("Escape", QuillMoor.Engine.Key.Escape);
            Assert.Empty(twin.Main.activeDialogs);
            s.Click(twin.Main.SettingsButton);
            var panel = twin.Panels.SettingPanel;
            s.Capture();                                                    // 4 settings, Japanese
            s.Click(panel.SelectionButtonFor("LANGUAGE").Button);
            s.Capture();                                                    // 5 language list, Japanese
            s.Click(panel.SelectionButtonFor("LANGUAGE").SelectionDialog!.selectionButtons.Single(b => b.SettingValue == "ENGLISH"));
            s.Capture();                                                    // 6 settings, English
            s.Click(panel.SelectionButtonFor("PLAYER").Button);
            s.Capture();                                                    // 7 player list, English
            s.Click(panel.SelectionButtonFor("PLAYER").SelectionDialog!.selectionButtons.Single(b => b.SettingValue == "P_2<NAME>"));
            s.Click(panel.PlayerNameInputField.Field);
            s.Type("Ken");
            s.Key("Return", QuillMoor.Engine.Key.Enter);
            s.Capture();                                                    // 8 settings with the name
            Assert.Equal("Ken", twin.Settings.GetActivePlayerName());
            s.Key("Escape", QuillMoor.Engine.Key.Escape);
            Assert.Same(twin.Main, twin.Panels.GetActivePanel());
            s.Capture();                                                    // 9 main, English, Ken's stars

            s.Click(twin.Main.PenShopButton);
            var shop = twin.Main.activeDialogs.OfType<PenSelectDialog>().Single();
            s.Capture();                                                    // 10 pen shop at the default pen
            // One pen to the right at a time, as a child would tap its way along.
            while (shop.FocusedButton!.PenTypeEntry.Type != "Maple")
                s.Click(shop.VisiblePenButtons.Single(b => b.PenIndex == shop.focusedButtonIndex + 1));
            s.Capture();                                                    // 11 the maple pen, locked, in the middle
            s.Click(shop.FocusedButton!);
            Assert.True(twin.Confirm.IsOpened);
            s.Capture();                                                    // 12 the purchase question
            s.Click(twin.Confirm.YesButton);
            s.Capture();                                                    // 13 bought
            s.Click(shop.ApplyButton);
            Assert.False(shop.ActiveSelf);
            s.Capture();                                                    // 14 main with the new total
            s.Quit();

            var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(20));
            Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");
            foreach (var line in new[] { "Open:SelectionListLANGUAGE", "Open:SelectionListPLAYER", "input name:Ken", "Open:PenSelectDialog", "Closed dialog:PenSelectDialog" })
                Assert.Contains(line, output);
        }

        using (var store = new SqlitePreferencesStore(prefs))
        {
            Assert.Equal("ENGLISH", store.GetString("LANGUAGE"));
            Assert.Equal("P_2", store.GetString("PLAYER"));
            Assert.Equal("Ken", store.GetString("P_2_NAME"));
            Assert.Equal(seededStars - 30, store.GetInt("P_2_TOTAL_STARS"));
            Assert.Equal(1, store.GetInt("P_2Maple"));
            Assert.Equal("Maple", store.GetString("P_2ACTIVE_PEN_TYPE"));
        }

        // A second start: the same main panel, then the shop opens on the maple pen.
        var (again, s2) = start(xdotool, data, Path.Combine(captureDir, "second-start"), firstStart: false, twin =>
        {
            seed(twin.Progress.Store);
            twin.Settings.SetValue("LANGUAGE", "ENGLISH");
            twin.Settings.SetValue("PLAYER", "P_2");
        });
        using (again)
        using (s2.Twin)
        {
            var twin = s2.Twin;
            s2.Capture();                                                   // 1 main after the restart
            s2.Click(twin.Main.PenShopButton);
            s2.Capture();                                                   // 2 the shop centred on the maple pen
            s2.Key("Escape", QuillMoor.Engine.Key.Escape);
            s2.Quit();
            var (exitCode, output) = again.WaitForExit(TimeSpan.FromSeconds(20));
            Assert.True(exitCode == 0, $"the second start exited with {exitCode}:\n{output}");
        }
        Directory.Delete(data, recursive: true);

        var shots = Enumerable.Range(1, 14).Select(i => Path.Combine(captureDir, $"capture-{i}.png"))
            .Concat(Enumerable.Range(1, 2).Select(i => Path.Combine(captureDir, "second-start", $"capture-{i}.png"))).ToList();
        Assert.True(shots.All(File.Exists), "missing captures: " + string.Join(", ", shots.Where(f => !File.Exists(f))));
        using var settingsJp = SKBitmap.Decode(shots[3]);
        using var settingsEn = SKBitmap.Decode(shots[5]);
        using var mainBefore = SKBitmap.Decode(shots[13]);
        using var mainAfter = SKBitmap.Decode(shots[14]);
        Assert.True(changedShare(settingsJp, settingsEn) > 0.01, "switching to English changed nothing on screen");
        Assert.True(changedShare(mainBefore, mainAfter) < 0.01, "the main panel looks different after the restart");
    }

    /// <summary>The share of pixels that differ clearly between two pictures of the same size.</summary>
    static double changedShare(SKBitmap a, SKBitmap b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var changed = 0;
        for (var y = 0; y < a.Height; y += 2)
        for (var x = 0; x < a.Width; x += 2)
        {
            SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
            if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) changed++;
        }
        return changed / (a.Width / 2.0 * (a.Height / 2.0));
    }
}
