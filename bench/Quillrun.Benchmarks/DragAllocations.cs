using System.Numerics;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Benchmarks;

/// <summary>
/// Bytes the main thread allocates per frame while the pointer drags the 60-game list, step by step
/// (update, preparing the changed areas, drawing them): what brings on a collection mid-drag.
/// Usage: dragalloc [WIDTHxHEIGHT] [FRAMES]; with ALLOC_TYPES set, the runtime's allocation samples
/// (one per 100 KB) name the types allocated.
/// </summary>
internal static class DragAllocations
{
    public static int Run(string[] args)
    {
        var size = (args.Length > 0 ? args[0] : "540x960").Split('x');
        var (width, height) = (int.Parse(size[0]), int.Parse(size[1]));
        var frames = args.Length > 1 ? int.Parse(args[1]) : 600;
        var data = Directory.CreateTempSubdirectory("quillrun-drag-").FullName;
        SeedData.Run([data, "60"]);
        using var host = new HeadlessHost(QuillrunApp.BuildScene, data, width: width, height: height);
        host.Disposed += QuillrunApp.ClearInstances;
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var player = host.Player;
        // Window pixels, as the desktop drag moves them.
        var top = new Vector2(width / 2f, height / 2f - 150);
        void Pointer(PointerPhase phase, Vector2 at) => player.Input.Enqueue(new PointerInput(phase, 0, at, host.Clock.NowNanoseconds));
        long update = 0, prepare = 0, draw = 0, drawn = 0;
        void Frame(bool measured)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            player.Frame();
            var afterUpdate = GC.GetAllocatedBytesForCurrentThread();
            var areas = player.PrepareRender(maxAreaPixels: 128 * 1024);
            var afterPrepare = GC.GetAllocatedBytesForCurrentThread();
            foreach (var area in areas) player.RenderArea(surface.Canvas, area);
            var after = GC.GetAllocatedBytesForCurrentThread();
            if (!measured) return;
            if (areas.Count > 0) drawn++;
            update += afterUpdate - before;
            prepare += afterPrepare - afterUpdate;
            draw += after - afterPrepare;
        }
        // The headless device's version differs from the file's: the update note shows first.
        QuillrunApp.StartHeadless(host);
        host.PressBack();
        Frame(false);
        using var listener = Environment.GetEnvironmentVariable("ALLOC_TYPES") is null ? null : new TickListener();
        Pointer(PointerPhase.Down, top);
        // Two moves a frame (125 a second at 60 Hz) up and down 300 units, as the desktop drag does;
        // the first pass over the list is left out.
        for (var i = 0; i < frames * 2; i++)
        {
            host.Clock.NowNanoseconds += 8_000_000;
            var step = i % 50 < 25 ? i % 25 : 25 - i % 25;
            Pointer(PointerPhase.Move, top + new Vector2(0, step * 12));
            if (i % 2 == 1) Frame(measured: i >= 100);
        }
        Pointer(PointerPhase.Up, top);
        var counted = frames - 50;
        Console.WriteLine($"{width}x{height}, {counted} drag frames ({drawn} drew): bytes a frame: update {update / counted}, prepare {prepare / counted}, draw {draw / counted}");
        return 0;
    }

    private sealed class TickListener : System.Diagnostics.Tracing.EventListener
    {
        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName == "GCAllocationTick_V4" && e.Payload is { } p) Console.WriteLine($"tick {p[e.PayloadNames!.IndexOf("TypeName")]}");
        }
    }
}
