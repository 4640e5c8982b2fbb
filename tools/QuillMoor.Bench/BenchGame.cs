using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Progress;
using QuillMoor.Scenes;

namespace QuillMoor.Bench;

/// <summary>The game scene on a headless host over settings in memory: a player past the first start who played today, so nothing opens over the main panel.</summary>
static class BenchGame
{
    public static HeadlessHost Start(string benchName, int width, int height)
    {
        PlatformFolders.OverrideRoot = Directory.CreateTempSubdirectory($"qm-bench-{benchName}-").FullName;
        var clock = new FixedClock(new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Local));
        var settings = new SettingManager(new MemoryPreferencesStore(), clock, ResourceLoader.Default, ParamTable.Instance, Language.Jp);
        SettingManager.Instance = settings;
        PenManager.Instance = new PenManager(settings, ResourceLoader.Default);
        settings.SetIsSetUpFlag(true);
        settings.SetLastPlayedYear(2026);
        settings.SetLastPlayedMonth(12);
        settings.SetLastPlayedDay(24);
        var host = new HeadlessHost(width, height);
        GameScene.Build(host.Scene, clock);
        host.StepSeconds(0.5f);
        host.Draw();
        return host;
    }
}
