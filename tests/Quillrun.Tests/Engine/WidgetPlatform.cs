using Quillrun.Engine;

namespace Quillrun.Tests.Engine;

/// <summary>The smallest platform a player of widgets runs on: a manual clock, a memory log and the fake device.</summary>
internal sealed class WidgetPlatform : IPlatform
{
    public FakeDevice Device { get; } = new();
    public MemoryLog Log { get; } = new();
    public ManualClock Clock { get; } = new() { NowNanoseconds = 1_000_000_000 };

    IDevice IPlatform.Device => Device;
    ILog IPlatform.Log => Log;
    IClock IPlatform.Clock => Clock;
    public IStorage Storage => throw new NotSupportedException();
    public ITextAssets TextAssets => throw new NotSupportedException();
    public IHttp Http => throw new NotSupportedException();
    public IGallery Gallery => throw new NotSupportedException();
}
