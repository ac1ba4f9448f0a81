using System.Net.Sockets;
using System.Text;
using Quillrun.Desktop.Remote;
using Quillrun.Desktop.Tests.Support;

namespace Quillrun.Desktop.Tests.Remote;

/// <summary>The real app in a real window, on the timer of a three-segment category, with both servers on ephemeral ports.</summary>
public sealed class RemoteSession : IDisposable
{
    public RemoteSession()
    {
        Window = new WindowSession(Program.BuildScene, seed: directory =>
            File.WriteAllBytes(Path.Combine(directory, "user.dat"), new UserDataWriter().Write(Data())));
        Window.WaitFor(_ => TimerKeys.Current is not null, "the timer");
        Window.OnLoop(_ =>
        {
            // The host's version is not the file's: the update alert is answered as a user would.
            while (ScreenManager.Instance!.Dialogs.Count > 0) ScreenManager.Instance.Dialogs[^1].OnClickAndroidBackButton();
            Window.Host.Remote.Apply(new RemoteSettings(true, 0, false, true, 0));
            return true;
        });
        ControlPort = Window.OnLoop(_ => Window.Host.Remote.Control!.Port);
        OverlayPort = Window.Host.Remote.OverlayStarted.WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult()!.Port;
    }

    public WindowSession Window { get; }
    public int ControlPort { get; }
    public int OverlayPort { get; }

    /// <summary>Personal-best splits 10, 20 and 30 s; best segments no run here beats, so a reset never asks.</summary>
    private static UserData Data()
    {
        var data = TimerData.OpenOn("One", "Two", "Three");
        var segments = data.games[0].categories[0].segments;
        for (var i = 0; i < segments.Count; i++)
            (segments[i].pbSplitTime, segments[i].pbSegTime, segments[i].goldSegTime) = (10 * (i + 1), 10, 0.01);
        return data;
    }

    public ControlClient Connect() => new(ControlPort);

    public void Dispose() => Window.Dispose();
}

/// <summary>A client of the control server: lines out, reply lines in.</summary>
public sealed class ControlClient : IDisposable
{
    private readonly TcpClient _tcp = new() { NoDelay = true };
    private readonly StreamReader _reader;

    public ControlClient(int port)
    {
        _tcp.Connect("127.0.0.1", port);
        Stream = _tcp.GetStream();
        Stream.ReadTimeout = 10_000;
        _reader = new StreamReader(Stream, Encoding.UTF8);
    }

    public NetworkStream Stream { get; }

    public void Send(string line) => SendBytes(Encoding.UTF8.GetBytes(line + "\r\n"));

    public void SendBytes(byte[] bytes) => Stream.Write(bytes);

    public string Ask(string line)
    {
        Send(line);
        return _reader.ReadLine() ?? throw new EndOfStreamException("the server closed the connection");
    }

    /// <summary>Whether the server closed the connection (a read ends) within <paramref name="wait"/>.</summary>
    public bool IsClosedBy(TimeSpan wait)
    {
        Stream.ReadTimeout = (int)wait.TotalMilliseconds;
        try
        {
            var buffer = new byte[4096];
            while (true)
                if (Stream.Read(buffer) == 0) return true;
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    public void Dispose() => _tcp.Dispose();
}
