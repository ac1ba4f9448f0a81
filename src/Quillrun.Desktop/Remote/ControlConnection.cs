using System.Net.Sockets;
using System.Text;
using Quillrun.Engine;

namespace Quillrun.Desktop.Remote;

/// <summary>
/// One client of the control server: lines in (each stamped when it arrived), replies out. The loop
/// never waits on the client: replies are queued, and a client that lets too many of them pile up
/// unread is dropped. A client that sends faster than the loop handles waits on its own socket.
/// </summary>
internal sealed class ControlConnection
{
    /// <summary>Lines handed to the loop and not yet handled; past this the connection stops reading.</summary>
    private const int MaxInFlight = 256;

    /// <summary>Unsent reply bytes that end a client which does not read.</summary>
    private const int MaxUnsentBytes = 64 * 1024;

    private readonly Socket _socket;
    private readonly RemoteLoop _loop;
    private readonly ILog _log;
    private readonly CancellationTokenSource _closing = new();
    private readonly SemaphoreSlim _inFlight = new(MaxInFlight, MaxInFlight);
    private readonly SemaphoreSlim _repliesWaiting = new(0);
    private readonly Queue<byte[]> _replies = new();
    private int _unsentBytes, _closed;

    public ControlConnection(Socket socket, RemoteLoop loop, ILog log)
    {
        (_socket, _loop, _log) = (socket, loop, log);
        _socket.NoDelay = true;
    }

    /// <summary>Set by the server: called once when the connection ends.</summary>
    public event Action<ControlConnection>? Closed;

    public string Peer => _socket.RemoteEndPoint?.ToString() ?? "?";

    public async Task RunAsync()
    {
        var writing = WriteAsync(_closing.Token);
        try { await ReadAsync(_closing.Token); }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException) { }
        finally
        {
            Close(null);
            try { await writing; }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    /// <summary>On the loop: queues a reply line.</summary>
    public void Reply(string text)
    {
        if (Volatile.Read(ref _closed) != 0) return;
        var bytes = Encoding.UTF8.GetBytes(text + "\r\n");
        lock (_replies)
        {
            if (_unsentBytes + bytes.Length > MaxUnsentBytes)
            {
                Close($"control client {Peer} does not read its replies: closed");
                return;
            }
            _unsentBytes += bytes.Length;
            _replies.Enqueue(bytes);
        }
        _repliesWaiting.Release();
    }

    /// <summary>On the loop: a line of this connection has been handled.</summary>
    public void Done() => _inFlight.Release();

    public void Close(string? why)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        if (why is not null) _log.Write(why);
        _closing.Cancel();
        _socket.Dispose();
        Closed?.Invoke(this);
    }

    private async Task ReadAsync(CancellationToken token)
    {
        var buffer = new byte[4096];
        var line = new byte[ControlRequest.MaxLineBytes + 1];
        var length = 0;
        while (true)
        {
            var read = await _socket.ReceiveAsync(buffer, SocketFlags.None, token);
            if (read == 0) return;
            var stamp = _loop.Clock.NowNanoseconds;
            for (var i = 0; i < read; i++)
            {
                var b = buffer[i];
                if (b == '\n')
                {
                    var end = length > 0 && line[length - 1] == '\r' ? length - 1 : length;
                    length = 0;
                    if (end > ControlRequest.MaxLineBytes)
                    {
                        Close($"control client {Peer} sent a line over {ControlRequest.MaxLineBytes} bytes: closed");
                        return;
                    }
                    if (ControlRequest.Parse(line.AsSpan(0, end)) is not { } request) continue;
                    await _inFlight.WaitAsync(token);
                    _loop.Enqueue(this, request, stamp);
                    continue;
                }
                // One byte of room for the CR of a line that is exactly as long as allowed.
                if (length == line.Length)
                {
                    Close($"control client {Peer} sent a line over {ControlRequest.MaxLineBytes} bytes: closed");
                    return;
                }
                line[length++] = b;
            }
        }
    }

    private async Task WriteAsync(CancellationToken token)
    {
        while (true)
        {
            await _repliesWaiting.WaitAsync(token);
            byte[] bytes;
            lock (_replies) bytes = _replies.Dequeue();
            await _socket.SendAsync(bytes, SocketFlags.None, token);
            lock (_replies) _unsentBytes -= bytes.Length;
        }
    }
}
