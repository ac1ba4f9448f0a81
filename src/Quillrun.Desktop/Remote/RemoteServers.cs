using Quillrun.Engine;

namespace Quillrun.Desktop.Remote;

/// <summary>The settings of the two servers, as desktop.json keeps them.</summary>
internal sealed record RemoteSettings(bool Control, int ControlPort, bool AllowOtherComputers, bool Overlay, int OverlayPort)
{
    public static readonly RemoteSettings Off = new(false, ControlServer.DefaultPort, false, false, OverlayServer.DefaultPort);
}

/// <summary>
/// The control server and the overlay, started and stopped as their settings say, on one player's
/// loop. A server that cannot start (its port taken) is logged and its port kept in <see cref="FailedPort"/>.
/// </summary>
internal sealed class RemoteServers : IDisposable
{
    private readonly Player _player;
    private readonly RemoteLoop _loop;
    private readonly OverlayFeed _feed = new();
    private RemoteSettings _applied = RemoteSettings.Off;
    private ControlServer? _control;
    private Task<OverlayServer?> _overlay = Task.FromResult<OverlayServer?>(null);

    public RemoteServers(Player player, IRemoteTimer timer)
    {
        _player = player;
        _loop = new RemoteLoop(player.Dispatcher, player.Clock, timer) { Handled = () => Publish(timer) };
        var feed = new SceneObject("remote feed", player.Root).AddComponent<RemoteFeed>();
        (feed.Feed, feed.Timer, feed.Clock) = (_feed, timer, player.Clock);
    }

    public ControlServer? Control => _control;

    /// <summary>The overlay once it has started (null while off or starting).</summary>
    public OverlayServer? Overlay => _overlay.IsCompletedSuccessfully ? _overlay.Result : null;

    public Task<OverlayServer?> OverlayStarted => _overlay;

    /// <summary>The port of a switched-on server that could not start, for the settings screen; null when all is well.</summary>
    public int? FailedPort { get; private set; }

    private ILog Log => _player.Log;

    /// <summary>On the loop: starts, stops or restarts what changed.</summary>
    public void Apply(RemoteSettings settings)
    {
        var old = _applied;
        _applied = settings;
        FailedPort = null;
        if (settings.Control != old.Control || settings.ControlPort != old.ControlPort || settings.AllowOtherComputers != old.AllowOtherComputers || _control is null)
            RestartControl(settings);
        if (settings.Overlay != old.Overlay || settings.OverlayPort != old.OverlayPort) RestartOverlay(settings);
    }

    private void RestartControl(RemoteSettings settings)
    {
        _control?.Dispose();
        _control = null;
        if (!settings.Control) return;
        try
        {
            _control = new ControlServer(_loop, Log, settings.ControlPort, settings.AllowOtherComputers);
            Log.Write($"control server listening on {(settings.AllowOtherComputers ? "every address" : "127.0.0.1")}, port {_control.Port}");
        }
        catch (System.Net.Sockets.SocketException e)
        {
            FailedPort = settings.ControlPort;
            Log.Write($"control server cannot listen on port {settings.ControlPort}: {e.Message}");
        }
    }

    private void RestartOverlay(RemoteSettings settings)
    {
        var previous = _overlay;
        _overlay = Task.Run(async () =>
        {
            if (await previous is { } running) await running.DisposeAsync();
            if (!settings.Overlay) return null;
            try
            {
                var server = await OverlayServer.StartAsync(_loop, _feed, settings.OverlayPort);
                Log.Write($"overlay on http://127.0.0.1:{server.Port}/");
                return server;
            }
            catch (IOException e)
            {
                _player.Dispatcher.Post(() => FailedPort = settings.OverlayPort);
                Log.Write($"overlay cannot listen on port {settings.OverlayPort}: {e.Message}");
                return null;
            }
        });
    }

    private void Publish(IRemoteTimer timer)
    {
        if (_feed.Listeners > 0) _feed.Publish(timer.Show(), _player.Clock.NowNanoseconds);
    }

    public void Dispose()
    {
        _control?.Dispose();
        try
        {
            if (_overlay.Wait(TimeSpan.FromSeconds(5)) && _overlay.Result is { } overlay)
                overlay.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException e)
        {
            Log.Write($"overlay: {e.InnerException?.Message}");
        }
    }
}
