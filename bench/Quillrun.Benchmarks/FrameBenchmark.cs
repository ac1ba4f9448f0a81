using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Benchmarks;

/// <summary>
/// One frame of a 1080x1920 list of 30 rows (background, 96x96 icon, name and time) in a masked
/// viewport, without presenting (the host run gives present times in the real window): layout and
/// render after a row's 40-unit time text changed, the same with only the changed area drawn again,
/// an unchanged frame, and the same picture drawn by hand with Skia, caching what the engine caches
/// (a test holds the two pictures equal).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmark
{
    private readonly string[] _times = Enumerable.Range(0, 100).Select(TimerScene.RowTime).ToArray();
    private Player _player = null!;
    private SKSurface _surface = null!;
    private Text _rowTime = null!;
    private Picture _icon = null!;
    private HandDrawnRows _byHand = null!;
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _player = new Player(new FramePlatform(), 1080, 1920);
        _surface = SKSurface.Create(new SKImageInfo(1080, 1920, SKColorType.Bgra8888, SKAlphaType.Premul));
        _icon = TimerScene.WhiteIcon();
        _rowTime = TimerScene.List(_player.Root, new Sprite(_icon, "icon"), bottom: 0);
        _player.Begin();
        for (var i = 0; i < 3; i++) ChangedFrame();
        _byHand = new HandDrawnRows(_player, _rowTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _byHand.Dispose();
        _surface.Dispose();
        _icon.Dispose();
    }

    [Benchmark(Description = "row time changed: layout + render")]
    public void ChangedFrame()
    {
        _rowTime.Value = _times[_tick++ % _times.Length];
        FrameAndRender();
    }

    [Benchmark(Description = "row time changed: layout + redraw of the changed area")]
    public void ChangedFrameArea()
    {
        _rowTime.Value = _times[_tick++ % _times.Length];
        _player.Frame();
        foreach (var area in _player.PrepareRender()) _player.RenderArea(_surface.Canvas, area);
        _surface.Canvas.Flush();
    }

    [Benchmark(Description = "unchanged scene: no redraw")]
    public void UnchangedFrame() => FrameAndRender();

    [Benchmark(Baseline = true, Description = "by hand with Skia, caching as the engine does: the same rows")]
    public void HandDrawn()
    {
        _rowTime.Value = _times[_tick++ % _times.Length];
        _byHand.Draw(_surface.Canvas);
        _surface.Canvas.Flush();
    }

    private void FrameAndRender()
    {
        _player.Frame();
        if (_player.NeedsRedraw) _player.Render(_surface.Canvas);
        _surface.Canvas.Flush();
    }
}
