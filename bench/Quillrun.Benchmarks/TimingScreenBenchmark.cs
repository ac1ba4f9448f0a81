using BenchmarkDotNet.Attributes;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Benchmarks;

/// <summary>
/// One frame of the real app's timing screen while a run goes (40 segments with records, 1080x1920):
/// the clock moves on by a frame, the frame runs (input, updates, layout) and the changed area is
/// drawn on the canvas that holds the last frame. At hundredths both running times change every
/// frame; at tenths most frames change nothing and draw nothing. A marathon run (10:23:45 in) is
/// wider than its box at 200 units, so each changed time is also fitted to its box.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TimingScreenBenchmark
{
    private const long FrameNs = 1_000_000_000 / 60;

    private HeadlessHost _host = null!;
    private SKSurface _surface = null!;

    [Params(1, 2)]
    public int Precision { get; set; }

    [Params(0, 10)]
    public int Hours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = StartRun(Precision);
        _host.Clock.NowNanoseconds += Hours == 0 ? 0 : Hours * 3_600_000_000_000L + 23 * 60_000_000_000L + 45_670_000_000L;
        _surface = SKSurface.Create(new SKImageInfo(1080, 1920, SKColorType.Bgra8888, SKAlphaType.Premul));
        _host.Player.Render(_surface.Canvas);
        for (var i = 0; i < 120; i++) RunningFrame();
    }

    /// <summary>The real app headless, on its timing screen with a run of 40 segments just started.</summary>
    public static HeadlessHost StartRun(int precision)
    {
        var host = new HeadlessHost(QuillrunApp.BuildScene);
        host.Disposed += QuillrunApp.ClearInstances;
        host.Step();
        while (ScreenManager.Instance!.Dialogs.Count > 0) host.PressBack();
        var store = UserDataController.Instance!;
        store.Userdata.hasSeenScreenlockWarning = true;
        store.TimerPrecision = precision;
        store.Userdata.games.Add(new UserDataGame { name = "Game", categories = [Category()] });
        store.Save();
        var screens = ScreenManager.Instance!;
        screens.OnClickListItem(0);
        screens.OnClickListItem(0);
        host.Step();
        host.Tap(screens.SegsPanel.TimingPanel.Owner);
        return host;
    }

    private static UserDataCategory Category()
    {
        var cat = new UserDataCategory { name = "Any%" };
        var split = 0.0;
        for (var i = 0; i < 40; i++)
        {
            var seg = 30 + i % 7 * 4.3;
            split += seg;
            cat.segments.Add(new UserDataSegment { name = "Segment " + (i + 1), pbSegTime = seg, pbSplitTime = split, goldSegTime = seg - 1.5 });
        }
        return cat;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _surface.Dispose();
        _host.Dispose();
    }

    [Benchmark(Description = "running timer: frame + changed area drawn")]
    public int RunningFrame()
    {
        var player = _host.Player;
        _host.Clock.NowNanoseconds += FrameNs;
        return ChangedAreas.FrameAndDraw(player, _surface);
    }
}
