using BenchmarkDotNet.Attributes;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Benchmarks;

/// <summary>
/// The segments screen over categories of 50, 1,000 and 10,000 segments (1080x1920, every segment
/// with records), side by side in one run: opening the category from the categories screen and
/// going back, starting a run and resetting it, and one running frame at hundredths. Each step
/// runs its frame and draws the changed area, as the window does; the lists make only the rows in
/// view, so the three sizes should cost about the same.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LargeCategoryBenchmark
{
    private const long FrameNs = 1_000_000_000 / 60;

    private HeadlessHost _host = null!;
    private SKSurface _surface = null!;

    [Params(50, 1_000, 10_000)]
    public int Segments { get; set; }

    private static ScreenManager Screens => ScreenManager.Instance!;

    [GlobalSetup(Targets = [nameof(OpenAndBack)])]
    public void SetupOnCategories()
    {
        Build();
        Screens.OnClickListItem(0);
        Draw();
    }

    [GlobalSetup(Targets = [nameof(StartAndReset)])]
    public void SetupReady()
    {
        SetupOnCategories();
        Screens.OnClickListItem(0);
        Draw();
    }

    [GlobalSetup(Targets = [nameof(RunningFrame)])]
    public void SetupRunning()
    {
        SetupReady();
        _host.Tap(Screens.SegsPanel.TimingPanel.Owner);
        for (var i = 0; i < 120; i++) RunningFrame();
    }

    private void Build()
    {
        _host = new HeadlessHost(QuillrunApp.BuildScene);
        _host.Disposed += QuillrunApp.ClearInstances;
        QuillrunApp.StartHeadless(_host);
        while (Screens.Dialogs.Count > 0) _host.PressBack();
        var store = UserDataController.Instance!;
        store.Userdata.hasSeenScreenlockWarning = true;
        store.TimerPrecision = 2;
        var cat = new UserDataCategory { name = "Any%" };
        var split = 0.0;
        for (var i = 0; i < Segments; i++)
        {
            var seg = 30 + i % 7 * 4.3;
            split += seg;
            cat.segments.Add(new UserDataSegment { name = "Segment " + (i + 1), pbSegTime = seg, pbSplitTime = split, goldSegTime = seg - 1.5 });
        }
        store.Userdata.games.Add(new UserDataGame { name = "Game", categories = [cat] });
        store.Save();
        _surface = SKSurface.Create(new SKImageInfo(1080, 1920, SKColorType.Bgra8888, SKAlphaType.Premul));
        _host.Step();
        _host.Player.Render(_surface.Canvas);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _surface.Dispose();
        _host.Dispose();
    }

    [Benchmark(Description = "open the category, then back to the categories")]
    public int OpenAndBack()
    {
        Screens.OnClickListItem(0);
        var drawn = Draw();
        Screens.OnClickBackButton();
        return drawn + Draw();
    }

    [Benchmark(Description = "start a run, then reset it")]
    public int StartAndReset()
    {
        var timer = Screens.SegsPanel.TimingPanel;
        timer.PressTouchArea(_host.Clock.NowNanoseconds);
        timer.ReleaseTouchArea(_host.Clock.NowNanoseconds);
        var drawn = Draw();
        Screens.SegsPanel.ResetTimer();
        return drawn + Draw();
    }

    [Benchmark(Description = "running timer at hundredths: frame + changed area drawn")]
    public int RunningFrame()
    {
        _host.Clock.NowNanoseconds += FrameNs;
        return Draw();
    }

    private int Draw() => ChangedAreas.FrameAndDraw(_host.Player, _surface);
}
