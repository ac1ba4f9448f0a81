using BenchmarkDotNet.Attributes;
using Quillrun.Engine;

namespace Quillrun.Benchmarks;

/// <summary>The app shell: a cold start to the first shown frame, and a step into a game and back.</summary>
[MemoryDiagnoser]
public class AppShellBenchmarks
{
    private HeadlessHost _host = null!;

    private static HeadlessHost StartApp()
    {
        var host = new HeadlessHost(QuillrunApp.BuildScene);
        host.Disposed += QuillrunApp.ClearInstances;
        host.Step();
        return host;
    }

    [Benchmark]
    public void StartToFirstFrame()
    {
        using var host = StartApp();
    }

    [GlobalSetup(Target = nameof(OpenGameAndBack))]
    public void SetUpLibrary()
    {
        _host = StartApp();
        var store = UserDataController.Instance!;
        for (var g = 0; g < 30; g++)
        {
            var game = new UserDataGame { name = "Game " + g };
            for (var c = 0; c < 6; c++) game.categories.Add(new UserDataCategory { name = "Category " + c });
            store.Userdata.games.Add(game);
        }
        store.Save();
        ScreenManager.Instance!.GamesPanel.Show();
        _host.Step();
    }

    [GlobalCleanup(Target = nameof(OpenGameAndBack))]
    public void TearDown() => _host.Dispose();

    /// <summary>Two writes of the user data file and two list rebuilds, then a frame.</summary>
    [Benchmark]
    public void OpenGameAndBack()
    {
        var screens = ScreenManager.Instance!;
        screens.OnClickListItem(3);
        screens.OnClickBackButton();
        _host.Step();
    }
}
