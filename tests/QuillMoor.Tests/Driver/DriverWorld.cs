using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Sound;
using QuillMoor.Stroke;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Driver;

/// <summary>
/// One letter frame in drawing mode with its judge and input driver, on services of its own (an
/// in-memory store, silent sounds, a recording panel), so worlds can run side by side. With a scene
/// the frame's animations, traces and fades run when it is stepped; without one nothing moves.
/// </summary>
sealed class DriverWorld
{
    public readonly MemoryPreferencesStore Store = new();
    public readonly SettingManager Settings;
    public readonly SilentSoundPlayer Sound = new();
    public readonly RecordingPanel Panel;
    public readonly LetterFrame Frame;
    public readonly Scene? Scene;
    public readonly List<string> Drawn = new();

    public DriverWorld(string kanji, string difficulty = "DIFFICULTY_HARD", bool withScene = false, bool training = false,
        bool bushuDisplay = false, bool extrusionCheck = true, RecordingPanel? panel = null, ResourceLoader? letters = null)
    {
        var resources = ResourceLoader.Default;
        letters ??= resources;
        Panel = panel ?? new RecordingPanel();
        Settings = new SettingManager(Store, new FixedClock(new DateTime(2026, 4, 1)), resources, new ParamTable(), Language.Jp);
        Settings.SetValue("DIFFICULTY", difficulty);
        Settings.SetValue("BUSHU_DISPLAY", bushuDisplay ? "BUSHU_DISPLAY_ON" : "BUSHU_DISPLAY_OFF");
        Settings.SetValue("EXTRUSION_AND_LEN_CHECK", extrusionCheck ? "EXTRUSION_AND_LEN_CHECK_ON" : "EXTRUSION_AND_LEN_CHECK_OFF");
        var sounds = new SoundEffectManager(Settings, new ParamTable(), resources, Sound);
        var pens = new PenManager(Settings, resources);
        var param = new ParamTable();
        Frame = new LetterFrame { QuestionPanel = Panel, Settings = Settings, Param = param };
        Frame.ConfigurePartsHandler = (checker, drawer) =>
        {
            checker.Resources = letters;
            checker.Bushu = bushuTable(resources);
            drawer.Settings = Settings;
            drawer.Sounds = sounds;
            drawer.Pens = pens;
            drawer.Param = param;
            drawer.Bushu = checker.Bushu;
        };
        if (withScene)
        {
            Scene = new Scene();
            Scene.Add(Frame);
        }
        Frame.Setup(new Vector2(0, 0.4f), 0.1f, training);
        Frame.SetLetter(kanji);
        Frame.PathDrawer!.OnLetterDrawnHandler = () => Drawn.Add(kanji);
        // Straight to drawing mode, as if the frame had arrived there.
        Frame.LocalPosition = Frame.DrawingModePosition;
        Frame.SetScale(1);
        Frame.LetterPathChecker!.SetLetter(kanji);
        Frame.EnableDrawing();
    }

    static BushuManager? sharedBushu;
    static readonly object bushuLock = new();
    static BushuManager bushuTable(ResourceLoader resources)
    {
        lock (bushuLock) return sharedBushu ??= new BushuManager(resources);
    }

    public PathDrawer Drawer => Frame.PathDrawer!;
    public LetterPathChecker Checker => Frame.LetterPathChecker!;

    public void Step(float seconds = 1f / 60f, int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene?.Step(seconds);
    }

    public IEnumerable<string> SoundsPlayed => Sound.Played.Select(p => p.Clip.Replace(SoundEffectManager.CLIP_FOLDER, ""));
}
