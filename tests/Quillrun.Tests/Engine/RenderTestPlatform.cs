using Quillrun.Engine;

namespace Quillrun.Tests.Engine;

/// <summary>Just enough platform for a Player in the layout and drawing tests: a log and a still clock.</summary>
internal sealed class RenderTestPlatform : IPlatform, ILog
{
    public List<string> Lines { get; } = new();

    public IDevice Device => throw new NotSupportedException();
    public IStorage Storage => throw new NotSupportedException();
    public ITextAssets TextAssets => throw new NotSupportedException();
    public IHttp Http => throw new NotSupportedException();
    public IGallery Gallery => throw new NotSupportedException();
    public ILog Log => this;
    public IClock Clock { get; } = new ManualClock();

    public void Write(string line) => Lines.Add(line);
}
