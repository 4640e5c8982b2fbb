using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;

namespace QuillMoor.Tests.Shell;

/// <summary>The game scene on a headless host over a memory store, with a fixed clock and recorded sounds.</summary>
sealed class ShellWorld : IDisposable
{
    public readonly ProgressTestWorld Progress;
    public readonly HeadlessHost Host;
    public readonly SilentSoundPlayer Sounds = new();

    // Put back when the world goes: the start-up classifies the screen, which later tests must not inherit.
    readonly ParamTable previousParam = ParamTable.Instance;
    readonly PenManager previousPens = PenManager.Instance;
    readonly SoundEffectManager previousSounds = SoundEffectManager.Instance;

    public ShellWorld(Language systemLanguage = Language.En, bool setUp = true, int width = 720, int height = 1280)
    {
        Progress = new ProgressTestWorld(systemLanguage);
        if (setUp)
        {
            // Set up and already played today: the start opens nothing.
            Progress.Settings.SetIsSetUpFlag(true);
            var today = Progress.Clock.Now;
            Progress.Settings.SetLastPlayedYear(today.Year);
            Progress.Settings.SetLastPlayedMonth(today.Month);
            Progress.Settings.SetLastPlayedDay(today.Day);
        }
        SoundEffectManager.Instance = new SoundEffectManager(Progress.Settings, Progress.Param, ProgressTestWorld.Resources, Sounds);
        PenManager.Instance = new PenManager(Progress.Settings, ProgressTestWorld.Resources);
        ParamTable.Instance = Progress.Param;
        Host = new HeadlessHost(width, height);
        GameScene.Build(Host.Scene, Progress.Clock);
        Host.Step();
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
