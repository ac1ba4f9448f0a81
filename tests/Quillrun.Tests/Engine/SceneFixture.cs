using System.Numerics;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Tests.Engine;

/// <summary>
/// A live player on a window of the given pixel size (1080 by 1920 by default: one pixel per layout
/// unit), with helpers that build objects, feed input the way the host would (window pixels, stamped
/// with the clock) and draw to pixels.
/// </summary>
internal sealed class SceneFixture : IDisposable
{
    private SKSurface? _surface;

    public WidgetPlatform Platform { get; } = new();
    public Player Player { get; }
    public SceneObject Root => Player.Root;
    public SKColor Background => Player.Scene.ClearColor.ToSKColor();
    public EventSystem Events => Player.Events;
    public ManualClock Clock => Platform.Clock;
    public IReadOnlyList<string> Log => Platform.Log.Lines;

    public SceneFixture(int pixelWidth = 1080, int pixelHeight = 1920)
    {
        Player = new Player(Platform, pixelWidth, pixelHeight);
        Player.Begin();
    }

    /// <summary>A child placed by its corner offsets from anchors.</summary>
    public static SceneObject Add(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Set(anchorMin, anchorMax, offsetMin, offsetMax);
        return obj;
    }

    /// <summary>A child at the parent's lower-left corner with the given rectangle (x, y from that corner).</summary>
    public static SceneObject AddAt(SceneObject parent, string name, float x, float y, float width, float height) =>
        Add(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(x + width, y + height));

    public static Image AddBox(SceneObject parent, string name, float x, float y, float width, float height, Color color)
    {
        var image = AddAt(parent, name, x, y, width, height).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>Runs a frame and draws it; pixels are then read with <see cref="Pixel"/>.</summary>
    public SKBitmap Draw()
    {
        Player.Frame();
        _surface ??= SKSurface.Create(new SKImageInfo(Player.PixelWidth, Player.PixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        Player.Render(_surface.Canvas);
        _surface.Canvas.Flush();
        var bitmap = new SKBitmap(_surface.Canvas.DeviceClipBounds.Width, _surface.Canvas.DeviceClipBounds.Height);
        using var image = _surface.Snapshot();
        image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        return bitmap;
    }

    /// <summary>The pixel under a layout point (y up) in the drawn bitmap.</summary>
    public SKColor Pixel(SKBitmap bitmap, float layoutX, float layoutY)
    {
        var p = Player.LayoutToWindow(new Vector2(layoutX, layoutY));
        return bitmap.GetPixel((int)p.X, (int)p.Y);
    }

    /// <summary>Pixels inside a layout rectangle that differ from the background.</summary>
    public int InkedPixels(SKBitmap bitmap, Rect layoutRect)
    {
        var a = Player.LayoutToWindow(new Vector2(layoutRect.XMin, layoutRect.YMax));
        var b = Player.LayoutToWindow(new Vector2(layoutRect.XMax, layoutRect.YMin));
        var count = 0;
        for (var y = Math.Max(0, (int)a.Y); y < Math.Min(bitmap.Height, (int)b.Y); y++)
        for (var x = Math.Max(0, (int)a.X); x < Math.Min(bitmap.Width, (int)b.X); x++)
            if (bitmap.GetPixel(x, y) != Background) count++;
        return count;
    }


    /// <summary>An object at (x, y) from its parent's lower-left corner, w by h, with an image when <paramref name="image"/>.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var obj = AddAt(parent, name, x, y, w, h);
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

    public void Dispose() => _surface?.Dispose();
}
