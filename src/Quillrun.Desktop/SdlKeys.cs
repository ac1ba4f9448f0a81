/*
 * Stateless lookups that SdlInput.Translate uses for key presses and releases alike, turning a key
 * code and a modifier mask into the parts of one KeyInput. A key without a case here becomes
 * Key.Unknown, which Translate consumes without queuing, so a new shortcut key needs its case
 * first.
 */
using Quillrun.Engine;
using SDL;

namespace Quillrun.Desktop;

/// <summary>SDL key codes and modifiers in the engine's terms.</summary>
internal static class SdlKeys
{
    /// <summary>
    /// The function-key range is mapped by offset, so Key.F1 to Key.F12 must stay consecutive in
    /// the engine's enum: F5 lies 4 past SDLK_F1 and gives Key.F1 + 4.
    /// </summary>
    public static Key ToKey(SDL_Keycode key) => key switch
    {
        SDL_Keycode.SDLK_ESCAPE => Key.Escape,
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => Key.Enter,
        SDL_Keycode.SDLK_TAB => Key.Tab,
        SDL_Keycode.SDLK_BACKSPACE => Key.Backspace,
        SDL_Keycode.SDLK_DELETE => Key.Delete,
        SDL_Keycode.SDLK_LEFT => Key.Left,
        SDL_Keycode.SDLK_RIGHT => Key.Right,
        SDL_Keycode.SDLK_UP => Key.Up,
        SDL_Keycode.SDLK_DOWN => Key.Down,
        SDL_Keycode.SDLK_HOME => Key.Home,
        SDL_Keycode.SDLK_END => Key.End,
        SDL_Keycode.SDLK_PAGEUP => Key.PageUp,
        SDL_Keycode.SDLK_PAGEDOWN => Key.PageDown,
        SDL_Keycode.SDLK_SPACE => Key.Space,
        SDL_Keycode.SDLK_A => Key.A,
        SDL_Keycode.SDLK_C => Key.C,
        SDL_Keycode.SDLK_I => Key.I,
        SDL_Keycode.SDLK_E => Key.E,
        SDL_Keycode.SDLK_COMMA => Key.Comma,
        SDL_Keycode.SDLK_P => Key.P,
        SDL_Keycode.SDLK_R => Key.R,
        SDL_Keycode.SDLK_S => Key.S,
        SDL_Keycode.SDLK_U => Key.U,
        SDL_Keycode.SDLK_V => Key.V,
        SDL_Keycode.SDLK_X => Key.X,
        SDL_Keycode.SDLK_Z => Key.Z,
        >= SDL_Keycode.SDLK_F1 and <= SDL_Keycode.SDLK_F12 => Key.F1 + (int)(key - SDL_Keycode.SDLK_F1),
        _ => Key.Unknown,
    };

    /// <summary>On macOS the command key does what control does elsewhere (copy, paste, select all).</summary>
    public static KeyModifiers ToModifiers(SDL_Keymod mod, bool commandIsControl)
    {
        var result = KeyModifiers.None;
        // Each SDL mask covers the left and right key together, so any shared bit counts;
        // comparing with the whole mask would demand both.
        if ((mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0) result |= KeyModifiers.Shift;
        if ((mod & SDL_Keymod.SDL_KMOD_CTRL) != 0) result |= KeyModifiers.Control;
        // Control itself still counts on macOS; elsewhere the GUI key is dropped.
        if (commandIsControl && (mod & SDL_Keymod.SDL_KMOD_GUI) != 0) result |= KeyModifiers.Control;
        if ((mod & SDL_Keymod.SDL_KMOD_ALT) != 0) result |= KeyModifiers.Alt;
        return result;
    }
}
