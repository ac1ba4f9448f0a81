using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quillrun.Engine;
using Quillrun.Tests.UserDataStore;
using SkiaSharp;

namespace Quillrun.Benchmarks;

/// <summary>
/// The icon work that runs on the frame loop after every load, added and deleted icon (rebuilding
/// 100 user icons of 96 by 96), and the conversion of a 4000 by 3000 photo into an icon, each
/// beside Skia doing the same: decoding the 100 PNGs, squaring and resampling the photo.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class IconBenchmarks
{
    private StorePlatform _platform = null!;
    private UserDataController _store = null!;
    private HeadlessHost _host = null!;
    private Picture _photo = null!;
    private SKBitmap _photoBitmap = null!;

    [GlobalSetup]
    public void Setup()
    {
        _platform = new StorePlatform();
        _store = new UserDataController { SystemIcons = BuiltInIcons.All };
        _store.Init(_platform);
        _store.Userdata = SampleTrees.Large(games: 0, icons: 100);

        _host = new HeadlessHost(QuillrunApp.BuildScene);
        _host.Disposed += QuillrunApp.ClearInstances;
        QuillrunApp.StartHeadless(_host);
        _photo = new Picture(4000, 3000);
        var pixels = new byte[4000 * 3000 * 4];
        new Random(7).NextBytes(pixels);
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        _photo.SetPixels32(pixels);
        _photoBitmap = new SKBitmap(new SKImageInfo(4000, 3000, SKColorType.Rgba8888, SKAlphaType.Premul));
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, _photoBitmap.GetPixels(), pixels.Length);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _photo.Dispose();
        _photoBitmap.Dispose();
        _host.Dispose();
        _platform.Dispose();
    }

    [Benchmark, BenchmarkCategory("load")]
    public int LoadUserIcons()
    {
        _store.LoadUserIcons();
        return _store.UserIcons.Count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("load")]
    public int DecodePngsWithSkia()
    {
        var width = 0;
        foreach (var icon in _store.Userdata.icons)
        {
            using var bitmap = SKBitmap.Decode(Convert.FromBase64String(icon.graphic));
            width += bitmap.Width;
        }
        return width;
    }

    [Benchmark, BenchmarkCategory("convert")]
    public int ConvertImageToIcon()
    {
        using var icon = ScreenManager.Instance!.ConvertImageToIcon(_photo);
        _host.Log.Clear();
        return icon.Width;
    }

    /// <summary>The same steps with Skia: the photo centred on a transparent square, then resampled to 96 by 96.</summary>
    [Benchmark(Baseline = true), BenchmarkCategory("convert")]
    public int SquareAndResizeWithSkia()
    {
        using var square = new SKBitmap(new SKImageInfo(4000, 4000, SKColorType.Rgba8888, SKAlphaType.Premul));
        square.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(square)) canvas.DrawBitmap(_photoBitmap, 0, 500);
        using var icon = square.Resize(new SKImageInfo(96, 96), new SKSamplingOptions(SKFilterMode.Linear));
        return icon.Width;
    }
}
