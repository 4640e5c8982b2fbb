using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Home;
using QuillMoor.Ink;
using QuillMoor.Progress;
using QuillMoor.Scenes;
using QuillMoor.Sound;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Shell;

/// <summary>The game scene on a headless host over a memory store, with a fixed clock and recorded sounds.</summary>
sealed class ShellWorld : IDisposable
{
    public readonly ProgressTestWorld Progress;
    public readonly SilentSoundPlayer Sounds = new();

    // Put back when the world goes: the start-up classifies the screen, which later tests must not inherit.
    readonly ParamTable previousParam = ParamTable.Instance;
    readonly PenManager previousPens = PenManager.Instance;
    readonly SoundEffectManager previousSounds = SoundEffectManager.Instance;

    public ShellWorld(Language systemLanguage = Language.En, bool setUp = true, int width = 720, int height = 1280, IPreferencesStore? store = null, bool releaseMode = false)
    {
        Progress = new ProgressTestWorld(systemLanguage, store);
        Progress.Param.IsReleaseMode = releaseMode;
        if (setUp)
        {
            // Set up and already played today: the start opens nothing.
            Progress.Settings.SetIsSetUpFlag(true);
            var today = Progress.Clock.Now;
            Progress.Settings.SetLastPlayedYear(today.Year);
            Progress.Settings.SetLastPlayedMonth(today.Month);
            Progress.Settings.SetLastPlayedDay(today.Day);
            // Past the first letter's guide, whose hand and bubble would stand in the other tests' way.
            Progress.Settings.SetFirstLetterGuided();
        }
        ParamTable.Instance = Progress.Param;
        Host = startGame(width, height);
    }

    public HeadlessHost Host { get; private set; }

    HeadlessHost startGame(int width, int height)
    {
        SoundEffectManager.Instance = new SoundEffectManager(Progress.Settings, Progress.Param, ProgressTestWorld.Resources, Sounds);
        PenManager.Instance = new PenManager(Progress.Settings, ProgressTestWorld.Resources);
        var host = new HeadlessHost(width, height);
        GameScene.Build(host.Scene, Progress.Clock);
        host.Step();
        return host;
    }

    /// <summary>Ends the game and starts it again later over the same store.</summary>
    public void Restart(TimeSpan later)
    {
        Host.Dispose();
        Progress.Clock.Advance(later);
        Progress.Start();
        Host = startGame(720, 1280);
    }

    public SettingManager Settings => Progress.Settings;
    public PanelManager Panels => PanelManager.Instance;
    public MainPanel Main => Panels.MainPanel;
    public ConfirmDialog Confirm => ConfirmDialogManager.Instance.Dialog;

    /// <summary>Long enough for any panel slide or dialog animation to end.</summary>
    public void Settle() => Host.StepSeconds(0.6f);

    public void Click(UiRect target)
    {
        var centre = target.LocalToScreenPoint(Vector2.Zero);
        Host.Press(centre);
        Host.Step();
        Host.Release(centre);
        Host.Step();
    }

    public void PressKey(Key key)
    {
        Host.KeyDown(key);
        Host.Step();
        Host.KeyUp(key);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        ParamTable.Instance = previousParam;
        PenManager.Instance = previousPens;
        SoundEffectManager.Instance = previousSounds;
    }
}
