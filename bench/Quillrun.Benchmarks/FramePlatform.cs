using Quillrun.Engine;

namespace Quillrun.Benchmarks;

/// <summary>A log and a clock are all the frame loop asks of the platform here.</summary>
internal sealed class FramePlatform : IPlatform, ILog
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
