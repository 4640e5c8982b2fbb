using QuillMoor.Engine;

namespace QuillMoor;

/// <summary>A screen or component that can be opened alone: `--scene NAME`.</summary>
public sealed record SceneEntry(string Name, string Description, Action<Scene> Build);

/// <summary>A family of screens opened with an argument: `--scene NAME:ARGUMENT`.</summary>
public sealed record SceneFamily(string Name, string Description, Action<Scene, string> Build);

/// <summary>
/// Every screen and component the app can open by name. The title screen is the default; each
/// screen or component that can stand alone adds its entry here.
/// </summary>
public static class SceneCatalog
{
    public const string DefaultName = "title";

    static readonly List<SceneEntry> entries =
    [
        new(DefaultName, "the title screen", TitleScreen.Build),
        new("practice", "the practice screen with its first kanji", PracticeScene.Build),
        new("ink-sampler", "line strips, text and particles side by side, to judge the drawing", InkSampler.Build),
        new("pens", "eight pens at a time writing a kanji; Left and Right turn the page", PenGallery.Build),
    ];

    static readonly List<SceneFamily> families =
    [
        new("practice", "the practice screen for one kanji: practice:<kanji>", PracticeScene.Build),
        new("morph", "three written attempts of a kanji morphing into each other: morph:<kanji>", MorphScene.Build),
        new("pens", "the pens writing one kanji: pens:<kanji>", PenGallery.Build),
    ];

    public static IReadOnlyList<SceneEntry> Entries => entries;
    public static IReadOnlyList<SceneFamily> Families => families;

    public static SceneEntry? Find(string name)
    {
        if (entries.FirstOrDefault(e => e.Name == name) is { } exact) return exact;
        int colon = name.IndexOf(':');
        if (colon <= 0) return null;
        var argument = name[(colon + 1)..];
        return families.FirstOrDefault(f => f.Name == name[..colon]) is { } family
            ? new SceneEntry(name, family.Description, scene => family.Build(scene, argument))
            : null;
    }
}
