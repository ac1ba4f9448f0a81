using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Quillrun.Engine;

namespace Quillrun.Desktop.Remote;

/// <summary>
/// The stream overlay on Kestrel, on 127.0.0.1 only: the page ("/", with its script and style), the
/// state as JSON ("/state") and a WebSocket ("/live") that pushes it. Everything is read-only. A
/// request whose Host is not a loopback name is refused, so a web site cannot reach the server by
/// pointing a name of its own at 127.0.0.1; a socket opened by a page of another origin is refused too.
/// </summary>
internal sealed class OverlayServer : IAsyncDisposable
{
    public const int DefaultPort = 16835;

    /// <summary>A socket that takes longer than this to accept one message is dropped.</summary>
    private static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(10);

    private readonly RemoteLoop _loop;
    private readonly OverlayFeed _feed;
    private WebApplication _app = null!;

    private OverlayServer(RemoteLoop loop, OverlayFeed feed) => (_loop, _feed) = (loop, feed);

    /// <summary>The port listened on; 0 until started, so no socket is taken before then.</summary>
    public int Port { get; private set; }

    /// <summary>Starts listening; throws an IOException when the port is taken.</summary>
    public static async Task<OverlayServer> StartAsync(RemoteLoop loop, OverlayFeed feed, int port)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, port);
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        var server = new OverlayServer(loop, feed) { _app = app };
        app.Use(server.GuardAsync);
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(30) });
        app.Run(server.ServeAsync);
        await app.StartAsync();
        server.Port = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;
        return server;
    }

    /// <summary>Only loopback names, only reads, only sockets from the page's own origin.</summary>
    private Task GuardAsync(HttpContext context, Func<Task> next)
    {
        var request = context.Request;
        if (!IsLoopbackName(request.Host.Host)) return Refuse(context, StatusCodes.Status421MisdirectedRequest);
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method)) return Refuse(context, StatusCodes.Status405MethodNotAllowed);
        if (request.Headers.Origin is { Count: > 0 } origin && !IsOwnOrigin(origin.ToString())) return Refuse(context, StatusCodes.Status403Forbidden);
        var headers = context.Response.Headers;
        headers.XContentTypeOptions = "nosniff";
        headers.CacheControl = "no-store";
        headers.ContentSecurityPolicy = "default-src 'self'; connect-src 'self' ws://localhost:* ws://127.0.0.1:* ws://[::1]:*; frame-ancestors 'none'";
        return next();
    }

    /// <summary>An origin of the page itself: http, a loopback name, this server's port.</summary>
    private bool IsOwnOrigin(string origin) =>
        Uri.TryCreate(origin, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp && IsLoopbackName(uri.Host) && uri.Port == Port;

    public static bool IsLoopbackName(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || host == "[::1]"
        || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));

    private static Task Refuse(HttpContext context, int status)
    {
        context.Response.StatusCode = status;
        return Task.CompletedTask;
    }

    private Task ServeAsync(HttpContext context) => context.Request.Path.Value switch
    {
        "/" => Asset(context, "overlay.html", "text/html; charset=utf-8"),
        "/overlay.js" => Asset(context, "overlay.js", "text/javascript; charset=utf-8"),
        "/overlay.css" => Asset(context, "overlay.css", "text/css; charset=utf-8"),
        "/state" => StateAsync(context),
        "/live" when context.WebSockets.IsWebSocketRequest => LiveAsync(context),
        _ => Refuse(context, StatusCodes.Status404NotFound),
    };

    private static readonly Dictionary<string, byte[]> Assets = new();

    private static Task Asset(HttpContext context, string name, string type)
    {
        byte[] bytes;
        lock (Assets)
        {
            if (!Assets.TryGetValue(name, out bytes!))
            {
                using var stream = typeof(OverlayServer).Assembly.GetManifestResourceStream($"Quillrun.Desktop.Remote.{name}")!;
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                Assets[name] = bytes = copy.ToArray();
            }
        }
        context.Response.ContentType = type;
        return context.Response.Body.WriteAsync(bytes).AsTask();
    }

    private async Task StateAsync(HttpContext context)
    {
        var view = await _loop.OnLoop(timer => timer.Show()).WaitAsync(TimeSpan.FromSeconds(5));
        context.Response.ContentType = "application/json";
        await context.Response.Body.WriteAsync(view.StateJson());
    }

    /// <summary>Sends the newest view whenever one is published; what the page sends is read and dropped.</summary>
    private async Task LiveAsync(HttpContext context)
    {
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var signal = _feed.Listen();
        using var done = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        var reading = DrainAsync(socket, done);
        try
        {
            // The feed is idle without listeners: the first view comes straight from the loop.
            var now = _loop.Clock.NowNanoseconds;
            _ = _loop.OnLoop(timer =>
            {
                _feed.Publish(timer.Show(), now);
                return true;
            });
            long sentState = -1, sentTick = -1;
            while (socket.State == WebSocketState.Open)
            {
                await signal.WaitAsync(done.Token);
                var latest = _feed.Latest;
                if (latest.StateVersion == 0) continue;
                byte[] message;
                if (latest.StateVersion != sentState) message = latest.State;
                else if (latest.TickNs != sentTick) message = latest.Tick;
                else continue;
                (sentState, sentTick) = (latest.StateVersion, latest.TickNs);
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(done.Token);
                timeout.CancelAfter(SendTimeout);
                await socket.SendAsync(message, WebSocketMessageType.Text, true, timeout.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException) { }
        finally
        {
            _feed.Leave(signal);
            await done.CancelAsync();
            try { await reading; }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException) { }
        }
    }

    private static async Task DrainAsync(WebSocket socket, CancellationTokenSource done)
    {
        var buffer = new byte[1024];
        try
        {
            while (socket.State == WebSocketState.Open)
                if ((await socket.ReceiveAsync(buffer, done.Token)).MessageType == WebSocketMessageType.Close) break;
        }
        finally { await done.CancelAsync(); }
    }

    public async ValueTask DisposeAsync()
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await _app.StopAsync(patience.Token);
        await _app.DisposeAsync();
    }
}
