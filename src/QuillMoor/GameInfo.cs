using QuillMoor.Progress;

namespace QuillMoor;

public static class GameInfo
{
    public const string Title = "わくわく ふでさき帳!";
    public const string EnglishTitle = "QuillMoor";

    /// <summary>The window's title in the game's language.</summary>
    public static string TitleIn(Language language) => language == Language.En ? EnglishTitle : Title;
}
