using Quillrun.Engine;

namespace Quillrun.Tests.Support;

/// <summary>
/// The screenshot tests' common ground: the two window shapes the app must look finished in, and the
/// folder named by QUILLRUN_SCREENSHOTS (docs/screenshots when refreshing them), else a temporary one.
/// </summary>
public abstract class ScreenshotTestBase : IDisposable
{
    private readonly TempDirectory _scratch = new();
    private readonly string _folder;

    protected ScreenshotTestBase() => _folder = Screenshots.Folder(_scratch.Path);

    public void Dispose() => _scratch.Dispose();

    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 1280, 720 } };

    protected void Shot(HeadlessHost host, string name) => host.Shot(_folder, name);
}
