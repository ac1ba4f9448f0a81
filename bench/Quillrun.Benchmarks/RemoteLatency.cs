/*
 * Runs the desktop host on the calling thread with a generated user.dat, while a background thread
 * drives it over loopback sockets. The driver measures idle CPU with the servers off, turns them
 * on, times alternating commands from TCP to WebSocket, then measures idle again with more
 * clients. Its work on the app's screens goes through OnLoop, which runs it on the host's loop.
 * Its report or failure goes back to Run, which prints it and picks the exit code.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Quillrun.Desktop;
using Quillrun.Desktop.Remote;

namespace Quillrun.Benchmarks;

/// <summary>
/// The servers in the real app's window: how long from a command's line leaving its client to the
/// changed state on the overlay's WebSocket (the line's arrival is later, so this bounds it from
/// above), while the timer runs and draws; then the process's CPU while the timer is idle with
/// clients connected.
/// Usage: remote [COMMANDS] [IDLE_SECONDS]
/// </summary>
internal static class RemoteLatency
{
    public static int Run(string[] args)
    {
        var commands = args.Length > 0 ? int.Parse(args[0]) : 500;
        var idleSeconds = args.Length > 1 ? int.Parse(args[1]) : 10;
        var data = Directory.CreateTempSubdirectory("quillrun-remote-").FullName;
        var segments = Enumerable.Range(1, 12).Select(i => new UserDataSegment { name = $"Segment {i}", pbSplitTime = 60 * i, pbSegTime = 60, goldSegTime = 50 }).ToList();
        var file = new UserData
        {
            version = "bench", hasSeenScreenlockWarning = true, lastGameIndex = 0, lastCatIndex = 0,
            games = [new UserDataGame { name = "Game", categories = [new UserDataCategory { name = "Any%", segments = segments }] }],
        };
        File.WriteAllBytes(Path.Combine(data, "user.dat"), new UserDataWriter().Write(file));
        string? report = null;
        try
        {
            using var host = new SdlHost(new SdlHostOptions(Desktop.Program.BuildScene, "bench") { DataDirectory = data });
            // The quit request in the finally block lets host.Run return after success and failure
            // alike. An exception becomes report text because one escaping this thread would end
            // the process.
            var driver = new Thread(() =>
            {
                try { report = Drive(host, commands, idleSeconds); }
                catch (Exception e) { report = $"failed: {e}"; }
                finally { SdlHost.RequestQuit(); }
            }) { IsBackground = true };
            driver.Start();
            host.Run();
            driver.Join();
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        Console.WriteLine(report);
        return report?.StartsWith("failed", StringComparison.Ordinal) == false ? 0 : 1;
    }

    /// <summary>
    /// Posts the read to the player's dispatcher and blocks for at most 10 s. Call it from another
    /// thread only: on the loop's own thread the wait would hold up the very work it waits for.
    /// </summary>
    private static T OnLoop<T>(SdlHost host, Func<T> read)
    {
        var done = new TaskCompletionSource<T>();
        host.Player.Dispatcher.Post(() => done.SetResult(read()));
        return done.Task.WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
    }

    private static string Drive(SdlHost host, int commands, int idleSeconds)
    {
        Thread.Sleep(1500);
        OnLoop(host, () =>
        {
            while (ScreenManager.Instance!.Dialogs.Count > 0) ScreenManager.Instance.Dialogs[^1].OnClickAndroidBackButton();
            return true;
        });
        // The reference: the same idle timer with both servers off.
        Thread.Sleep(1000);
        var (offCpu, offFrames) = Idle(host, idleSeconds);
        var controlPort = OnLoop(host, () =>
        {
            host.Remote.Apply(new RemoteSettings(true, 0, false, true, 0));
            return host.Remote.Control!.Port;
        });
        // The control port can be read as soon as Apply returns, but the overlay has its own start
        // task. It is awaited on the driver's thread, which leaves the loop free to run.
        var overlayPort = host.Remote.OverlayStarted.WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult()!.Port;
        // Without NoDelay, Nagle's algorithm could hold back a small command line and add to the
        // measured time.
        using var tcp = new TcpClient("127.0.0.1", controlPort) { NoDelay = true };
        var stream = tcp.GetStream();
        using var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", $"http://127.0.0.1:{overlayPort}");
        socket.ConnectAsync(new Uri($"ws://127.0.0.1:{overlayPort}/live"), CancellationToken.None).GetAwaiter().GetResult();
        var buffer = new byte[256 * 1024];

        // The first state, then a running timer, whose ticks come in between the states measured.
        NextState(socket, buffer);
        // The state sent on connecting has been consumed by now; left unread, it would be taken
        // for this command's answer.
        Send(stream, "starttimer");
        NextState(socket, buffer);
        Thread.Sleep(1000);
        var latencies = new List<double>(commands);
        var random = new Random(26);
        for (var i = 0; i < commands; i++)
        {
            // The pause lies outside the timed span, and its 20 to 59 ms vary where in a frame a
            // command lands. The fixed seed repeats the same pauses.
            Thread.Sleep(random.Next(20, 60));
            var sent = Stopwatch.GetTimestamp();
            // Each unsplit takes back the split before it, so a long series does not run through
            // the 12 segments.
            Send(stream, i % 2 == 0 ? "split" : "unsplit");
            NextState(socket, buffer);
            latencies.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
        }
        latencies.Sort();

        // Idle: the timer reset, 16 control clients and 4 overlay sockets connected, nobody sending.
        Send(stream, "reset");
        NextState(socket, buffer);
        // The measuring clients stay open, so 15 + 1 make the 16 control clients and 3 + 1 the 4
        // overlay sockets.
        var idle = Enumerable.Range(0, 15).Select(_ => new TcpClient("127.0.0.1", controlPort)).ToList();
        var pages = Enumerable.Range(0, 3).Select(_ =>
        {
            var page = new ClientWebSocket();
            page.Options.SetRequestHeader("Origin", $"http://127.0.0.1:{overlayPort}");
            page.ConnectAsync(new Uri($"ws://127.0.0.1:{overlayPort}/live"), CancellationToken.None).GetAwaiter().GetResult();
            return page;
        }).ToList();
        Thread.Sleep(1000);
        var (cpu, idleFrames) = Idle(host, idleSeconds);
        foreach (var c in idle) c.Dispose();
        foreach (var p in pages) p.Dispose();

        // For 500 latencies, 0.99 picks index 495, the 496th smallest. At least one latency is
        // needed, as an empty list gives index -1.
        double At(double fraction) => latencies[Math.Min(latencies.Count - 1, (int)(latencies.Count * fraction))];
        return $"command sent to state on the WebSocket, {latencies.Count} splits and unsplits while the timer runs: "
            + $"median {At(0.5):0.00} ms, p99 {At(0.99):0.00} ms, worst {latencies[^1]:0.00} ms; "
            + $"idle with 16 control clients and 4 overlay sockets connected for {idleSeconds} s: CPU {cpu:0.00} % of one core, {idleFrames} frames; "
            + $"the same with both servers off: {offCpu:0.00} %, {offFrames} frames";
    }

    /// <summary>The process's CPU, in % of one core, and the frames drawn, over <paramref name="seconds"/> of nothing happening.</summary>
    private static (double Cpu, long Frames) Idle(SdlHost host, int seconds)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var before = process.TotalProcessorTime;
        var frames = OnLoop(host, () => host.Frames);
        var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        // Refresh drops the cached process figures, so that the second reading is new. Processor
        // time sums all threads: 50 ms used over 10 s of wall time gives 0.5 %.
        process.Refresh();
        var cpu = (process.TotalProcessorTime - before).TotalMilliseconds / wall.Elapsed.TotalMilliseconds * 100;
        return (cpu, OnLoop(host, () => host.Frames) - frames);
    }

    private static void Send(NetworkStream stream, string line) => stream.Write(Encoding.ASCII.GetBytes(line + "\r\n"));

    /// <summary>Waits for the next "state" message, skipping the ticks.</summary>
    private static void NextState(ClientWebSocket socket, byte[] buffer)
    {
        while (true)
        {
            var result = socket.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
            // Only a message longer than 16 bytes is looked at, so the bytes checked are its own
            // and not left in the shared buffer by an earlier one.
            if (result.Count > 16 && Encoding.ASCII.GetString(buffer, 0, 16).Contains("\"state\"", StringComparison.Ordinal)) return;
        }
    }
}
