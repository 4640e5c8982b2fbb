using QuillMoor.Engine;
using QuillMoor.Collection;
using QuillMoor.Courses;
using QuillMoor.Family;
using QuillMoor.Home;
using QuillMoor.Ink;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Services;
using QuillMoor.Settings;
using QuillMoor.Sound;
using QuillMoor.Ui;
using QuillMoor.Pictures;

namespace QuillMoor.Scenes;

/// <summary>
/// The game itself: the scene singletons wired to one another, the canvas with the six panels
/// and the dialog layer above them, and the shared confirmation. The main panel runs the start-up.
/// </summary>
public static class GameScene
{
    public const string Name = "main";

    public static void Build(Scene scene) => Build(scene, SystemClock.Instance);

    public static void Build(Scene scene, IClock clock)
    {
        wireSingletons();
        var root = scene.Add(new SceneObject("GameScene"));
        var canvas = root.AddChild(new ShellCanvas());
        var manager = root.AddChild(new PanelManager(canvas));
        ConfirmDialogManager.Instance = new ConfirmDialogManager(new ConfirmDialog());
        var main = new MainPanel(clock);
        manager.AddPanels(main, new SettingPanel(), new CourseSelectPanel(), new CardViewerPanel(), new QuestionPanel(), new ParentPanel());
        var penShop = manager.AddDialog(new PenSelectDialog());
        main.PenShopButton.OnClickedHandler = penShop.Open;
        TileImageDialog.Instance = manager.AddDialog(new TileImageDialog());
        GameServices.Add(root, manager, clock);
        var cloud = CloudServices.AddTo(scene, SettingManager.Instance, CloudServices.ResolveSettings(ResourceLoader.Default), PlatformServices.Urls,
            CloudUserSession.DefaultFile(), ParamTable.Instance, clock, MenuStringManager.Instance.GetString("SIGN_IN_BROWSER_DONE"));
        AccountDialogs.Add(manager, cloud, DeepLinkManager.Instance);
        var cleared = manager.AddDialog(new CourseClearedDialog());
        manager.WhenBuilt<QuestionPanel>(questions =>
        {
            questions.PenSelectDialog = penShop;
            questions.CourseClearedDialog = cleared;
        });
        // Added last: the shared confirmation opens over every other dialog.
        manager.AddDialog(ConfirmDialogManager.Instance.Dialog);
        root.AddChild(new ButtonFocus(manager));
    }

    /// <summary>What follows a change elsewhere: the star counters and the pen follow the player.</summary>
    static void wireSingletons()
    {
        var settings = SettingManager.Instance;
        TotalStarDisplayManager.Instance = new TotalStarDisplayManager();
        settings.OnTotalStarsChanged = TotalStarDisplayManager.Instance.UpdateDisplay;
        settings.OnActivePenChanged = PenManager.Instance.LoadActivePen;
        _ = SoundEffectManager.Instance;
    }
}
