/*
 * Turns a scene name into something that can be built. Find asks findEntry, which tries the plain
 * entries first and then splits the name at its first colon and binds the rest as the argument of
 * a family, so callers get a SceneEntry either way, or null for an unknown name. For developer
 * screens Find returns a copy whose Build installs the private settings first. A name such as
 * practice may stand in both lists, because the form with a colon takes the other path.
 */
using QuillMoor.Engine;

namespace QuillMoor.Scenes;

/// <summary>
/// A screen or component that can be opened alone: `--scene NAME`. A developer screen plays on
/// settings of its own in memory and never opens the player's store.
/// </summary>
public sealed record SceneEntry(string Name, string Description, Action<Scene> Build, bool IsDeveloperScreen = false);

/// <summary>A family of screens opened with an argument: `--scene NAME:ARGUMENT`.</summary>
public sealed record SceneFamily(string Name, string Description, Action<Scene, string> Build, bool IsDeveloperScreen = false);

/// <summary>
/// Every screen and component the app can open by name. The game is the default; each
/// screen or component that can stand alone adds its entry here.
/// </summary>
public static class SceneCatalog
{
    public const string DefaultName = GameScene.Name;

    /// <summary>
    /// The first match wins, so names have to differ within this list. An entry without
    /// IsDeveloperScreen is built on whatever settings are installed, so a screen that must not
    /// touch the player's progress needs the flag.
    /// </summary>
    static readonly List<SceneEntry> entries =
    [
        new(DefaultName, "the game: the main panel and every screen reached from it", GameScene.Build),
        new("settings", "the game with the settings panel in front", SettingScenes.BuildSettings),
        new("parents", "the game with the parent view in front, past its gate", SettingScenes.BuildParents),
        new("parents-gate", "the settings with the parent view's grown-up gate open", SettingScenes.BuildParentsGate),
        new("pen-shop", "the game with the pen shop open on the main panel", SettingScenes.BuildPenShop),
        new("rating", "the game with the star rating of the review prompt open", ServiceScenes.BuildRating),
        new("studycast-link", "the game with the study-time link dialog open over the settings", ServiceScenes.BuildStudyCastLink),
        new(CourseSelectScene.Name, "the game opened on the courses of the first grade", CourseSelectScene.Build),
        new("sign-in", "the settings panel with the account sign-in dialog (needs --cloud URL)", scene => SettingScenes.BuildAccountDialog(scene, signOut: false)),
        new("sign-out", "the settings panel with the account sign-out dialog (needs --cloud URL)", scene => SettingScenes.BuildAccountDialog(scene, signOut: true)),
        new("practice", "the practice screen with its first kanji", PracticeScene.Build, IsDeveloperScreen: true),
        new("ink-sampler", "line strips, text and particles side by side, to judge the drawing", InkSampler.Build, IsDeveloperScreen: true),
        new("pens", "eight pens at a time writing a kanji; Left and Right turn the page", PenGallery.Build, IsDeveloperScreen: true),
        new("collection", "the card collection with cards of grades 1 and 2 (progress in memory)", PictureScenes.BuildCollection, IsDeveloperScreen: true),
    ];

    /// <summary>
    /// Each Build receives the raw text after the first colon and does its own parsing and
    /// fallback: question:3:2 arrives as 3:2, which QuestionScene splits again.
    /// </summary>
    static readonly List<SceneFamily> families =
    [
        new(CourseSelectScene.Name, "the game opened on the courses of a grade: courses:<1 to 6>", CourseSelectScene.Build),
        new("practice", "the practice screen for one kanji: practice:<kanji>", PracticeScene.Build, IsDeveloperScreen: true),
        new("morph", "three written attempts of a kanji morphing into each other: morph:<kanji>", MorphScene.Build, IsDeveloperScreen: true),
        new("pens", "the pens writing one kanji: pens:<kanji>", PenGallery.Build, IsDeveloperScreen: true),
        new("card", "the card collection with one kanji's card open: card:<kanji>", PictureScenes.BuildCard, IsDeveloperScreen: true),
        new("grade-picture", "the grade picture after a course: grade-picture:<1-6>, grade-picture:<1-6>-full when the grade was just completed", PictureScenes.BuildGradePicture, IsDeveloperScreen: true),
        new("reward-picture", "one reward picture: reward-picture:<picture name>, e.g. reward-picture:g1_5ddd_1", PictureScenes.BuildRewardPicture, IsDeveloperScreen: true),
        new("question", "the game started straight into a course: question:<grade>:<course number>", QuestionScene.Build),
        new("share", "a question's reward picture and share: share:<N> for sentence N; write the blank, then press share", SharePictureScene.Build, IsDeveloperScreen: true),
        new("plate", "the question plate of sentence N with frames on its blanks: plate:<N>, plate:t<N> for its training row (Left, Right, Space, Enter, H)", PlateScene.Build, IsDeveloperScreen: true),
    ];

    /// <summary>
    /// These entries carry their plain Build; the step that installs private settings is added by
    /// Find, so a screen to be opened should be taken from there.
    /// </summary>
    public static IReadOnlyList<SceneEntry> Entries => entries;
    public static IReadOnlyList<SceneFamily> Families => families;

    /// <summary>The screen of a name; building a developer screen first puts the scene's settings in memory.</summary>
    public static SceneEntry? Find(string name)
    {
        var entry = findEntry(name);
        // The pattern also fails to match null, so an unknown name leaves here as well.
        if (entry is not { IsDeveloperScreen: true }) return entry;
        // The copy leaves the listed entry as it is, and the lambda calls the Build of that first
        // entry, not its own.
        return entry with
        {
            Build = scene =>
            {
                // Has to come before the build, because a scene reads the manager instances while
                // it is created. Running it here and not in Find means that looking up a name
                // changes no settings.
                PrivateSettings.Install();
                entry.Build(scene);
            },
        };
    }

    static SceneEntry? findEntry(string name)
    {
        if (entries.FirstOrDefault(e => e.Name == name) is { } exact) return exact;
        int colon = name.IndexOf(':');
        // Covers both no colon (-1) and nothing before it (0). For practice:永 the colon is at 8
        // and the argument is 永; practice: passes an empty argument on to the family.
        if (colon <= 0) return null;
        var argument = name[(colon + 1)..];
        // The new entry keeps the full name and takes over the family's developer flag, which Find
        // needs to decide on the wrapping.
        return families.FirstOrDefault(f => f.Name == name[..colon]) is { } family
            ? new SceneEntry(name, family.Description, scene => family.Build(scene, argument), family.IsDeveloperScreen)
            : null;
    }
}
