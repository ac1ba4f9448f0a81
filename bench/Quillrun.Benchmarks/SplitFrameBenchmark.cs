using BenchmarkDotNet.Attributes;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Benchmarks;

/// <summary>
/// The frame of a split on the real app's timing screen (40 segments, 1080x1920) and the frame of the
/// unsplit after it, with the history written (the journal hands each change to the writer's thread)
/// and without it (the journal stopped): what the history adds to a split's frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SplitFrameBenchmark
{
    private const long FrameNs = 1_000_000_000 / 60;

    private HeadlessHost _host = null!;
    private SKSurface _surface = null!;

    [Params(false, true)]
    public bool History { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = TimingScreenBenchmark.StartRun(1);
        if (!History) ScreenManager.Instance!.Journal.Dispose();
        _surface = SKSurface.Create(new SKImageInfo(1080, 1920, SKColorType.Bgra8888, SKAlphaType.Premul));
        _host.Player.Render(_surface.Canvas);
        for (var i = 0; i < 60; i++) SplitThenUnsplit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _surface.Dispose();
        _host.Dispose();
    }

    [Benchmark(Description = "split frame + unsplit frame, changed areas drawn")]
    public int SplitThenUnsplit() => Frame(Key.Space, Key.Space) + Frame(Key.Backspace);

    /// <summary>One frame with the keys' presses (a second of the same key is its release) at its start.</summary>
    private int Frame(params Key[] keys)
    {
        var player = _host.Player;
        _host.Clock.NowNanoseconds += FrameNs;
        var now = _host.Clock.NowNanoseconds;
        for (var i = 0; i < keys.Length; i++)
            player.Input.Enqueue(new KeyInput(keys[i], i == 0 || keys[i] != keys[i - 1], KeyModifiers.None, false, now));
        return ChangedAreas.FrameAndDraw(player, _surface);
    }
}
