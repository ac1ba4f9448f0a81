using System.Numerics;
using Quillrun.Engine;

namespace Quillrun.Tests.Engine;

/// <summary>
/// A live player on a 1080 by 1920 window (one pixel per layout unit) with helpers that build
/// boxes and feed it input the way the host would: window pixels, stamped with the clock.
/// </summary>
internal sealed class UiHarness
{
    public TestPlatform Platform { get; } = new();
    public Player Player { get; }

    public UiHarness()
    {
        Player = new Player(Platform, 1080, 1920);
        Player.Begin();
    }

    public SceneObject Root => Player.Root;
    public EventSystem Events => Player.Events;
    public ManualClock Clock => Platform.Clock;
    public IReadOnlyList<string> Log => Platform.Log.Lines;

    /// <summary>An object at (x, y) from its parent's lower-left corner, w by h, with an image when <paramref name="image"/>.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(x + w, y + h));
        if (image) obj.AddComponent<Image>();
        return obj;
    }

    public static Vector2 Center(SceneObject obj) => obj.Transform.WorldRect.Center;

    public void Advance(double ms) => Clock.Advance(TimeSpan.FromMilliseconds(ms));

    /// <summary>Runs frames 16 ms apart.</summary>
    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Advance(16);
            Player.Frame();
        }
    }

    public void Down(Vector2 at, int pointer = 0) => Pointer(PointerPhase.Down, at, pointer);
    public void Move(Vector2 to, int pointer = 0) => Pointer(PointerPhase.Move, to, pointer);
    public void Up(Vector2 at, int pointer = 0) => Pointer(PointerPhase.Up, at, pointer);

    public void Pointer(PointerPhase phase, Vector2 at, int pointer = 0) =>
        Player.Input.Enqueue(new PointerInput(phase, pointer, Player.LayoutToWindow(at), Clock.NowNanoseconds));

    public void Wheel(Vector2 at, float lines) =>
        Player.Input.Enqueue(new WheelInput(Player.LayoutToWindow(at), lines, Clock.NowNanoseconds));

    /// <summary>Press and release over the middle of <paramref name="obj"/>, then a frame.</summary>
    public void Tap(SceneObject obj) => Tap(Center(obj));

    public void Tap(Vector2 at)
    {
        Down(at);
        Up(at);
        Frame();
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> in <paramref name="steps"/> moves <paramref name="msPerStep"/> apart, then frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, double msPerStep = 10, bool release = true)
    {
        Down(from);
        for (var i = 1; i <= steps; i++)
        {
            Advance(msPerStep);
            Move(Vector2.Lerp(from, to, i / (float)steps));
        }
        if (release) Up(to);
        Player.Frame();
    }

    public void KeyDown(Key key, KeyModifiers mods = KeyModifiers.None, bool repeat = false) =>
        Player.Input.Enqueue(new KeyInput(key, true, mods, repeat, Clock.NowNanoseconds));

    public void KeyUp(Key key, KeyModifiers mods = KeyModifiers.None) =>
        Player.Input.Enqueue(new KeyInput(key, false, mods, false, Clock.NowNanoseconds));

    /// <summary>Press and release of a key in one frame.</summary>
    public void Press(Key key, KeyModifiers mods = KeyModifiers.None)
    {
        KeyDown(key, mods);
        KeyUp(key, mods);
        Frame();
    }

    public void Type(string text)
    {
        Player.Input.Enqueue(new TextInput(text, Clock.NowNanoseconds));
        Frame();
    }
}
