using BenchmarkDotNet.Attributes;
using Quillrun.Engine;
using Quillrun.Tests.UserDataStore;

namespace Quillrun.Benchmarks;

/// <summary>
/// The icon work that runs on the frame loop after every load, added and deleted icon (rebuilding
/// 100 user icons of 96 by 96), and the conversion of a 4000 by 3000 photo into an icon.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class IconBenchmarks
{
    private StorePlatform _platform = null!;
    private UserDataController _store = null!;
    private HeadlessHost _host = null!;
    private Picture _photo = null!;

    [GlobalSetup]
    public void Setup()
    {
        _platform = new StorePlatform();
        _store = new UserDataController { SystemIcons = BuiltInIcons.All };
        _store.Init(_platform);
        _store.Userdata = SampleTrees.Large(games: 0, icons: 100);

        _host = new HeadlessHost(QuillrunApp.BuildScene);
        _host.Disposed += QuillrunApp.ClearInstances;
        _host.Step();
        _photo = new Picture(4000, 3000);
        var pixels = new byte[4000 * 3000 * 4];
        new Random(7).NextBytes(pixels);
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        _photo.SetPixels32(pixels);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _photo.Dispose();
        _host.Dispose();
        _platform.Dispose();
    }

    [Benchmark]
    public int LoadUserIcons()
    {
        _store.LoadUserIcons();
        return _store.UserIcons.Count;
    }

    [Benchmark]
    public int ConvertImageToIcon()
    {
        using var icon = ScreenManager.Instance!.ConvertImageToIcon(_photo);
        _host.Log.Clear();
        return icon.Width;
    }
}
