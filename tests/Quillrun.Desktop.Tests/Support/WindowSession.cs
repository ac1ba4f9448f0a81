using Quillrun.Engine;

namespace Quillrun.Desktop.Tests.Support;

/// <summary>
/// The real SDL host, in this process on a thread of its own, showing a scene the test builds. The
/// test reaches the scene only through the host's main-thread dispatcher.
/// </summary>
public sealed class WindowSession : IDisposable
{
    private readonly Thread _thread;
    private readonly TaskCompletionSource<SdlHost> _started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Exception? _failure;

    /// <param name="framePeriod">The pace of animation frames in place of the display's.</param>
    public WindowSession(Action<Player> buildScene, int width = 540, int height = 960, TimeSpan? framePeriod = null)
        : this((player, _) => buildScene(player), width, height, framePeriod)
    {
    }

    /// <summary>A scene given the window's key bindings, as the app's is.</summary>
    /// <param name="seed">Writes files into the data directory before the host opens it.</param>
    public WindowSession(Action<Player, IKeyBindings> buildScene, int width = 540, int height = 960, TimeSpan? framePeriod = null, Action<string>? seed = null)
    {
        Title = $"Quillrun test {Guid.NewGuid():N}";
        // The pointer a previous test left on the screen would hover (and tint) what opens under it.
        X11.Xdotool("mousemove", "1910", "1070");
        DataDirectory = Directory.CreateTempSubdirectory("quillrun-window-").FullName;
        seed?.Invoke(DataDirectory);
        var options = new SdlHostOptions(buildScene, "test") { Title = Title, Width = width, Height = height, DataDirectory = DataDirectory, FramePeriod = framePeriod };
        _thread = new Thread(() => Run(options)) { Name = "SDL host", IsBackground = true };
        _thread.Start();
        Host = _started.Task.WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        Window = X11.FindWindow(Title);
    }

    public string Title { get; }
    public string DataDirectory { get; }
    public string Window { get; }
    internal SdlHost Host { get; }

    /// <summary>Runs <paramref name="read"/> inside a frame of the host and returns its result.</summary>
    public T OnLoop<T>(Func<Player, T> read)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Host.Player.Dispatcher.Post(() =>
        {
            try { result.SetResult(read(Host.Player)); }
            catch (Exception e) { result.SetException(e); }
        });
        return result.Task.WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
    }

    /// <summary>Waits until <paramref name="condition"/>, checked inside frames, holds.</summary>
    public void WaitFor(Func<Player, bool> condition, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!OnLoop(condition))
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"waited in vain for {what}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Whether the loop ended by itself within <paramref name="wait"/>.</summary>
    public bool HasEnded(TimeSpan wait) => _thread.Join(wait);

    /// <summary>Ends the loop and waits for the host to close; true when it did so in time.</summary>
    public bool Quit()
    {
        SdlHost.RequestQuit();
        return _thread.Join(TimeSpan.FromSeconds(10));
    }

    public void Dispose()
    {
        if (_thread.IsAlive && !Quit()) throw new TimeoutException("the SDL host did not quit");
        Directory.Delete(DataDirectory, recursive: true);
        if (_failure is not null) throw new InvalidOperationException("the SDL host failed", _failure);
    }

    /// <summary>
    /// An X server started without -noreset resets when its last client leaves, as it does between
    /// two tests; a connection made meanwhile is refused, so opening is tried again a few times.
    /// </summary>
    private static SdlHost Open(SdlHostOptions options)
    {
        for (var attempt = 1; ; attempt++)
        {
            try { return new SdlHost(options); }
            catch (InvalidOperationException e) when (attempt < 5 && e.Message.Contains("video"))
            {
                Thread.Sleep(200);
            }
        }
    }

    private void Run(SdlHostOptions options)
    {
        try
        {
            using var host = Open(options);
            _started.SetResult(host);
            host.Run();
        }
        catch (Exception e)
        {
            _failure = e;
            _started.TrySetException(e);
        }
    }
}
