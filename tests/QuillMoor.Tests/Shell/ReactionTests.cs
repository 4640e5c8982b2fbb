/*
 * Runs the real game scene headless through ShellWorld and checks that a change made while it is
 * up reaches the labels on screen or the stored play date. A test changes a setting through
 * world.Settings, or pauses and resumes the scene, and then reads the result back. ShellWorld
 * swaps process-wide singletons such as ParamTable.Instance and restores them on Dispose, so these
 * tests sit in the singleton collection, which xUnit does not run in parallel with itself, and
 * hold their world in a using.
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Looks;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Shell;

/// <summary>What follows a change elsewhere: the language, the player's name, the game coming back.</summary>
[Collection(SingletonCollection.Name)]
public class ReactionTests
{
    /// <summary>
    /// ToList takes a snapshot, so the English texts stay comparable after the labels have changed.
    /// Hidden panels are left out, since only what the player can see has to follow.
    /// </summary>
    static List<string> shownTexts(ShellWorld world) => world.Host.Scene.Root.Descendants()
        .Where(o => o.ActiveInHierarchy).OfType<UiLabel>().Select(l => l.Text).Where(t => t.Length > 0).ToList();

    [Fact]
    public void A_language_change_relabels_every_shown_text_at_once_with_a_question_open()
    {
        using var world = new ShellWorld(Language.En);
        world.PressKey(Key.Escape);
        world.Settle();
        var english = shownTexts(world);
        Assert.Contains("Quit QuillMoor?", english);

        // No frame is stepped between this call and the next read, so the relabelling has to
        // happen inside SetValue.
        world.Settings.SetValue("LANGUAGE", "JAPANESE");
        var japanese = shownTexts(world);
        var menu = world.Progress.Menu;
        Assert.Contains(menu.GetString("LEAVE_APP_CONFIRMATION"), japanese);
        Assert.Contains(menu.GetString("YES"), japanese);
        Assert.Contains(menu.GetString("FIRST_GRADE"), japanese);
        // Only the numbers (the star count) and the kanji on the grade buttons stay the same.
        Assert.All(japanese.Intersect(english), t => Assert.True(t.All(char.IsAsciiDigit) || ShellLooks.GradeBadgeLetters.Contains(t), t));
    }

    [Fact]
    public void The_name_tag_shows_the_name_once_given_and_the_player_number_before()
    {
        using var world = new ShellWorld(Language.En);
        var tag = world.Main.FindDescendant("PlayerName") as UiLabel;
        Assert.Equal("Player 1", tag!.Text);
        world.Settings.SetActivePlayerName("Hana");
        Assert.Equal("Hana", tag.Text);
        // The name given above belongs to the first player. The third has none, so the tag falls
        // back to the number.
        world.Settings.SetValue("PLAYER", "P_3");
        Assert.Equal("Player 3", tag.Text);
    }

    [Fact]
    public void The_grade_buttons_count_the_mastered_kanji_of_the_player_on_show_when_the_main_panel_comes_back()
    {
        using var world = new ShellWorld(Language.En);
        string progress(int grade) => world.Main.GradeButtons[grade - 1].ProgressText.Text;
        var (first, second) = (world.Settings.lettersOf(Grade.First).Count(), world.Settings.lettersOf(Grade.Second).Count());
        // The stars below are set on these two letters, so both must be first-grade ones for the
        // counts to mean anything.
        Assert.Equal(["一", "二"], world.Settings.lettersOf(Grade.First).Take(2));
        Assert.Equal(($"0 / {first} kanji", $"0 / {second} kanji"), (progress(1), progress(2)));

        // Mastered is the full row of stars: one short does not count.
        world.Main.OpenGrade(Grade.First);
        // The main panel has to be left and come back: the new count is read only after Escape has
        // returned to it.
        world.Settle();
        world.Settings.setNumKanjiStars("一", world.Settings.MasteredStarsPerLetter);
        world.Settings.setNumKanjiStars("二", world.Settings.MasteredStarsPerLetter - 1);
        world.PressKey(Key.Escape);
        world.Settle();
        Assert.Same(world.Main, world.Panels.GetActivePanel());
        Assert.Equal(($"1 / {first} kanji", $"0 / {second} kanji"), (progress(1), progress(2)));

        // Stars are kept per player: the second has none, and switching back brings the first
        // player's one mastered kanji into view again.
        world.Settings.SetValue("PLAYER", "P_2");
        Assert.Equal($"0 / {first} kanji", progress(1));
        world.Settings.SetValue("PLAYER", "P_1");
        world.Settings.SetValue("LANGUAGE", "JAPANESE");
        Assert.Equal($"1 / {first}字", progress(1));
    }

    [Fact]
    public void Coming_back_to_the_foreground_dates_the_play_again()
    {
        using var world = new ShellWorld();
        world.Host.Scene.SetApplicationPaused(true);
        // ShellWorld stored the starting date as last played, so without a new dating on resume
        // the stored day would be two days behind the clock.
        world.Progress.Clock.Advance(TimeSpan.FromDays(2));
        world.Host.Scene.SetApplicationPaused(false);
        var today = world.Progress.Clock.Now;
        Assert.Equal((today.Year, today.Month, today.Day),
            (world.Settings.GetLastPlayedYear(), world.Settings.GetLastPlayedMonth(), world.Settings.GetLastPlayedDay()));
    }
}
