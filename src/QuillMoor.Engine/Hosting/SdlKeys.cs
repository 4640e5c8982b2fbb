/*
 * Translates SDL key codes into the engine's own keys through one stateless switch, which SdlHost
 * applies to key presses and releases alike before handing them to the scene's keyboard.
 */
using SDL;

namespace QuillMoor.Engine;

/// <summary>SDL key codes onto the keys the game reacts to.</summary>
internal static class SdlKeys
{
    /// <summary>
    /// Several codes can share one result: both Shift keys give Key.Shift, so releasing the left
    /// one reports Shift up even while the right is held. Unlisted codes become Key.Other instead
    /// of throwing.
    /// </summary>
    public static Key ToKey(SDL_Keycode code) => code switch
    {
        SDL_Keycode.SDLK_ESCAPE => Key.Escape,
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => Key.Enter,
        SDL_Keycode.SDLK_BACKSPACE => Key.Backspace,
        SDL_Keycode.SDLK_DELETE => Key.Delete,
        SDL_Keycode.SDLK_LEFT => Key.Left,
        SDL_Keycode.SDLK_RIGHT => Key.Right,
        SDL_Keycode.SDLK_UP => Key.Up,
        SDL_Keycode.SDLK_DOWN => Key.Down,
        SDL_Keycode.SDLK_LSHIFT or SDL_Keycode.SDLK_RSHIFT => Key.Shift,
        SDL_Keycode.SDLK_HOME => Key.Home,
        SDL_Keycode.SDLK_END => Key.End,
        SDL_Keycode.SDLK_TAB => Key.Tab,
        SDL_Keycode.SDLK_SPACE => Key.Space,
        SDL_Keycode.SDLK_P => Key.P,
        SDL_Keycode.SDLK_H => Key.H,
        SDL_Keycode.SDLK_E => Key.E,
        SDL_Keycode.SDLK_F1 => Key.F1,
        SDL_Keycode.SDLK_F2 => Key.F2,
        _ => Key.Other,
    };
}
