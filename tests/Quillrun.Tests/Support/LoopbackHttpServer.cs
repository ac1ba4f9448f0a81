/*
 * Answers HTTP calls from inside the test process, so that a test can script the replies and look
 * at what was sent. The constructor starts listening and launches the accept loop, which hands
 * each connection to its own task; that task reads a request head, records it, asks the handler
 * and writes the reply. The request list is shared by those tasks and the test, under a lock on
 * the list itself. One cancellation source ends the loop, pending writes and hung connections on
 * dispose.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillrun.Tests.Support;

/// <summary>What the app sent: the request line's target ("/path?query") and the headers.</summary>
public sealed record LoopbackRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers);

public sealed record LoopbackResponse(int Status, string Reason, byte[] Body, string ContentType = "application/json")
{
    public static LoopbackResponse Text(int status, string reason, string body) => new(status, reason, Encoding.UTF8.GetBytes(body));
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for tests: one response per connection, answered by the
/// handler, or never answered when the handler returns null (a server that hangs).
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers running side by side do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<LoopbackRequest, LoopbackResponse?> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<LoopbackRequest> _requests = new();
    private readonly Task _accepting;

    public LoopbackHttpServer(Func<LoopbackRequest, LoopbackResponse?> handler)
    {
        _handler = handler;
        _listener.Start();
        // Runs after the handler is set and the listener started, because the loop begins at once;
        // the task is kept so that Dispose can wait for it.
        _accepting = AcceptAsync();
    }

    /// <summary>A loop-back port that nothing listens on: a connection to it is refused.</summary>
    public static int ClosedPort()
    {
        // Binds briefly to learn a free port number, then stops listening so that the number leads
        // nowhere.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public Uri BaseAddress => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}");

    public IReadOnlyList<LoopbackRequest> Requests
    {
        // Hands out a copy, so a test can enumerate it while connections are still adding to the
        // list.
        get { lock (_requests) return _requests.ToArray(); }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        // Waits for the accept loop only, not for connections still being served; those end
        // through the cancelled token.
        try { _accepting.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Off the accept loop, so that a handler that holds its answer back does not hold back the next connection.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequestAsync(stream);
            // Recorded before the handler runs, so a request that is never answered still shows in
            // Requests.
            lock (_requests) _requests.Add(request);
            if (_handler(request) is not { } response)
            {
                // Keeps the socket open until Dispose cancels the token; the exception is
                // swallowed below and the client is then closed.
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            var head = $"HTTP/1.1 {response.Status} {response.Reason}\r\nContent-Type: {response.ContentType}\r\n"
                + $"Content-Length: {response.Body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
            await stream.WriteAsync(response.Body, _stop.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException) { }
    }

    private static async Task<LoopbackRequest> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        // Reading byte by byte stops exactly at the blank line that ends the head; a request body
        // is left unread.
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer) && await stream.ReadAsync(one) == 1) buffer.Add(one[0]);
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
        return new LoopbackRequest(first[0], first[1], headers);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
