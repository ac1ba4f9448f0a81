using Quillrun.Engine;
using SDL;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>
/// Which physical key (an SDL scancode, the same whatever the layout and Num Lock) performs which
/// timer action. A key performs at most one action; the defaults sit on the numeric keypad, which
/// games rarely use.
/// </summary>
internal sealed class KeyBindings
{
    public static readonly IReadOnlyDictionary<KeyAction, SDL_Scancode> Defaults = new Dictionary<KeyAction, SDL_Scancode>
    {
        [KeyAction.TouchArea] = SDL_Scancode.SDL_SCANCODE_KP_1,
        [KeyAction.Skip] = SDL_Scancode.SDL_SCANCODE_KP_2,
        [KeyAction.Reset] = SDL_Scancode.SDL_SCANCODE_KP_3,
        [KeyAction.Unsplit] = SDL_Scancode.SDL_SCANCODE_KP_8,
        [KeyAction.PauseResume] = SDL_Scancode.SDL_SCANCODE_KP_5,
        [KeyAction.UndoReset] = SDL_Scancode.SDL_SCANCODE_KP_9,
    };

    private readonly Dictionary<KeyAction, SDL_Scancode> _keys = new(Defaults);

    public IReadOnlyDictionary<KeyAction, SDL_Scancode> All => _keys;

    public SDL_Scancode? KeyFor(KeyAction action) => _keys.TryGetValue(action, out var key) ? key : null;

    public KeyAction? ActionFor(SDL_Scancode key)
    {
        foreach (var (action, bound) in _keys)
            if (bound == key) return action;
        return null;
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/> unless another action has it (then <paramref name="holder"/> names it).</summary>
    public BindResult Bind(KeyAction action, SDL_Scancode key, out KeyAction holder)
    {
        holder = action;
        if (ActionFor(key) is { } other && other != action)
        {
            holder = other;
            return BindResult.Taken;
        }
        _keys[action] = key;
        return BindResult.Bound;
    }

    public void Unbind(KeyAction action) => _keys.Remove(action);

    public void Reset()
    {
        _keys.Clear();
        foreach (var (action, key) in Defaults) _keys[action] = key;
    }

    /// <summary>SDL's name of the key ("Keypad 1"), as shown and as stored.</summary>
    public static string Name(SDL_Scancode key) => SDL_GetScancodeName(key) ?? "";

    public static SDL_Scancode? Parse(string name)
    {
        var key = SDL_GetScancodeFromName(name);
        return key == SDL_Scancode.SDL_SCANCODE_UNKNOWN ? null : key;
    }
}
