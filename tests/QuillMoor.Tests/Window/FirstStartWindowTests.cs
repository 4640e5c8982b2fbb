using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Tests.Shell;
using QuillMoor.Progress;
using QuillMoor.Settings;

namespace QuillMoor.Tests.Window;

/// <summary>
/// A first start of the real app on a Japanese desktop, played with the real pointer and keyboard:
/// the reminder-time question (the textbook is not asked while one is offered), then the main panel;
/// Ctrl+Q ends it.
/// A headless twin of the game at the window's size says where its buttons are. The app saves its
/// window on F2; the captures stay in the temporary folder to be looked at.
/// </summary>
[Collection(RealPointerCollection.Name)]
public class FirstStartWindowTests
{
    static readonly string captureDir = Path.Combine(Path.GetTempPath(), "qm-first-start");

    [WindowFact(Tool = "xdotool")]
    public void A_fresh_Japanese_start_asks_the_reminder_time_then_shows_the_main_panel()
    {
        var xdotool = WindowFactAttribute.FindOnPath("xdotool")!;
        if (Directory.Exists(captureDir)) Directory.Delete(captureDir, recursive: true);
        Directory.CreateDirectory(captureDir);
        var data = Directory.CreateTempSubdirectory("qm-first-start-data-").FullName;
        var japanese = new Dictionary<string, string> { ["LC_ALL"] = "ja_JP.UTF-8", ["LANG"] = "ja_JP.UTF-8" };
        using var app = new AppProcess(japanese, "--captures", captureDir, "--data-dir", data);
        var (window, x, y, w, h) = Xdotool.FindWindow(xdotool, app.Id);
        Thread.Sleep(1500);

        using var twin = new ShellWorld(Language.Jp, setUp: false, width: w, height: h);
        twin.Settle();
        var reminder = twin.Main.ReminderSettingDialog;
        Assert.True(reminder.IsOpened);
        void capture()
        {
            Xdotool.Run(xdotool, "key", "--window", window, "F2");
            Thread.Sleep(400);
        }
        void click(UiRect target)
        {
            var p = target.LocalToScreenPoint(Vector2.Zero);
            Xdotool.Run(xdotool, "mousemove", $"{x + (int)p.X}", $"{y + (int)p.Y}", "sleep", "0.1", "click", "1");
            twin.Click(target);
        }
        capture();
        click(reminder.NextButton);
        Thread.Sleep(800);
        twin.Settle();
        // One textbook is offered: the reminder time is the only question.
        Assert.False(twin.Main.TextbookOrderDialog.ActiveSelf);
        Assert.Empty(twin.Main.activeDialogs);
        capture();
        Xdotool.Run(xdotool, "key", "--window", window, "ctrl+q");

        var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(20));
        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");
        foreach (var line in new[] { "Open:ReminderSettingDialog", "Closed dialog:ReminderSettingDialog" })
            Assert.Contains(line, output);
        Assert.DoesNotContain("Open:TextbookOrderDialog", output);
        using (var store = new SqlitePreferencesStore(Path.Combine(data, "data", "prefs.db")))
        {
            Assert.Equal(1, store.GetInt("IS_SET_UP"));
            Assert.Equal("JAPANESE", store.GetString("LANGUAGE"));
            Assert.Equal((17, 30), (store.GetInt("NOTIFICATION_HOUR"), store.GetInt("NOTIFICATION_MINUTE")));
        }
        Directory.Delete(data, recursive: true);

        var shots = Enumerable.Range(1, 2).Select(i => Path.Combine(captureDir, $"capture-{i}.png")).ToList();
        Assert.True(shots.All(File.Exists), "missing captures:\n" + output);
        using var asked = SKBitmap.Decode(shots[0]);
        using var home = SKBitmap.Decode(shots[1]);
        // A question: the shade darkens the corners and the card in the middle is pale. At home no shade.
        Assert.True(brightness(asked, 0.03f, 0.97f) < 170, "no shade behind the reminder question");
        // A blank spot of the card, wherever the window's shape puts it: the twin knows where the card is.
        var card = ((UiRect)reminder.FindChild("Card")!).ScreenRect;
        Assert.True(brightness(asked, (card.Left + 0.08f * card.Width) / w, (card.Top + 0.75f * card.Height) / h) > 230, "no card in the middle of the reminder question");
        Assert.True(brightness(home, 0.03f, 0.97f) > 200, "the main panel is still shaded");
    }

    /// <summary>Mean brightness of a small patch around a point given as fractions of the picture.</summary>
    static double brightness(SKBitmap bitmap, float fx, float fy)
    {
        int cx = (int)(fx * bitmap.Width), cy = (int)(fy * bitmap.Height), r = 6;
        var values = new List<double>();
        for (var y = Math.Max(0, cy - r); y < Math.Min(bitmap.Height, cy + r); y++)
        for (var x = Math.Max(0, cx - r); x < Math.Min(bitmap.Width, cx + r); x++)
        {
            var c = bitmap.GetPixel(x, y);
            values.Add(0.3 * c.Red + 0.59 * c.Green + 0.11 * c.Blue);
        }
        return values.Average();
    }
}
