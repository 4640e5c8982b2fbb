using QuillMoor.Engine;

namespace QuillMoor.Tests.Frame;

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
            Assert.Equal(frame.LetterPathChecker.StrokePathCheckers.Count, frame.PathDrawer!.GetNumDrawnPaths());
        }
        // The attempts differ, or there would be nothing to see.
        var a = screen.Frames[0].PathDrawer!.DrawnPaths[0].Points;
        var c = screen.Frames[2].PathDrawer!.DrawnPaths[0].Points;
        Assert.NotEqual(a[^1], c[^1]);
        // Written quietly: no radical named, nothing recorded for the player.
        Assert.Null(screen.FindChildOfType<HintMessage>());
        Assert.Equal(0, SettingManager.Instance.GetKanjiWeakScore("木"));

        int frames = 0;
        while (!screen.HasChainFinished && frames++ < 600) host.Step();
        Assert.True(screen.HasChainFinished);
        // Shown 1.4 s, gathered 0.8 s, then two morphs of 0.5 s.
        Assert.InRange(frames / 60f, 3.1f, 3.5f);
        Assert.NotNull(screen.FindChildOfType<HintMessage>());
        Assert.Equal(0, screen.Frames[0].PathDrawer!.DrawnPaths[0].CurrentRelativeOpacity);
    }
}
