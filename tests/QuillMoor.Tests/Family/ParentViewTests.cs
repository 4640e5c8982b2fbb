/*
 * Drives the parent view through simulated presses and clicks in a ShellWorld and checks what it
 * shows, stores and saves. The gate tests come in from the settings row, and must pass a long hold
 * and then a sum before the panel turns active. The other tests call ShowImmediately on the panel
 * and so skip the gate. Presses and panel changes take effect as the world steps, hence the Settle
 * calls before a state is read.
 */
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Family;
using QuillMoor.Progress;
using QuillMoor.Stroke;
using QuillMoor.Settings;
using QuillMoor.Tests.Progress;
using QuillMoor.Tests.Shell;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Family;

/// <summary>The parent view in the game scene: its gate from the settings, one child at a time, the goal and the files, at every window shape.</summary>
[Collection(SingletonCollection.Name)]
public class ParentViewTests
{
    static ParentPanel parents(ShellWorld world) => world.Panels.Get<ParentPanel>();

    /// <summary>The settings' row for parents, pressed (it lies below the fold of a small window).</summary>
    static void openGate(ShellWorld world)
    {
        world.Panels.SettingPanel.ShowImmediately();
        world.Settle();
        // Calls the handler itself instead of clicking, so the row needs no place on the screen.
        world.Panels.SettingPanel.ParentsButton.OnClickedHandler!();
        world.Settle();
    }

    static void hold(ShellWorld world, UiRect target, float seconds)
    {
        // The point is taken once, before the press, so the release lands on the same spot even if
        // the target moves or hides during the hold.
        var at = target.LocalToScreenPoint(Vector2.Zero);
        world.Host.Press(at);
        world.Host.StepSeconds(seconds);
        world.Host.Release(at);
        world.Host.Step();
    }

    [Fact]
    public void Random_taps_on_the_gate_never_open_the_view_and_a_parent_who_holds_and_adds_gets_in()
    {
        using var world = new ShellWorld();
        openGate(world);
        var gate = parents(world).Gate;
        Assert.True(gate.IsOpened);

        // A child's taps and short presses anywhere on the screen, a thousand of them.
        var random = new Random(7);
        // A fixed seed gives the same taps on each run. The presses last less than 0.8 seconds,
        // and the loop stops early once a tap has closed the gate, which is why the gate may need
        // opening again below.
        for (int i = 0; i < 1000 && gate.ActiveSelf; i++)
        {
            var at = new Vector2(random.Next(720), random.Next(1280));
            world.Host.Press(at);
            world.Host.StepSeconds((float)random.NextDouble() * 0.8f);
            world.Host.Release(at);
            world.Host.Step();
        }
        Assert.False(parents(world).ActiveSelf);

        // A parent: hold for the full time, then the right sum.
        if (!gate.ActiveSelf) openGate(world);
        // 1.5 seconds is too short: the hold control must still be there, and the sums must not
        // have begun.
        hold(world, gate.Hold, 1.5f);
        Assert.True(gate.Hold.ActiveSelf);
        // The extra 0.2 seconds carries the hold past the limit, so the result doesn't hang on the
        // rounding of frame steps.
        hold(world, gate.Hold, GrownUpGate.HoldSeconds + 0.2f);
        Assert.False(gate.Hold.ActiveSelf);
        // Single also checks that exactly one answer shows the right sum; a duplicate would throw
        // here.
        var right = gate.Answers.Single(a => a.Caption!.Text == gate.Sum.ToString());
        world.Click(right);
        world.Settle();
        Assert.True(parents(world).ActiveSelf);
        Assert.Same(parents(world), world.Panels.GetActivePanel());
    }

    [Fact]
    public void A_wrong_sum_closes_the_gate_and_the_next_try_starts_with_the_hold_again()
    {
        using var world = new ShellWorld();
        openGate(world);
        var gate = parents(world).Gate;
        hold(world, gate.Hold, GrownUpGate.HoldSeconds + 0.2f);
        world.Click(gate.Answers.First(a => a.Caption!.Text != gate.Sum.ToString()));
        world.Settle();
        Assert.False(gate.ActiveSelf);
        Assert.False(parents(world).ActiveSelf);

        // The same gate object is opened again, so its state must be reset: the hold shows and the
        // answers are hidden. Without that, a child could go on guessing sums with no further
        // hold.
        openGate(world);
        Assert.True(gate.Hold.ActiveSelf);
        Assert.All(gate.Answers, a => Assert.False(a.ActiveSelf));
    }

    [Fact]
    public void Each_child_has_a_tab_of_its_own_and_the_goal_set_is_that_childs()
    {
        using var world = new ShellWorld();
        // Names go to the child active at the time: Ken to P_1, then Yui to P_2 after the switch.
        // P_2 stays active, so the view must open on that child.
        world.Settings.SetActivePlayerName("Ken");
        world.Settings.SetValue("PLAYER", "P_2");
        world.Settings.SetActivePlayerName("Yui");
        world.Settings.RecordLetterFinished();
        var panel = parents(world);
        panel.ShowImmediately();
        world.Settle();

        Assert.Equal(["Ken", "Yui"], panel.ChildTabs.Select(t => t.Caption!.Text));
        Assert.Equal("P_2", panel.ShownPlayer);
        world.Click(panel.ChildTabs[0]);
        Assert.Equal("P_1", panel.ShownPlayer);
        world.Click(panel.GoalUpButton);
        world.Click(panel.GoalUpButton);
        // Two presses raise P_1 from 5 to 7 while P_2 keeps 5, although P_2 is still the active
        // player: the buttons act on the tab shown, not on the child playing.
        Assert.Equal((7, 5), (world.Settings.GetDailyGoal("P_1"), world.Settings.GetDailyGoal("P_2")));
        Assert.Equal("Daily goal: 7 letters", panel.GoalLabel.Text);
    }

    [Fact]
    public void The_files_are_saved_in_the_documents_folder_and_the_view_says_where()
    {
        using var world = new ShellWorld();
        var folder = Directory.CreateTempSubdirectory("qm-parents");
        try
        {
            var panel = parents(world);
            panel.DocumentsFolderPath = () => folder.FullName;
            // The one weak kanji on record; the sheet field is filled from it below without any
            // typing.
            world.Settings.SetKanjiWeakScore("日", 2);
            panel.ShowImmediately();
            world.Settle();
            world.Click(panel.SaveReportButton);
            Assert.StartsWith($"Saved in {folder.FullName}: QuillMoor report 2026-12-23.pdf", panel.Notice.Text);
            Assert.Equal("日", panel.SheetKanjiField.Text);
            world.Click(panel.SheetsLetterButton);
            Assert.Contains("QuillMoor sheets Player 1 2026-12-23 Letter.pdf", panel.Notice.Text);
            // The report PDF, one CSV for the only child with progress, and the practice sheets.
            Assert.Equal(3, folder.GetFiles().Length);

            // A folder that cannot be made is told, and nothing else happens.
            var blocked = Path.Combine(folder.FullName, "QuillMoor report 2026-12-23.pdf", "inside");
            // This path runs through the PDF saved above, a file where a folder would have to be,
            // so creating it fails. The panel must ask the delegate again at each save to notice
            // the change.
            panel.DocumentsFolderPath = () => blocked;
            world.Click(panel.SaveReportButton);
            Assert.Equal($"Could not save in {blocked}.", panel.Notice.Text);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("日月", "日月")]
    [InlineData("にち 日 and 月, 日!", "日月")]
    [InlineData("々𠮟", "々𠮟")]
    [InlineData("abc かな", "")]
    [InlineData("一二三四五六七八九十百千万", "一二三四五六七八九十百千")]
    public void The_sheets_take_the_kanji_typed_each_once_and_at_most_four_pages(string typed, string kept)
    {
        // Kanji are kept in the order first typed; kana, Latin letters and punctuation drop out. 𠮟
        // takes two UTF-16 units, so the text can't be read char by char. The last case has 13
        // kanji and keeps 12, four pages of three.
        Assert.Equal(kept, string.Concat(ParentPanel.KanjiOf(typed)));
    }

    [Theory]
    [InlineData(1280, 800, Language.En)]
    [InlineData(800, 600, Language.Jp)]
    [InlineData(720, 1280, Language.Jp)]
    [InlineData(2560, 1440, Language.En)]
    public void Every_control_lies_within_the_window_and_none_covers_another(int width, int height, Language language)
    {
        using var world = new ShellWorld(language, width: width, height: height);
        world.Settings.SetValue("LANGUAGE", language == Language.Jp ? "JAPANESE" : "ENGLISH");
        // A weak kanji and a refusal give the report something to lay out, so the shape is checked
        // with content in it.
        world.Settings.SetKanjiWeakScore("日", 2);
        world.Settings.RecordStrokeRefusal("日", new StrokeRefusal(3, RefusalReason.WrongOrder, 4));
        var panel = parents(world);
        panel.ShowImmediately();
        world.Settle();
        if (Environment.GetEnvironmentVariable("QM_LOOK_DIR") is { } look) world.Host.SaveFrame(Path.Combine(look, $"parents-{width}x{height}-{language}.png"));
        // Tabs and buttons are put in one list of screen rectangles, so a tab over a button is
        // caught as well as two buttons.
        var controls = panel.ChildTabs.Concat<UiRect>([panel.SaveReportButton, panel.SheetsA4Button, panel.SheetsLetterButton, panel.GoalDownButton, panel.GoalUpButton, panel.SheetKanjiField]).Select(b => b.ScreenRect).ToList();
        var window = new SKRect(0, 0, width, height);
        Assert.All(controls, r => Assert.True(window.Contains(r), $"{r} outside {window}"));
        // Starting j at i + 1 compares each pair once and no control with itself.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                Assert.False(controls[i].IntersectsWith(controls[j]), $"{controls[i]} and {controls[j]}");
        // The report must keep at least half of the window's width, however the controls are
        // arranged beside it.
        Assert.InRange(panel.Report.Rect!.ScreenRect.Width, 0.5f * width, width);
    }
}
