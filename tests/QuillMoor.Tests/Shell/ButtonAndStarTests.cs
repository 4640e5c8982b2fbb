/*
 * Covers parts that the panels of the game scene share: how push buttons sink, shrink their
 * captions and go pale, when they make a sound, how star counters follow the active player, and
 * whether texts exist in both languages. Most tests create a ShellWorld and either click its
 * controls or add a button of their own, then run frames before reading sizes and positions,
 * because these are worked out as the scene steps. The singletons used here are shared, hence the
 * singleton collection.
 */
using SkiaSharp;
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Courses;
using QuillMoor.Ink;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Shell;

/// <summary>Push buttons, the star counters and the texts of the game scene.</summary>
[Collection(SingletonCollection.Name)]
public class ButtonAndStarTests
{
    [Fact]
    public void A_3d_button_sinks_while_pressed_and_comes_back_on_release()
    {
        using var world = new ShellWorld();
        var button = world.Main.GradeButtons[0];
        var contents = button.Contents!;
        // The position at rest is kept before the press, since both checks below are measured from
        // it.
        var rest = contents.AnchoredPosition;
        var centre = button.LocalToScreenPoint(Vector2.Zero);
        world.Host.Press(centre);
        world.Host.Step();
        // The contents sink by a share of the button's height. Anchored positions grow upwards, so
        // sinking makes Y smaller.
        Assert.Equal(rest.Y - button.Size.Y * button.CaptionShiftHeight, contents.AnchoredPosition.Y, 3);
        // Released 400 pixels away from the button, so this is no click, yet the contents must
        // still come back up.
        world.Host.Release(centre + new Vector2(0, 400));
        world.Host.Step();
        Assert.Equal(rest, contents.AnchoredPosition);
    }

    [Fact]
    public void A_caption_too_long_for_its_button_shrinks_to_fit_and_grows_back_for_a_short_one()
    {
        using var world = new ShellWorld();
        // The button is 150 wide, which leaves its caption that width less the inset on both
        // sides.
        var button = world.Main.AddChild(PushButton.Create("Narrow", "", ShellLooks.YesFace, new Vector2(150, 80), fontSize: 32));
        var caption = button.Caption!;
        caption.Text = "A caption far too long for this button";
        // The caption is fitted when a frame runs, so its size is read only after this step.
        world.Host.Step();
        Assert.InRange(caption.TextBounds.Width, 0, 150 - 2 * PushButton.CaptionInset + 0.01f);
        Assert.True(caption.FontSize < 32);

        caption.Text = "OK";
        world.Host.Step();
        Assert.Equal(32, caption.FontSize);
    }

    [Fact]
    public void A_message_with_more_lines_than_its_dialog_holds_is_drawn_smaller_to_stay_inside_and_a_short_one_at_its_size()
    {
        using var world = new ShellWorld();
        var confirm = ConfirmDialogManager.Instance;
        var message = world.Confirm.DialogMessage!;
        var area = (UiRect)message.Parent!;
        confirm.OpenConfirmDialogWithMessage(string.Join(" ", Enumerable.Repeat("A message far too long for the dialog it is shown in.", 6)));
        world.Settle();
        // The lower bound of 1 makes sure that the text was laid out at all; an empty message
        // would fit any dialog.
        Assert.InRange(message.TextBounds.Height, 1, area.Size.Y + 0.01f);
        Assert.True(message.FontSize < ConfirmDialog.LongMessageFontSize);

        // The same dialog is used again, so it has to be closed before the short message is opened
        // in it.
        world.Click(world.Confirm.YesButton);
        world.Settle();
        confirm.OpenConfirmDialogWithMessage("OK?");
        world.Settle();
        Assert.Equal(ConfirmDialog.ShortMessageFontSize, message.FontSize);
    }

    [Fact]
    public void A_disabled_button_pales_every_part_instead_of_darkening_it_and_gets_its_colours_back_when_enabled()
    {
        using var world = new ShellWorld();
        var button = world.Main.AddChild(PushButton.Create("Bright", "OK", ShellLooks.GradeFaces[4], new Vector2(240, 100), is3d: true));
        world.Host.Step();
        var parts = button.Descendants().OfType<UiDrawable>().Where(d => d.ActiveInHierarchy).ToList();
        var lit = parts.ToDictionary(p => p, p => p.Color);
        // Weighs the channels as the eye does, green most and blue least, on a scale from 0 to
        // 255.
        static float lightness(SKColor c) => 0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue;
        // The distance between the strongest and the weakest channel: 0 for any grey, 150 for a
        // colour such as (200, 100, 50).
        static int colourfulness(SKColor c) => Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue));

        button.DisableInteraction();
        // Disabled twice on purpose. The second call must not take the pale colours for the real
        // ones, or enabling would bring back the pale ones.
        button.DisableInteraction();
        foreach (var part in parts)
        {
            Assert.True(lightness(part.Color) >= lightness(lit[part]), $"{part} got darker");
            // Parts that were almost grey, with a spread below 8, have hardly any colour to lose
            // and are let through.
            Assert.True(colourfulness(part.Color) < colourfulness(lit[part]) || colourfulness(lit[part]) < 8, $"{part} kept its colour");
        }
        var face = (UiPanel)button.TargetGraphic!;
        // The loop accepts a part that is no lighter than before, so the face is checked
        // separately for a clear rise of more than 20.
        Assert.True(lightness(face.Color) > lightness(lit[face]) + 20);

        button.EnableInteraction();
        Assert.All(parts, p => Assert.Equal(lit[p], p.Color));
    }

    [Fact]
    public void Each_grade_button_shows_a_kanji_of_its_own_grade()
    {
        var grades = new KanjiGradeManager(ProgressTestWorld.Resources, new ParamTable { IsReleaseMode = true });
        // Badges are counted from 0 and grades from 1, so badge 0 must show a first-grade kanji
        // and badge 5 a sixth-grade one.
        for (var i = 0; i < 6; i++)
            Assert.Equal(ParamTable.IntToGrade(i + 1), grades.GetLetterGrade(ShellLooks.GradeBadgeLetters[i].ToString()));
    }

    [Fact]
    public void With_the_sound_off_no_button_makes_a_sound()
    {
        using var world = new ShellWorld();
        world.Click(world.Main.GradeButtons[1]);
        // Proves that clicks are recorded while the sound is on; without this, the equal counts at
        // the end would say nothing.
        Assert.NotEmpty(world.Sounds.Played);

        world.Settings.SetValue("SOUND", "OFF");
        var before = world.Sounds.Played.Count;
        world.Settle();
        world.PressKey(Key.Escape);
        world.Settle();
        world.Click(world.Panels.CourseSelectPanel.FindDescendant("BackButton") as UiRect ?? throw new InvalidOperationException());
        world.Click(world.Main.SettingsButton);
        Assert.Equal(before, world.Sounds.Played.Count);
    }

    [Fact]
    public void A_grade_button_opens_course_selection_for_its_grade_titled_with_the_grade()
    {
        using var world = new ShellWorld();
        // The buttons start at index 0, so index 3 is the fourth grade.
        world.Click(world.Main.GradeButtons[3]);
        world.Settle();
        var courses = world.Panels.CourseSelectPanel;
        Assert.Same(courses, world.Panels.GetActivePanel());
        Assert.Equal(Grade.Fourth, courses.CourseGrade);
        Assert.Equal(world.Progress.Menu.GetString("FOURTH_GRADE"), courses.Title);
    }

    [Fact]
    public void A_disabled_button_ignores_clicks_and_keeps_its_colour_for_later()
    {
        using var world = new ShellWorld();
        var button = world.Main.SettingsButton;
        var face = button.TargetGraphic!.Color;
        button.DisableInteraction();
        Assert.NotEqual(face, button.TargetGraphic.Color);
        world.Click(button);
        world.Settle();
        Assert.Same(world.Main, world.Panels.GetActivePanel());
        // A second disabling must not replace the remembered colour with the pale one.
        button.DisableInteraction();
        button.EnableInteraction();
        Assert.Equal(face, button.TargetGraphic.Color);
    }

    [Fact]
    public void Star_counters_follow_the_active_player_and_the_pen_is_reloaded_on_a_switch()
    {
        using var world = new ShellWorld();
        world.Settings.AddTotalStars(7);
        // Here the counter is refreshed by hand after the stars are added; on the switch of player
        // below it has to follow by itself.
        TotalStarDisplayManager.Instance.UpdateDisplay();
        Assert.Equal("7", world.Main.StarDisplay.Text);
        var pen = PenManager.Instance.GetPenTypeList().First(p => p.Type != PenManager.DEFAULT_PEN_TYPE_NAME);
        PenManager.Instance.SetActivePenType(pen);

        world.Settings.SetValue("PLAYER", "P_2");
        Assert.Equal("0", world.Main.StarDisplay.Text);
        Assert.Equal(PenManager.DEFAULT_PEN_TYPE_NAME, PenManager.Instance.GetActivePenType().Type);

        // The stored player may carry the name marker. It still means P_1, so that player's 7
        // stars and pen come back.
        world.Settings.SetValue("PLAYER", "P_1<NAME>");
        Assert.Equal("7", world.Main.StarDisplay.Text);
        Assert.Equal(pen.Type, PenManager.Instance.GetActivePenType().Type);
    }

    [Fact]
    public void Every_text_of_the_game_scene_has_both_languages()
    {
        using var world = new ShellWorld();
        // A key may occur more than once in the table; the last entry is the one that counts.
        var entries = world.Progress.Menu.menuStringTable.MenuStringEntries.GroupBy(e => e.Key).ToDictionary(g => g.Key, g => g.Last());
        // A key may carry a player's number and the name marker ("P_2<NAME>"); its entry is the part before them.
        var keys = world.Host.Scene.Root.Descendants().OfType<TextTranslator>().Select(t => t.Key).Where(k => k.Length > 0)
            .Select(k => System.Text.RegularExpressions.Regex.Replace(k, @"(_[0-9]*)?(<NAME>)?$", "")).Distinct().ToList();
        // Without any keys the check below would pass while testing nothing.
        Assert.NotEmpty(keys);
        // A key is missing when it has no entry or when either language is blank; all such keys
        // are listed in one failure message.
        var missing = keys.Where(k => !entries.TryGetValue(k, out var e) || string.IsNullOrWhiteSpace(e.en) || string.IsNullOrWhiteSpace(e.jp)).ToList();
        Assert.True(missing.Count == 0, "without both texts: " + string.Join(", ", missing));
    }
}
