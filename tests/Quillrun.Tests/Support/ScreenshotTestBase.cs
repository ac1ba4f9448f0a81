using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Tests.Support;

/// <summary>
/// The screenshot tests' common ground: the two window shapes the app must look finished in, and the
/// folder named by QUILLRUN_SCREENSHOTS (docs/screenshots when refreshing them), else a temporary one.
/// </summary>
public abstract class ScreenshotTestBase : IDisposable
{
    private readonly TempDirectory _scratch = new();
    private readonly string _folder;

    protected ScreenshotTestBase() => _folder = Environment.GetEnvironmentVariable("QUILLRUN_SCREENSHOTS") ?? _scratch.Path;

    public void Dispose() => _scratch.Dispose();

    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 1280, 720 } };

    /// <summary>Writes what the window shows after a frame, and checks that it is a whole, not an empty, picture.</summary>
    protected void Shot(HeadlessHost host, string name)
    {
        host.Step();
        var path = Path.Combine(_folder, name);
        host.Screenshot(path);
        using var bitmap = SKBitmap.Decode(path);
        Assert.Equal((host.Player.PixelWidth, host.Player.PixelHeight), (bitmap.Width, bitmap.Height));
        Assert.True(bitmap.Pixels.Distinct().Count() > 16, $"{name} shows almost nothing");
    }
}
