using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Benchmarks;

/// <summary>
/// One frame of a 1080x1920 list of 30 rows (background, 96x96 icon, name and time) in a masked
/// viewport: layout and render after a time text changed (the running timer), an unchanged frame,
/// and the same picture drawn with plain Skia calls for comparison.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmark
{
    private const int Rows = 30;
    private const float RowHeight = 62;

    private readonly string[] _times = Enumerable.Range(0, 100).Select(i => $"1:{i / 10 % 60:00}.{i % 100:00}").ToArray();
    private Player _player = null!;
    private SKSurface _surface = null!;
    private Text _runningTime = null!;
    private Picture _icon = null!;
    private int _tick;
    private readonly string[] _names = Enumerable.Range(1, Rows).Select(i => $"Segment {i}").ToArray();
    private readonly SKPaint _rowPaint = new() { Color = new SKColor(0x23, 0x2A, 0x31), IsAntialias = true };
    private readonly SKPaint _inkPaint = new() { Color = SKColors.White, IsAntialias = true };
    private readonly SKFont _font = new(SKTypeface.FromFamilyName("sans-serif"), 40);

    [GlobalSetup]
    public void Setup()
    {
        _player = new Player(new FramePlatform(), 1080, 1920);
        _surface = SKSurface.Create(new SKImageInfo(1080, 1920, SKColorType.Bgra8888, SKAlphaType.Premul));
        _icon = WhiteIcon();
        BuildList(_player.Root, new Sprite(_icon, "icon"));
        _player.Begin();
        for (var i = 0; i < 3; i++) ChangedFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _surface.Dispose();
        _icon.Dispose();
        _rowPaint.Dispose();
        _inkPaint.Dispose();
        _font.Dispose();
    }

    [Benchmark(Description = "changed text: layout + render")]
    public void ChangedFrame()
    {
        _runningTime.Value = _times[_tick++ % _times.Length];
        FrameAndRender();
    }

    [Benchmark(Description = "unchanged scene: no redraw")]
    public void UnchangedFrame() => FrameAndRender();

    [Benchmark(Baseline = true, Description = "plain Skia drawing of the same rows")]
    public void PlainSkia()
    {
        var canvas = _surface.Canvas;
        canvas.Clear(SceneRenderer.Background);
        var image = _icon.Image;
        for (var i = 0; i < Rows; i++)
        {
            var top = 1 + i * (RowHeight + 2);
            canvas.DrawRect(new SKRect(0, top, 1080, top + RowHeight), _rowPaint);
            canvas.DrawImage(image, new SKRect(24, top + 3, 80, top + 59), new SKSamplingOptions(SKFilterMode.Linear), _inkPaint);
            canvas.DrawText(_names[i], 104, top + 45, SKTextAlign.Left, _font, _inkPaint);
            canvas.DrawText(_times[i], 1056, top + 45, SKTextAlign.Right, _font, _inkPaint);
        }
        canvas.Flush();
    }

    private void FrameAndRender()
    {
        _player.Frame();
        if (_player.NeedsRedraw) _player.Render(_surface.Canvas);
        _surface.Canvas.Flush();
    }

    private void BuildList(SceneObject root, Sprite icon)
    {
        var viewport = new SceneObject("Viewport", root);
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 2;
        group.Padding = new Padding(0, 0, 1, 0);
        for (var i = 0; i < Rows; i++)
        {
            var row = new SceneObject($"Row{i}", content);
            row.AddComponent<Image>().Color = Color.FromHex("#232A31");
            row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
            var image = Child(row, "Icon", new Vector2(0, 0.5f), new Vector2(24, -28), new Vector2(80, 28)).AddComponent<Image>();
            image.Sprite = icon;
            image.Color = Color.FromHex("#16A6FF");
            Label(Child(row, "Name", new Vector2(0, 0), new Vector2(104, 0), new Vector2(700, 0), stretch: true), _names[i], false);
            var time = Label(Child(row, "Time", new Vector2(1, 0), new Vector2(-300, 0), new Vector2(-24, 0), stretch: true), _times[i], true);
            if (i == 0) _runningTime = time;
        }
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchor, Vector2 offsetMin, Vector2 offsetMax, bool stretch = false)
    {
        var obj = new SceneObject(name, parent);
        var anchorMax = stretch ? anchor with { Y = 1 } : anchor;
        obj.Transform.Set(anchor, anchorMax, offsetMin, offsetMax);
        return obj;
    }

    private static Text Label(SceneObject obj, string value, bool time)
    {
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 40;
        text.TabularDigits = time;
        text.Alignment = time ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft;
        return text;
    }

    private static Picture WhiteIcon()
    {
        var icon = new Picture(96, 96);
        var pixels = new byte[96 * 96 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var x = i / 4 % 96 - 48;
            var y = i / 4 / 96 - 48;
            var alpha = (byte)(x * x + y * y < 40 * 40 ? 255 : 0);
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = alpha;
        }
        icon.SetPixels32(pixels);
        return icon;
    }

    /// <summary>A log and a clock are all the frame loop asks of the platform here.</summary>
    private sealed class FramePlatform : IPlatform, ILog
    {
        public IDevice Device => throw new NotSupportedException();
        public IStorage Storage => throw new NotSupportedException();
        public ITextAssets TextAssets => throw new NotSupportedException();
        public IHttp Http => throw new NotSupportedException();
        public IGallery Gallery => throw new NotSupportedException();
        public ILog Log => this;
        public IClock Clock { get; } = new ManualClock();
        public void Write(string line) => Console.Error.WriteLine(line);
    }
}
