using SDL;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>The modifiers held with a bound key; left and right count alike.</summary>
[Flags]
internal enum ChordModifiers
{
    None = 0,
    Ctrl = 1,
    Alt = 2,
    Shift = 4,
    Super = 8,
}

/// <summary>
/// A physical key (an SDL scancode) with the modifiers held while it goes down, as the user pressed
/// it: "Ctrl+F5", "Keypad 1". A gamepad button is a chord too, named "Gamepad " and SDL's button name.
/// </summary>
internal readonly record struct KeyChord(SDL_Scancode Key, ChordModifiers Modifiers = ChordModifiers.None, SDL_GamepadButton? Button = null)
{
    private const string GamepadPrefix = "Gamepad ";
    private static readonly (ChordModifiers modifier, string name)[] Names =
        [(ChordModifiers.Ctrl, "Ctrl"), (ChordModifiers.Alt, "Alt"), (ChordModifiers.Shift, "Shift"), (ChordModifiers.Super, "Super")];

    public static implicit operator KeyChord(SDL_Scancode key) => new(key);

    public static KeyChord Gamepad(SDL_GamepadButton button) => new(SDL_Scancode.SDL_SCANCODE_UNKNOWN, ChordModifiers.None, button);

    /// <summary>As shown and as stored: the modifiers in a fixed order, then SDL's name of the key.</summary>
    public string Name
    {
        get
        {
            if (Button is { } button) return GamepadPrefix + SDL_GetGamepadStringForButton(button);
            var name = "";
            foreach (var (modifier, text) in Names)
                if (Modifiers.HasFlag(modifier)) name += text + "+";
            return name + (SDL_GetScancodeName(Key) ?? "");
        }
    }

    /// <summary>A stored name back; null for a key or button SDL does not know. A name without modifiers is a plain key, as older files hold.</summary>
    public static KeyChord? Parse(string name)
    {
        if (name.StartsWith(GamepadPrefix, StringComparison.Ordinal))
        {
            var button = SDL_GetGamepadButtonFromString(name[GamepadPrefix.Length..]);
            return button == SDL_GamepadButton.SDL_GAMEPAD_BUTTON_INVALID ? null : Gamepad(button);
        }
        var modifiers = ChordModifiers.None;
        for (var found = true; found;)
        {
            found = false;
            foreach (var (modifier, text) in Names)
            {
                // "Keypad +" ends in a plus of its own: only a known modifier's name followed by "+" is one.
                if (!name.StartsWith(text + "+", StringComparison.Ordinal) || name.Length == text.Length + 1) continue;
                modifiers |= modifier;
                name = name[(text.Length + 1)..];
                found = true;
            }
        }
        var key = SDL_GetScancodeFromName(name);
        return key == SDL_Scancode.SDL_SCANCODE_UNKNOWN ? null : new KeyChord(key, modifiers);
    }

    /// <summary>The modifiers SDL reports held with a key event.</summary>
    public static ChordModifiers FromSdl(SDL_Keymod mod)
    {
        var modifiers = ChordModifiers.None;
        if ((mod & SDL_Keymod.SDL_KMOD_CTRL) != 0) modifiers |= ChordModifiers.Ctrl;
        if ((mod & SDL_Keymod.SDL_KMOD_ALT) != 0) modifiers |= ChordModifiers.Alt;
        if ((mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0) modifiers |= ChordModifiers.Shift;
        if ((mod & SDL_Keymod.SDL_KMOD_GUI) != 0) modifiers |= ChordModifiers.Super;
        return modifiers;
    }

    /// <summary>The modifier a modifier key stands for; None for every other key.</summary>
    public static ChordModifiers ModifierOf(SDL_Scancode key) => key switch
    {
        SDL_Scancode.SDL_SCANCODE_LCTRL or SDL_Scancode.SDL_SCANCODE_RCTRL => ChordModifiers.Ctrl,
        SDL_Scancode.SDL_SCANCODE_LALT or SDL_Scancode.SDL_SCANCODE_RALT => ChordModifiers.Alt,
        SDL_Scancode.SDL_SCANCODE_LSHIFT or SDL_Scancode.SDL_SCANCODE_RSHIFT => ChordModifiers.Shift,
        SDL_Scancode.SDL_SCANCODE_LGUI or SDL_Scancode.SDL_SCANCODE_RGUI => ChordModifiers.Super,
        _ => ChordModifiers.None,
    };
}
