/*
 * Reads the texts visible on a screen by walking the scene tree and checks them against the
 * language setting. One test opens three screens in English, switches to Japanese and back while
 * they stay open, and tells the languages apart by the presence of kana. The other submits an
 * unusable entry in the practice screen's text field and reads the bubble it causes.
 */
using System.Text.RegularExpressions;
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Ink;
using QuillMoor.Progress;
using QuillMoor.Scenes;

namespace QuillMoor.Tests.Frame;

/// <summary>The playable screens show their texts in the chosen language and follow a change of it.</summary>
[Collection(SingletonCollection.Name)]
public class ScreenTextTests
{
    /// <summary>Kana and the product title's own words; the kanji being written is no text.</summary>
    static readonly Regex kana = new(@"[\u3040-\u30FF]");
    /// <summary>
    /// These words contain kana in every language, so they would break the check that English shows
    /// none.
    /// </summary>
    static readonly string[] productTitle = ["わくわく", "ふでさき帳!"];

    /// <summary>
    /// Hidden objects and empty texts are left out. A text field gives its placeholder and not its
    /// content, so a kanji entered there is not taken for a label.
    /// </summary>
    static List<string> shownTexts(Scene scene) => scene.Root.Descendants()
        .Where(o => o.ActiveInHierarchy)
        .SelectMany(o => o switch
        {
            TextLabel t => [t.Text],
            UiLabel l => [l.Text],
            UiTextField f => new[] { f.Placeholder },
            _ => [],
        })
        .Where(t => t.Length > 0 && !productTitle.Contains(t))
        .ToList();

    [Theory]
    [InlineData("main", "Settings")]
    [InlineData("practice:川", "Erase")]
    [InlineData("morph:木", "Watch your three tries change")]
    public void Texts_follow_the_language_setting(string screen, string englishText)
    {
        var world = new ProgressTestWorld(Language.En);
        // The game's start-up classifies the screen; later tests must not inherit that.
        var param = ParamTable.Instance;
        // Swapped in before the screen is built and put back in the finally block, so a failed
        // assertion restores it too.
        ParamTable.Instance = world.Param;
        try { checkLanguages(world, screen, englishText); }
        finally { ParamTable.Instance = param; }
    }

    static void checkLanguages(ProgressTestWorld world, string screen, string englishText)
    {
        using var host = new HeadlessHost();
        SceneCatalog.Find(screen)!.Build(host.Scene);
        host.StepSeconds(1f);

        var english = shownTexts(host.Scene);
        Assert.Contains(englishText, english);
        Assert.DoesNotContain(english, t => kana.IsMatch(t));

        // No step follows the change: the labels must already hold the new language when the
        // setter returns.
        world.Settings.SetValue("LANGUAGE", "JAPANESE");
        var japanese = shownTexts(host.Scene);
        Assert.DoesNotContain(englishText, japanese);
        Assert.Contains(japanese, t => kana.IsMatch(t));

        world.Settings.SetValue("LANGUAGE", "ENGLISH");
        // Sorting ignores the order of the tree but still notices a text that is missing or
        // doubled.
        Assert.Equal(english.Order(), shownTexts(host.Scene).Order());
    }

    [Fact]
    public void A_kanji_that_cannot_be_written_is_named_in_the_current_language()
    {
        var world = new ProgressTestWorld(Language.En);
        using var host = new HeadlessHost();
        SceneCatalog.Find("practice:川")!.Build(host.Scene);
        host.StepSeconds(1f);
        var field = host.Scene.Root.Descendants().OfType<UiTextField>().Single();
        // Calls the handler directly, without simulating keystrokes.
        field.SubmitHandler!("xy");
        host.Step();
        var bubble = host.Scene.Root.Descendants().OfType<HintMessage>().Single();
        Assert.Equal(world.Menu.GetString("KANJI_NOT_WRITABLE_YET"), bubble.Text);
        Assert.DoesNotMatch(kana, bubble.Text);
        // The refused entry does not stay in the field; the letter being practised is shown again.
        Assert.Equal("川", field.Text);
    }
}
