using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Ink;

/// <summary>A scene for ink and marks, stepped by hand, with a pen manager of its own.</summary>
sealed class InkWorld
{
    public readonly Scene Scene = new();
    public readonly PenManager Pens;
    public readonly SettingManager Settings;
    public readonly MemoryPreferencesStore Store = new();

    public InkWorld(Template<PenTexture>? defaultLook = null)
    {
        Settings = new SettingManager(Store, new FixedClock(new DateTime(2026, 4, 1)), ResourceLoader.Default, new ParamTable(), Language.Jp);
        Pens = new PenManager(Settings, ResourceLoader.Default);
        if (defaultLook != null) Pens.TextureTemplateDictionary[PenManager.DEFAULT_PEN_TYPE_NAME] = defaultLook;
    }

    public static Template<PenTexture> Look(Action<PenTexture> set) => new(() =>
    {
        var pen = new PenTexture();
        set(pen);
        return pen;
    });

    public DrawnPath NewPath(int seed = 1)
    {
        var path = Scene.Add(new DrawnPath { Pens = Pens, Random = new RandomSource(seed) });
        return path;
    }

    /// <summary>A path through the points, each with the same reference point and width.</summary>
    public DrawnPath PathThrough(IEnumerable<Vector2> points, float width = 0.3f, Action<DrawnPath>? before = null)
    {
        var path = NewPath();
        before?.Invoke(path);
        foreach (var p in points) path.AddPoint(p, p, width, false);
        return path;
    }

    public void Step(float seconds, int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(seconds);
    }

    /// <summary>Steps frames of dt until the condition holds; the number of frames, or -1 after max.</summary>
    public int StepUntil(Func<bool> done, float dt, int max = 1000)
    {
        for (int i = 1; i <= max; i++)
        {
            Scene.Step(dt);
            if (done()) return i;
        }
        return -1;
    }

    public static Vector2[] Line(int count, float step = 0.2f) =>
        Enumerable.Range(0, count).Select(i => new Vector2(i * step, 0)).ToArray();
}
