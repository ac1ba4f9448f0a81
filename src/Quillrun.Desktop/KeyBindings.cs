using Quillrun.Engine;
using SDL;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>
/// Which key chord (a physical key with the modifiers held, or a gamepad button) performs which timer
/// action. A chord performs at most one action; the defaults sit on the numeric keypad, which games
/// rarely use.
/// </summary>
internal sealed class KeyBindings
{
    public static readonly IReadOnlyDictionary<KeyAction, KeyChord> Defaults = new Dictionary<KeyAction, KeyChord>
    {
        [KeyAction.TouchArea] = SDL_Scancode.SDL_SCANCODE_KP_1,
        [KeyAction.Skip] = SDL_Scancode.SDL_SCANCODE_KP_2,
        [KeyAction.Reset] = SDL_Scancode.SDL_SCANCODE_KP_3,
        [KeyAction.Unsplit] = SDL_Scancode.SDL_SCANCODE_KP_8,
        [KeyAction.PauseResume] = SDL_Scancode.SDL_SCANCODE_KP_5,
        [KeyAction.UndoReset] = SDL_Scancode.SDL_SCANCODE_KP_9,
    };

    private readonly Dictionary<KeyAction, KeyChord> _keys = new(Defaults);

    public IReadOnlyDictionary<KeyAction, KeyChord> All => _keys;

    public KeyChord? KeyFor(KeyAction action) => _keys.TryGetValue(action, out var key) ? key : null;

    /// <summary>The action of exactly this chord: Ctrl+F5 is not F5.</summary>
    public KeyAction? ActionFor(KeyChord chord)
    {
        foreach (var (action, bound) in _keys)
            if (bound == chord) return action;
        return null;
    }

    /// <summary>The action a key's release ends: the modifiers may have been let go first.</summary>
    public KeyAction? ActionReleasedBy(SDL_Scancode key)
    {
        foreach (var (action, bound) in _keys)
            if (bound.Button is null && bound.Key == key) return action;
        return null;
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/> unless another action has it (then <paramref name="holder"/> names it).</summary>
    public BindResult Bind(KeyAction action, KeyChord key, out KeyAction holder)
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

    /// <summary>The chord's name ("Keypad 1", "Ctrl+F5"), as shown and as stored.</summary>
    public static string Name(KeyChord key) => key.Name;

    public static KeyChord? Parse(string name) => KeyChord.Parse(name);
}
