using System.Numerics;
using System.Runtime.InteropServices;
using Quillrun.Engine;
using SDL;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>
/// Turns SDL's mouse, touch, wheel, key and text events into engine input in window pixels, each
/// stamped with the tick at which SDL received it. The left mouse button is pointer 0; fingers get
/// the smallest free ids from 1 on.
/// </summary>
internal sealed class SdlInput
{
    private const int MousePointer = 0;
    private readonly InputQueue _queue;
    private readonly Dictionary<ulong, int> _fingers = new();
    private readonly bool _commandIsControl = OperatingSystem.IsMacOS();
    private bool _mouseDown;
    private Vector2 _mousePixels;

    public SdlInput(InputQueue queue) => _queue = queue;

    /// <summary>
    /// Gives a press (X key code or button, whether a button, SDL's stamp) the earlier stamp of the
    /// same press heard by the global listener, so that a stalled loop does not delay it.
    /// </summary>
    public Func<int, bool, long, long>? EarlierStamp { get; set; }

    /// <summary>True while the window takes no input: a modal file dialog is open over it.</summary>
    public Func<bool>? Blocked { get; set; }

    /// <summary>Window pixels per window unit (above 1 on high-density displays).</summary>
    public float PixelDensity { get; set; } = 1;

    /// <summary>The drawing area in pixels; touch positions arrive as fractions of it.</summary>
    public Vector2 PixelSize { get; set; }

    /// <summary>What starts something; releases still pass, so nothing stays held down behind a dialog.</summary>
    private static bool IsUserInput(SDL_EventType type) => type is SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN
        or SDL_EventType.SDL_EVENT_MOUSE_WHEEL or SDL_EventType.SDL_EVENT_FINGER_DOWN or SDL_EventType.SDL_EVENT_KEY_DOWN
        or SDL_EventType.SDL_EVENT_TEXT_INPUT;

    /// <summary>Queues the engine's form of <paramref name="e"/>; false when it is not an input event.</summary>
    public unsafe bool Translate(in SDL_Event e)
    {
        var at = (long)e.common.timestamp;
        if (IsUserInput((SDL_EventType)e.type) && Blocked?.Invoke() == true) return true;
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                MouseButton(e.button, at);
                return true;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                if (e.motion.which == SDL_TOUCH_MOUSEID) return true;
                _mousePixels = new Vector2(e.motion.x, e.motion.y) * PixelDensity;
                _queue.Enqueue(new PointerInput(PointerPhase.Move, MousePointer, _mousePixels, at));
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE:
                // While the button is held SDL captures the mouse, so the press ends with its release.
                if (!_mouseDown) _queue.Enqueue(new PointerInput(PointerPhase.Cancel, MousePointer, _mousePixels, at));
                return true;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                var lines = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -e.wheel.y : e.wheel.y;
                _queue.Enqueue(new WheelInput(new Vector2(e.wheel.mouse_x, e.wheel.mouse_y) * PixelDensity, lines, at));
                return true;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN or SDL_EventType.SDL_EVENT_FINGER_MOTION
                or SDL_EventType.SDL_EVENT_FINGER_UP or SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                Finger(e.tfinger, at);
                return true;
            case SDL_EventType.SDL_EVENT_KEY_DOWN or SDL_EventType.SDL_EVENT_KEY_UP:
                var key = SdlKeys.ToKey(e.key.key);
                if (e.key.down && !e.key.repeat && EarlierStamp is { } earlier) at = earlier((int)e.key.raw, false, at);
                if (key != Key.Unknown)
                    _queue.Enqueue(new KeyInput(key, e.key.down, SdlKeys.ToModifiers(e.key.mod, _commandIsControl), e.key.repeat, at));
                return true;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                if (Marshal.PtrToStringUTF8((IntPtr)e.text.text) is { Length: > 0 } text) _queue.Enqueue(new TextInput(text, at));
                return true;
            default:
                return false;
        }
    }

    private void MouseButton(in SDL_MouseButtonEvent b, long at)
    {
        if (b.which == SDL_TOUCH_MOUSEID || b.button != SDL_BUTTON_LEFT) return;
        var pixels = new Vector2(b.x, b.y) * PixelDensity;
        if (b.down && EarlierStamp is { } earlier) at = earlier(b.button, true, at);
        _mouseDown = b.down;
        _mousePixels = pixels;
        _queue.Enqueue(new PointerInput(b.down ? PointerPhase.Down : PointerPhase.Up, MousePointer, _mousePixels, at));
    }

    private void Finger(in SDL_TouchFingerEvent f, long at)
    {
        var type = (SDL_EventType)f.type;
        var fingerId = (ulong)f.fingerID;
        if (type == SDL_EventType.SDL_EVENT_FINGER_DOWN) _fingers[fingerId] = FreeFingerId();
        if (!_fingers.TryGetValue(fingerId, out var id)) return;
        var phase = type switch
        {
            SDL_EventType.SDL_EVENT_FINGER_DOWN => PointerPhase.Down,
            SDL_EventType.SDL_EVENT_FINGER_MOTION => PointerPhase.Move,
            SDL_EventType.SDL_EVENT_FINGER_UP => PointerPhase.Up,
            _ => PointerPhase.Cancel,
        };
        if (phase is PointerPhase.Up or PointerPhase.Cancel) _fingers.Remove(fingerId);
        _queue.Enqueue(new PointerInput(phase, id, new Vector2(f.x, f.y) * PixelSize, at));
    }

    private int FreeFingerId()
    {
        var id = 1;
        while (_fingers.ContainsValue(id)) id++;
        return id;
    }
}
