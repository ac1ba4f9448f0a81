using Quillrun.Engine;

namespace Quillrun.Tests.UserDataStore;

/// <summary>A platform with real storage in a temporary directory, a recording log and a steerable app version.</summary>
public sealed class StorePlatform : IPlatform, IDisposable
{
    public StorePlatform(string? version = null) => Device = new FakeDevice { Version = version ?? QuillrunApp.Version };

    public DirectoryStorage Files { get; } = new();
    public MemoryLog Log { get; } = new();
    public FakeDevice Device { get; }

    IDevice IPlatform.Device => Device;
    ILog IPlatform.Log => Log;
    public IStorage Storage => Files;
    public IClock Clock { get; } = new ManualClock();
    public ITextAssets TextAssets => throw new NotSupportedException();
    public IHttp Http => throw new NotSupportedException();
    public IGallery Gallery => throw new NotSupportedException();

    public void Dispose() => Files.Dispose();
}
