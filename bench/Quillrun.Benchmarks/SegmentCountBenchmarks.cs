/*
 * Measures two kinds of frame against a category built in memory. Each benchmark has its own
 * global setup, and both setups go through OpenSegments, which fills the host and surface.
 * StartRun then taps the timing panel to set the clock running, while ShowList leaves the run
 * unstarted and picks the text to change. Each benchmark makes one change and leaves the frame and
 * the drawing to FrameAndChangedArea.
 */
using BenchmarkDotNet.Attributes;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Benchmarks;

/// <summary>
/// How a frame's cost grows with the category: the real app's segments screen (1080x1920) with 10,
/// 100, 1,000 or 10,000 segments. A running timer at hundredths (the clock moves a frame, the frame runs,
/// the changed area is drawn), and, while Ready, one row's time changed and its area drawn.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SegmentCountBenchmarks
{
    /// <summary>
    /// Integer division gives 16,666,666 ns, a sixtieth of a second rounded down.
    /// </summary>
    private const long FrameNs = 1_000_000_000 / 60;

    private HeadlessHost _host = null!;
    private SKSurface _surface = null!;
    private Text _rowTime = null!;
    private int _flip;

    [Params(10, 100, 1000, 10_000)]
    public int Segments { get; set; }

    private void OpenSegments()
    {
        _host = new HeadlessHost(QuillrunApp.BuildScene);
        _host.Disposed += QuillrunApp.ClearInstances;
        QuillrunApp.StartHeadless(_host);
        while (ScreenManager.Instance!.Dialogs.Count > 0) _host.PressBack();
        var store = UserDataController.Instance!;
        store.Userdata.hasSeenScreenlockWarning = true;
        store.TimerPrecision = 2;
        var cat = new UserDataCategory { name = "Any%" };
        var split = 0.0;
        for (var i = 0; i < Segments; i++)
        {
            // Times repeat every seven rows, from 30 to 55.8 s; the splits are their running sum:
            // 30, 64.3, 102.9.
            var seg = 30 + i % 7 * 4.3;
            split += seg;
            cat.segments.Add(new UserDataSegment { name = "Segment " + (i + 1), pbSegTime = seg, pbSplitTime = split, goldSegTime = seg - 1.5 });
        }
        store.Userdata.games.Add(new UserDataGame { name = "Game", categories = [cat] });
        store.Save();
        var screens = ScreenManager.Instance!;
        // The same call twice: the first opens the game, the second its category.
        screens.OnClickListItem(0);
        screens.OnClickListItem(0);
        _host.Step();
        _surface = SKSurface.Create(new SKImageInfo(1080, 1920, SKColorType.Bgra8888, SKAlphaType.Premul));
        // One whole picture first, since later frames draw only what changed over it.
        _host.Player.Render(_surface.Canvas);
    }

    [GlobalSetup(Target = nameof(TimingFrame))]
    public void StartRun()
    {
        OpenSegments();
        _host.Tap(ScreenManager.Instance!.SegsPanel.TimingPanel.Owner);
        // Two seconds of run time pass before anything is measured.
        for (var i = 0; i < 120; i++) TimingFrame();
    }

    [GlobalSetup(Target = nameof(ListFrame))]
    public void ShowList()
    {
        OpenSegments();
        var firstRow = ScreenManager.Instance!.SegsPanel.ContentPanel.Children[0];
        // The row's name holds a digit too ("Segment 1"), so the last match is taken, not the
        // first.
        _rowTime = firstRow.GetComponentsInChildren<Text>().Last(t => t.Value.Any(char.IsDigit));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _surface.Dispose();
        _host.Dispose();
    }

    [Benchmark(Description = "running timer at hundredths: frame + changed area drawn")]
    public int TimingFrame()
    {
        _host.Clock.NowNanoseconds += FrameNs;
        return FrameAndChangedArea();
    }

    [Benchmark(Description = "a row's time changed: frame + changed area drawn")]
    public int ListFrame()
    {
        // Alternating the text makes every call a real change; an even count gives 32.30, an odd
        // one 32.31.
        _rowTime.Value = (_flip++ & 1) == 0 ? "32.30" : "32.31";
        return FrameAndChangedArea();
    }

    private int FrameAndChangedArea() => ChangedAreas.FrameAndDraw(_host.Player, _surface);
}
