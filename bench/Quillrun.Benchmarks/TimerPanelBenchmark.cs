using BenchmarkDotNet.Attributes;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Benchmarks;

/// <summary>
/// The timer panel as a run goes, at 1080x1920 without presenting: each frame the 200-unit run
/// time and the 90-unit segment time move on by a sixtieth of a second, and the changed area is
/// laid out and drawn again over the segment list.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TimerPanelBenchmark
{
    private const int Frames = 60 * 60 * 10;
    private string[] _runTimes = null!, _segmentTimes = null!;
    private Player _player = null!;
    private SKSurface _surface = null!;
    private Picture _icon = null!;
    private Text _runTime = null!, _segmentTime = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        // Formatted ahead: the time text has benchmarks of its own.
        var times = Enumerable.Range(0, Frames).Select(f => TimeSpan.FromSeconds(83 + f / 60.0)).ToArray();
        _runTimes = times.Select(t => t.ToString(@"m\:ss\.ff")).ToArray();
        _segmentTimes = times.Select(t => TimeSpan.FromTicks(t.Ticks % TimeSpan.TicksPerMinute).ToString(@"ss\.ff")).ToArray();
        _player = new Player(new FramePlatform(), 1080, 1920);
        _surface = SKSurface.Create(new SKImageInfo(1080, 1920, SKColorType.Bgra8888, SKAlphaType.Premul));
        _icon = TimerScene.WhiteIcon();
        (_runTime, _segmentTime) = TimerScene.Build(_player.Root, new Sprite(_icon, "icon"));
        _player.Begin();
        _player.Render(_surface.Canvas);
        long pixels = 0;
        for (var i = 0; i < 60; i++) pixels += RunFrame();
        Console.WriteLine($"// {pixels / 60} pixels drawn again per frame on average");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _surface.Dispose();
        _icon.Dispose();
    }

    [Benchmark(Description = "run and segment time changed: layout + redraw of the changed area")]
    public long RunFrame()
    {
        var f = _frame++ % Frames;
        _runTime.Value = _runTimes[f];
        _segmentTime.Value = _segmentTimes[f];
        _player.Frame();
        long pixels = 0;
        foreach (var area in _player.PrepareRender())
        {
            _player.RenderArea(_surface.Canvas, area);
            pixels += (long)area.Width * area.Height;
        }
        _surface.Canvas.Flush();
        return pixels;
    }
}
