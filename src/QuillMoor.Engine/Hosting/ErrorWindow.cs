using static SDL.SDL3;

namespace QuillMoor.Engine;

/// <summary>
/// A small system window with a message and an OK button, for a start that ends before the game's
/// own window opens: a player who started the game from the menu never sees stderr.
/// </summary>
public static unsafe class ErrorWindow
{
    /// <summary>Shows the message and waits until it is closed; false when no window can be shown (no display).</summary>
    public static bool Show(string title, string message)
    {
        if (SDL_ShowSimpleMessageBox(SDL.SDL_MessageBoxFlags.SDL_MESSAGEBOX_ERROR, title, message, null)) return true;
        Log.Warning($"The message could not be shown in a window: {SDL_GetError()}");
        return false;
    }
}
