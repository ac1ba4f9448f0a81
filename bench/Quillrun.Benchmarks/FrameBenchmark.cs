using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Benchmarks;

/// <summary>
/// One frame of a 1080x1920 list of 30 rows (background, 96x96 icon, name and time) in a masked
/// viewport: layout and render after a time text changed (the running timer), the same with only
/// the changed area drawn again, an unchanged frame, and the same picture drawn with plain Skia
/// calls for comparison.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmark
{
    private const int Rows = TimerScene.Rows;
    private const float RowHeight = TimerScene.RowHeight;

    private readonly string[] _times = Enumerable.Range(0, 100).Select(TimerScene.RowTime).ToArray();
    private Player _player = null!;
    private SKSurface _surface = null!;
    private Text _runningTime = null!;
    private Picture _icon = null!;
    private int _tick;
    private readonly string[] _names = Enumerable.Range(0, Rows).Select(TimerScene.RowName).ToArray();
    private readonly SKPaint _rowPaint = new() { Color = new SKColor(0x23, 0x2A, 0x31), IsAntialias = true };
    private readonly SKPaint _inkPaint = new() { Color = SKColors.White, IsAntialias = true };
    private readonly SKFont _font = new(SKTypeface.FromFamilyName("sans-serif"), 40);

    [GlobalSetup]
    public void Setup()
    {
        _player = new Player(new FramePlatform(), 1080, 1920);
        _surface = SKSurface.Create(new SKImageInfo(1080, 1920, SKColorType.Bgra8888, SKAlphaType.Premul));
        _icon = TimerScene.WhiteIcon();
        _runningTime = TimerScene.List(_player.Root, new Sprite(_icon, "icon"), bottom: 0);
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

    [Benchmark(Description = "changed text: layout + redraw of the changed area")]
    public void ChangedFrameArea()
    {
        _runningTime.Value = _times[_tick++ % _times.Length];
        _player.Frame();
        foreach (var area in _player.PrepareRender()) _player.RenderArea(_surface.Canvas, area);
        _surface.Canvas.Flush();
    }

    [Benchmark(Description = "unchanged scene: no redraw")]
    public void UnchangedFrame() => FrameAndRender();

    [Benchmark(Baseline = true, Description = "plain Skia drawing of the same rows")]
    public void PlainSkia()
    {
        var canvas = _surface.Canvas;
        canvas.Clear(_player.Scene.ClearColor.ToSKColor());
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
