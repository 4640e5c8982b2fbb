/*
 * Holds the game's title as a constant fixed at compile time.
 */
namespace QuillMoor;

public static class GameInfo
{
    public const string Title = "わくわく ふでさき帳!";
}
