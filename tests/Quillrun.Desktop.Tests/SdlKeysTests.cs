/*
 * Pins how SDL key codes and modifier masks translate into the engine's own enums, by calling
 * SdlKeys.ToKey and SdlKeys.ToModifiers directly with one input per row.
 */
using Quillrun.Engine;
using SDL;

namespace Quillrun.Desktop.Tests;

public class SdlKeysTests
{
    /// <summary>
    /// Return and keypad Enter share Key.Enter. B and F13 must come out as Key.Unknown, so mapping
    /// either one later means changing its row here.
    /// </summary>
    [Theory]
    [InlineData(SDL_Keycode.SDLK_ESCAPE, Key.Escape)]
    [InlineData(SDL_Keycode.SDLK_RETURN, Key.Enter)]
    [InlineData(SDL_Keycode.SDLK_KP_ENTER, Key.Enter)]
    [InlineData(SDL_Keycode.SDLK_BACKSPACE, Key.Backspace)]
    [InlineData(SDL_Keycode.SDLK_DELETE, Key.Delete)]
    [InlineData(SDL_Keycode.SDLK_LEFT, Key.Left)]
    [InlineData(SDL_Keycode.SDLK_PAGEDOWN, Key.PageDown)]
    [InlineData(SDL_Keycode.SDLK_SPACE, Key.Space)]
    [InlineData(SDL_Keycode.SDLK_A, Key.A)]
    [InlineData(SDL_Keycode.SDLK_S, Key.S)]
    [InlineData(SDL_Keycode.SDLK_P, Key.P)]
    [InlineData(SDL_Keycode.SDLK_R, Key.R)]
    [InlineData(SDL_Keycode.SDLK_V, Key.V)]
    [InlineData(SDL_Keycode.SDLK_F1, Key.F1)]
    [InlineData(SDL_Keycode.SDLK_F12, Key.F12)]
    [InlineData(SDL_Keycode.SDLK_B, Key.Unknown)]
    [InlineData(SDL_Keycode.SDLK_F13, Key.Unknown)]
    public void SDL_keys_map_to_engine_keys(SDL_Keycode sdl, Key expected) => Assert.Equal(expected, SdlKeys.ToKey(sdl));

    /// <summary>
    /// A one-sided bit gives the engine's sideless flag: left Shift with right Ctrl becomes Shift |
    /// Control, and Num Lock drops out. The left GUI bit alone becomes None or Control, depending
    /// on commandIsControl.
    /// </summary>
    [Theory]
    [InlineData(SDL_Keymod.SDL_KMOD_NONE, false, KeyModifiers.None)]
    [InlineData(SDL_Keymod.SDL_KMOD_LSHIFT | SDL_Keymod.SDL_KMOD_RCTRL, false, KeyModifiers.Shift | KeyModifiers.Control)]
    [InlineData(SDL_Keymod.SDL_KMOD_LALT | SDL_Keymod.SDL_KMOD_NUM, false, KeyModifiers.Alt)]
    [InlineData(SDL_Keymod.SDL_KMOD_LGUI, false, KeyModifiers.None)]
    [InlineData(SDL_Keymod.SDL_KMOD_LGUI, true, KeyModifiers.Control)]
    public void Modifiers_map_with_command_as_control_on_macOS(SDL_Keymod mod, bool commandIsControl, KeyModifiers expected) =>
        Assert.Equal(expected, SdlKeys.ToModifiers(mod, commandIsControl));
}
