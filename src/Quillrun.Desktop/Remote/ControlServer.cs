/*
 * Accepts TCP clients and gives each a ControlConnection, which hands its parsed lines to the
 * shared RemoteLoop. The constructor binds the port and starts the accept loop; an admitted client
 * joins a locked set and runs on its own task. Its Closed event leads to Forget, which frees the
 * place. Dispose stops the listener, which ends the accept loop, then closes the connections in
 * the set.
 */
using System.Net;
using System.Net.Sockets;
using Quillrun.Engine;

namespace Quillrun.Desktop.Remote;

/// <summary>
/// The control protocol over TCP: one command per line, replies only to queries. It listens on
/// 127.0.0.1 unless other computers are allowed, and takes at most 16 clients at a time.
/// </summary>
internal sealed class ControlServer : IDisposable
{
    public const int DefaultPort = 16834;
    public const int MaxConnections = 16;

    private readonly TcpListener _listener;
    private readonly RemoteLoop _loop;
    private readonly ILog _log;
    private readonly HashSet<ControlConnection> _connections = new();
    private readonly Task _accepting;

    /// <summary>Starts listening at once; throws a SocketException when the port is taken.</summary>
    public ControlServer(RemoteLoop loop, ILog log, int port, bool allowOtherComputers)
    {
        (_loop, _log) = (loop, log);
        _listener = new TcpListener(allowOtherComputers ? IPAddress.Any : IPAddress.Loopback, port);
        _listener.Start();
        // Read back after Start because port 0 lets the system choose; Port then holds the actual
        // number.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = AcceptAsync();
    }

    public int Port { get; }

    public int Connections { get { lock (_connections) return _connections.Count; } }

    private async Task AcceptAsync()
    {
        while (true)
        {
            Socket socket;
            try { socket = await _listener.AcceptSocketAsync(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            var connection = new ControlConnection(socket, _loop, _log);
            lock (_connections)
            {
                // With 16 in the set, a 17th client is disposed without being run, and accepting
                // goes on.
                if (_connections.Count >= MaxConnections)
                {
                    _log.Write($"control client {connection.Peer} refused: {MaxConnections} clients already");
                    socket.Dispose();
                    continue;
                }
                _connections.Add(connection);
            }
            connection.Closed += Forget;
            _ = Task.Run(connection.RunAsync);
        }
    }

    private void Forget(ControlConnection connection)
    {
        lock (_connections) _connections.Remove(connection);
    }

    public void Dispose()
    {
        _listener.Stop();
        ControlConnection[] open;
        // Copied because Close raises Closed, and Forget then removes the connection from this
        // set.
        lock (_connections) open = [.. _connections];
        foreach (var connection in open) connection.Close(null);
        _accepting.Wait(TimeSpan.FromSeconds(2));
    }
}
