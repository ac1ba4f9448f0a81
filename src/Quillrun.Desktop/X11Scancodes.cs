using SDL;

namespace Quillrun.Desktop;

/// <summary>
/// X key codes as physical keys. X servers on Linux number keys by the kernel's input codes plus 8;
/// SDL scancodes follow the USB usage table. Keys the window has seen are learnt from SDL itself,
/// which knows both numbers of each key event.
/// </summary>
internal static class X11Scancodes
{
    private const int EvdevOffset = 8;
    private static readonly Dictionary<int, SDL_Scancode> Learnt = new();
    private static readonly object Gate = new();
    private static readonly Dictionary<int, SDL_Scancode> ByEvdev = Build();

    public static SDL_Scancode FromKeycode(int keycode)
    {
        lock (Gate)
            if (Learnt.TryGetValue(keycode, out var seen)) return seen;
        return ByEvdev.GetValueOrDefault(keycode - EvdevOffset, SDL_Scancode.SDL_SCANCODE_UNKNOWN);
    }

    /// <summary>Remembers what SDL reported for a key event: its X key code and its scancode.</summary>
    public static void Learn(int keycode, SDL_Scancode scancode)
    {
        if (keycode <= 0 || scancode == SDL_Scancode.SDL_SCANCODE_UNKNOWN) return;
        lock (Gate) Learnt[keycode] = scancode;
    }

    private static Dictionary<int, SDL_Scancode> Build()
    {
        var map = new Dictionary<int, SDL_Scancode>();
        void Row(int firstEvdev, string letters)
        {
            for (var i = 0; i < letters.Length; i++) map[firstEvdev + i] = SDL_Scancode.SDL_SCANCODE_A + (letters[i] - 'A');
        }
        void Run(int firstEvdev, SDL_Scancode first, int count)
        {
            for (var i = 0; i < count; i++) map[firstEvdev + i] = first + i;
        }
        Row(16, "QWERTYUIOP");
        Row(30, "ASDFGHJKL");
        Row(44, "ZXCVBNM");
        Run(2, SDL_Scancode.SDL_SCANCODE_1, 10);
        Run(59, SDL_Scancode.SDL_SCANCODE_F1, 10);
        Run(183, SDL_Scancode.SDL_SCANCODE_F13, 12);
        (int evdev, SDL_Scancode key)[] singles =
        [
            (1, SDL_Scancode.SDL_SCANCODE_ESCAPE), (12, SDL_Scancode.SDL_SCANCODE_MINUS), (13, SDL_Scancode.SDL_SCANCODE_EQUALS),
            (14, SDL_Scancode.SDL_SCANCODE_BACKSPACE), (15, SDL_Scancode.SDL_SCANCODE_TAB), (26, SDL_Scancode.SDL_SCANCODE_LEFTBRACKET),
            (27, SDL_Scancode.SDL_SCANCODE_RIGHTBRACKET), (28, SDL_Scancode.SDL_SCANCODE_RETURN), (29, SDL_Scancode.SDL_SCANCODE_LCTRL),
            (39, SDL_Scancode.SDL_SCANCODE_SEMICOLON), (40, SDL_Scancode.SDL_SCANCODE_APOSTROPHE), (41, SDL_Scancode.SDL_SCANCODE_GRAVE),
            (42, SDL_Scancode.SDL_SCANCODE_LSHIFT), (43, SDL_Scancode.SDL_SCANCODE_BACKSLASH), (51, SDL_Scancode.SDL_SCANCODE_COMMA),
            (52, SDL_Scancode.SDL_SCANCODE_PERIOD), (53, SDL_Scancode.SDL_SCANCODE_SLASH), (54, SDL_Scancode.SDL_SCANCODE_RSHIFT),
            (55, SDL_Scancode.SDL_SCANCODE_KP_MULTIPLY), (56, SDL_Scancode.SDL_SCANCODE_LALT), (57, SDL_Scancode.SDL_SCANCODE_SPACE),
            (58, SDL_Scancode.SDL_SCANCODE_CAPSLOCK), (69, SDL_Scancode.SDL_SCANCODE_NUMLOCKCLEAR), (70, SDL_Scancode.SDL_SCANCODE_SCROLLLOCK),
            (71, SDL_Scancode.SDL_SCANCODE_KP_7), (72, SDL_Scancode.SDL_SCANCODE_KP_8), (73, SDL_Scancode.SDL_SCANCODE_KP_9),
            (74, SDL_Scancode.SDL_SCANCODE_KP_MINUS), (75, SDL_Scancode.SDL_SCANCODE_KP_4), (76, SDL_Scancode.SDL_SCANCODE_KP_5),
            (77, SDL_Scancode.SDL_SCANCODE_KP_6), (78, SDL_Scancode.SDL_SCANCODE_KP_PLUS), (79, SDL_Scancode.SDL_SCANCODE_KP_1),
            (80, SDL_Scancode.SDL_SCANCODE_KP_2), (81, SDL_Scancode.SDL_SCANCODE_KP_3), (82, SDL_Scancode.SDL_SCANCODE_KP_0),
            (83, SDL_Scancode.SDL_SCANCODE_KP_PERIOD), (87, SDL_Scancode.SDL_SCANCODE_F11), (88, SDL_Scancode.SDL_SCANCODE_F12),
            (96, SDL_Scancode.SDL_SCANCODE_KP_ENTER), (97, SDL_Scancode.SDL_SCANCODE_RCTRL), (98, SDL_Scancode.SDL_SCANCODE_KP_DIVIDE),
            (99, SDL_Scancode.SDL_SCANCODE_PRINTSCREEN), (100, SDL_Scancode.SDL_SCANCODE_RALT), (102, SDL_Scancode.SDL_SCANCODE_HOME),
            (103, SDL_Scancode.SDL_SCANCODE_UP), (104, SDL_Scancode.SDL_SCANCODE_PAGEUP), (105, SDL_Scancode.SDL_SCANCODE_LEFT),
            (106, SDL_Scancode.SDL_SCANCODE_RIGHT), (107, SDL_Scancode.SDL_SCANCODE_END), (108, SDL_Scancode.SDL_SCANCODE_DOWN),
            (109, SDL_Scancode.SDL_SCANCODE_PAGEDOWN), (110, SDL_Scancode.SDL_SCANCODE_INSERT), (111, SDL_Scancode.SDL_SCANCODE_DELETE),
            (119, SDL_Scancode.SDL_SCANCODE_PAUSE), (125, SDL_Scancode.SDL_SCANCODE_LGUI), (126, SDL_Scancode.SDL_SCANCODE_RGUI),
        ];
        foreach (var (evdev, key) in singles) map[evdev] = key;
        return map;
    }
}
