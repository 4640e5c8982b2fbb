using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Collection;
using QuillMoor.Courses;
using QuillMoor.Play;
using QuillMoor.Settings;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Shell;

/// <summary>The start builds only the main panel before its first frame; the others follow.</summary>
[Collection(SingletonCollection.Name)]
public class PanelBuildTests
{
    [Fact]
    public void Hidden_panels_are_built_one_a_frame_after_the_first_and_at_once_when_asked_for()
    {
        using var world = new ShellWorld();
        var layer = world.Panels.PanelLayer;
        // The world has stepped the first update: only the main panel is there for the first frame.
        Assert.Equal([world.Main], layer.Children.OfType<Panel>());
        Assert.False(world.Panels.AreAllPanelsBuilt);

        // Asked for by name before its turn, a panel is built there and then, ready to be shown.
        var cards = world.Panels.CardViewerPanel;
        Assert.Same(layer, cards.Parent);
        Assert.NotNull(cards.Scroller);

        var built = layer.Children.OfType<Panel>().Count();
        world.Host.Step();
        Assert.Equal(built + 1, layer.Children.OfType<Panel>().Count());
        world.Host.Step(10);
        Assert.True(world.Panels.AreAllPanelsBuilt);
        Assert.All(layer.Children.OfType<Panel>().Where(p => p != world.Main), p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void Dialogs_of_a_panel_built_late_stay_under_the_dialogs_the_scene_added_after_the_panels()
    {
        using var world = new ShellWorld();
        var questions = world.Panels.QuestionPanel;
        world.Host.Step(10);
        var dialogs = world.Panels.DialogLayer.Children.ToList();
        // The shared confirmation opens over everything, the cleared dialog over the course's picture, as when all were built at once.
        Assert.Same(world.Confirm, dialogs[^1]);
        Assert.True(dialogs.IndexOf(questions.RewardImage) < dialogs.IndexOf(questions.CourseClearedDialog!));
        Assert.True(dialogs.IndexOf(world.Panels.CardViewerPanel.RewardImage) < dialogs.IndexOf(world.Confirm));
    }

    [Fact]
    public void A_dialog_looked_for_by_kind_is_found_though_its_panel_was_not_built_yet()
    {
        using var world = new ShellWorld();
        Assert.False(world.Panels.AreAllPanelsBuilt);
        Assert.NotNull(world.Panels.FindDialog<CreateMyCourseDialog>());
    }
}
