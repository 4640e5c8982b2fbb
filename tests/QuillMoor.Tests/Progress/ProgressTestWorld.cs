using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Progress;

/// <summary>
/// Tests here swap the scene singletons and log errors on purpose, so they run apart from every
/// other test: no log capture elsewhere counts their lines.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SingletonCollection
{
    public const string Name = "Progress singletons";
}

/// <summary>A settings store over memory with a fixed clock, the shipped setting list, and small grade and course tables.</summary>
sealed class ProgressTestWorld
{
    public static readonly ResourceLoader Resources = new(ResourceLoader.FindResourceRoot());

    public static readonly Dictionary<Grade, string> SmallGrades = new()
    {
        [Grade.First] = "一二三日月",
        [Grade.Second] = "春夏",
        [Grade.Sixth] = "宇宙",
    };

    public static readonly Dictionary<Grade, string[]> FixedCourses = new()
    {
        [Grade.First] = ["一二三", "日月"],
        [Grade.Second] = ["春夏"],
    };

    public readonly IPreferencesStore Store;
    public readonly FixedClock Clock = new(new DateTime(2026, 12, 23, 9, 30, 0, DateTimeKind.Local));
    public readonly MemoryCloudDatabase Cloud = new();
    public readonly ParamTable Param = new();
    public readonly MenuStringManager Menu = new(Resources);
    public readonly ImageLangManager Images = new();
    public SettingManager Settings { get; private set; } = null!;

    public ProgressTestWorld(Language systemLanguage = Language.En, IPreferencesStore? store = null)
    {
        Store = store ?? new MemoryPreferencesStore();
        MenuStringManager.Instance = Menu;
        ImageLangManager.Instance = Images;
        Start(systemLanguage);
    }

    /// <summary>A start of the game over the same store (the first one, or a later one).</summary>
    public SettingManager Start(Language systemLanguage = Language.En)
    {
        Settings = new SettingManager(Store, Clock, Resources, Param, systemLanguage, Cloud)
        {
            GradeLetters = grade => SmallGrades.GetValueOrDefault(grade, ""),
            FixedCourses = grade => FixedCourses.GetValueOrDefault(grade, []).Select((letters, i) => new CourseEntry { CourseNo = i + 1, Type = "NORMAL", Letters = letters }).ToList(),
        };
        SettingManager.Instance = Settings;
        return Settings;
    }

    public void SignInWithAccount() => Store.SetInt("SIGN_IN_W_ID", 1);
    public void SignOut() => Store.SetInt("SIGN_IN_W_ID", 0);
}
