using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Tests.Support;

/// <summary>Screenshots of the headless app, kept in docs/screenshots when QUILLRUN_SCREENSHOTS names that folder.</summary>
public static class Screenshots
{
    /// <summary>The folder named by QUILLRUN_SCREENSHOTS, else <paramref name="scratch"/>.</summary>
    public static string Folder(string scratch) => Environment.GetEnvironmentVariable("QUILLRUN_SCREENSHOTS") ?? scratch;

    /// <summary>Renders the next frame into <paramref name="folder"/>/<paramref name="name"/> and checks that it shows something.</summary>
    public static void Shot(this HeadlessHost host, string folder, string name)
    {
        host.Step();
        var path = Path.Combine(folder, name);
        host.Screenshot(path);
        using var bitmap = SKBitmap.Decode(path);
        Assert.Equal((host.Player.PixelWidth, host.Player.PixelHeight), (bitmap.Width, bitmap.Height));
        Assert.True(bitmap.Pixels.Distinct().Count() > 16, $"{name} shows almost nothing");
    }
}
