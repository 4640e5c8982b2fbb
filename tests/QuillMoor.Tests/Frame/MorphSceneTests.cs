/*
 * Builds the morph scene by its catalogue name in a headless host and steps it frame by frame. One
 * test follows a whole run, from three attempts already written after the first step to the end of
 * the chain, and measures that run in frames. The other passes arguments that are no usable
 * letter, then reads the captured log for the error and the frames for the letter shown instead.
 */
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Progress;
using QuillMoor.Scenes;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Frame;

/// <summary>
/// SettingManager.Instance is shared by the whole process, and xUnit does not run tests of one
/// collection in parallel.
/// </summary>
[Collection(QuillMoor.Tests.Progress.SingletonCollection.Name)]
public class MorphSceneTests
{
    [Fact]
    public void Three_attempts_are_written_then_morph_one_into_the_next_and_end_with_praise()
    {
        using var host = new HeadlessHost();
        SceneCatalog.Find("morph:木")!.Build(host.Scene);
        var screen = host.Scene.Root.FindChildOfType<MorphScene>()!;
        host.Step();
        Assert.Equal(3, screen.Frames.Count);
        foreach (var frame in screen.Frames)
        {
            Assert.True(frame.LetterPathChecker!.HasFinishedAllStrokes());
            // One drawn path for each stroke checker: no stroke was refused and written again.
            Assert.Equal(frame.LetterPathChecker.StrokePathCheckers.Count, frame.PathDrawer!.GetNumDrawnPaths());
        }
        // The attempts differ, or there would be nothing to see.
        var a = screen.Frames[0].PathDrawer!.DrawnPaths[0].Points;
        var c = screen.Frames[2].PathDrawer!.DrawnPaths[0].Points;
        Assert.NotEqual(a[^1], c[^1]);
        // Written quietly: no radical named, nothing recorded for the player.
        Assert.Null(screen.FindChildOfType<HintMessage>());
        Assert.Equal(0, SettingManager.Instance.GetKanjiWeakScore("木"));

        // The cap of 600 frames is 10 s at 60 per second, so a chain that never ends fails the
        // next assertion instead of hanging the run.
        int frames = 0;
        while (!screen.HasChainFinished && frames++ < 600) host.Step();
        Assert.True(screen.HasChainFinished);
        // Shown 1.4 s, gathered 0.8 s, then two morphs of 0.5 s.
        Assert.InRange(frames / 60f, 3.1f, 3.5f);
        Assert.NotNull(screen.FindChildOfType<HintMessage>());
        // The first attempt's ink has faded out completely once it has handed over to the next.
        Assert.Equal(0, screen.Frames[0].PathDrawer!.DrawnPaths[0].CurrentRelativeOpacity);
    }

    [Theory]
    [InlineData("morph:Strokes/04e00_01_0_yoko", MorphScene.DefaultLetter)]
    [InlineData("morph:xyz", MorphScene.DefaultLetter)]
    [InlineData("morph:", MorphScene.DefaultLetter)]
    [InlineData("morph:川川", MorphScene.DefaultLetter)]
    [InlineData("pens:Strokes/04e00_01_0_yoko", PenGallery.DefaultLetter)]
    public void A_scene_argument_that_is_no_known_letter_falls_back_with_a_message(string name, string shown)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        SceneCatalog.Find(name)!.Build(host.Scene);
        host.StepSeconds(1f);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(shown + " is"));
        // The pens scene holds no MorphScene, so for that row the logged message is the whole
        // check.
        if (host.Scene.Root.FindChildOfType<MorphScene>() is { } morph)
            Assert.All(morph.Frames, f => Assert.Equal(shown, f.LetterToDraw));
    }
}
