/*
 * Tests the overlay's HTTP and web socket side against a running app started by RemoteSession. The
 * access test writes requests by hand through Status, so that Host and Origin can be set to
 * whatever a case needs. The push test changes the timer through the control client and reads the
 * resulting messages from the socket, using NextStateAsync to skip to the state it wants. The
 * Chromium test measures the whole way from a control command to the changed page, then saves a
 * picture of it.
 */
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Quillrun.Desktop.Remote;
using Quillrun.Desktop.Tests.Support;

namespace Quillrun.Desktop.Tests.Remote;

/// <summary>The stream overlay of the real app on loopback: its page, its state, its socket and who may reach them.</summary>
[Collection("Window")]
public class OverlayServerTests
{
    /// <summary>The status line's code of a raw HTTP request (a client may name any Host it likes).</summary>
    private static int Status(int port, string request)
    {
        using var tcp = new TcpClient("127.0.0.1", port);
        var stream = tcp.GetStream();
        // A server that stays silent fails the test after ten seconds instead of hanging it.
        stream.ReadTimeout = 10_000;
        stream.Write(Encoding.ASCII.GetBytes(request));
        var line = new StreamReader(stream, Encoding.ASCII).ReadLine() ?? "";
        // A connection closed without a reply leaves an empty line, which has no second part, so
        // this throws and the test fails.
        return int.Parse(line.Split(' ')[1]);
    }

    private static string Get(string path, string host) => $"GET {path} HTTP/1.1\r\nHost: {host}\r\nConnection: close\r\n\r\n";

    /// <summary>
    /// A null origin leaves the header out altogether, which differs from the literal text "null"
    /// that a browser can send.
    /// </summary>
    private static string Upgrade(string host, string? origin) =>
        $"GET /live HTTP/1.1\r\nHost: {host}\r\nConnection: Upgrade\r\nUpgrade: websocket\r\nSec-WebSocket-Version: 13\r\n"
        + $"Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\n{(origin is null ? "" : $"Origin: {origin}\r\n")}\r\n";

    private static async Task<JsonElement> NextStateAsync(ClientWebSocket socket, Func<JsonElement, bool> wanted)
    {
        // One timeout spans the whole search, so a stream of unwanted messages cannot prolong it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var buffer = new byte[64 * 1024];
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, timeout.Token);
            // Each receive is parsed as a complete message, so a state must fit the buffer and
            // arrive in one read. The parsed element reads from the buffer's memory; it stays
            // valid after the return because the buffer belongs to this call and is not written
            // again.
            var message = JsonDocument.Parse(buffer.AsMemory(0, result.Count)).RootElement;
            if (message.GetProperty("type").GetString() == "state" && wanted(message)) return message;
        }
    }

    [DisplayFact]
    public async Task The_page_state_and_socket_answer_loopback_names_only_and_the_socket_only_its_own_origin()
    {
        using var session = new RemoteSession();
        var port = session.OverlayPort;
        foreach (var host in new[] { $"127.0.0.1:{port}", $"localhost:{port}", $"[::1]:{port}" })
        {
            Assert.Equal(200, Status(port, Get("/", host)));
            Assert.Equal(200, Status(port, Get("/state", host)));
        }
        // Two of these begin with a loopback name, so a check by prefix would wrongly let them in.
        foreach (var host in new[] { $"evil.example:{port}", "evil.example", $"127.0.0.1.evil.example:{port}", $"localhost.evil.example:{port}" })
        {
            Assert.Equal(421, Status(port, Get("/", host)));
            Assert.Equal(421, Status(port, Get("/state", host)));
            // With no Origin sent, the refusal can come from the host name alone.
            Assert.Equal(421, Status(port, Upgrade(host, null)));
        }
        Assert.Equal(405, Status(port, $"POST /state HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
        Assert.Equal(404, Status(port, Get("/control", $"127.0.0.1:{port}")));
        // The Host is right in these requests, so 403 is about the origin: a foreign name, a
        // foreign name with the right port, the right name with another port, the opaque "null",
        // and the right address under another scheme.
        foreach (var origin in new[] { "http://evil.example", $"http://evil.example:{port}", "http://127.0.0.1:1", "null", $"https://127.0.0.1:{port}" })
            Assert.Equal(403, Status(port, Upgrade($"127.0.0.1:{port}", origin)));
        // Status reads the 101 and then closes the connection, so no open socket is left from
        // these upgrades.
        Assert.Equal(101, Status(port, Upgrade($"127.0.0.1:{port}", $"http://127.0.0.1:{port}")));
        Assert.Equal(101, Status(port, Upgrade($"localhost:{port}", $"http://localhost:{port}")));

        using var http = new HttpClient();
        var state = JsonDocument.Parse(await http.GetStringAsync($"http://127.0.0.1:{port}/state")).RootElement;
        Assert.Equal("Game", state.GetProperty("title").GetString());
        Assert.Equal("Any%", state.GetProperty("subtitle").GetString());
        Assert.Equal("NotRunning", state.GetProperty("phase").GetString());
        Assert.Equal(["One", "Two", "Three"], state.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("name").GetString()));
    }

    [DisplayFact]
    public async Task The_socket_pushes_each_change_and_the_running_time_and_ignores_what_it_is_sent()
    {
        using var session = new RemoteSession();
        using var client = session.Connect();
        using var socket = new ClientWebSocket();
        // ClientWebSocket sends no Origin of its own; this is the one the overlay's page would
        // send.
        socket.Options.SetRequestHeader("Origin", $"http://127.0.0.1:{session.OverlayPort}");
        await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{session.OverlayPort}/live"), CancellationToken.None);
        // No command has been sent yet, so this also shows that a new connection gets the present
        // state without waiting for a change.
        await NextStateAsync(socket, s => s.GetProperty("phase").GetString() == "NotRunning");

        // Read-only: what the page sends does nothing.
        await socket.SendAsync(Encoding.UTF8.GetBytes("startorsplit"), WebSocketMessageType.Text, true, CancellationToken.None);
        // The question goes over the control connection, so the answer comes from the timer itself
        // and not from the overlay's view of it.
        Assert.Equal("NotRunning", client.Ask("getcurrenttimerphase"));

        client.Send("starttimer");
        await NextStateAsync(socket, s => s.GetProperty("phase").GetString() == "Running");
        client.Send("split");
        // A filled delta in the first row marks the state after the split; states and ticks that
        // come earlier are skipped.
        var split = await NextStateAsync(socket, s => s.GetProperty("rows")[0].GetProperty("delta").GetProperty("text").GetString() != "");
        var row = split.GetProperty("rows")[0];
        // Far ahead of the personal best, gaining: the app's own colour for it.
        Assert.StartsWith("-", row.GetProperty("delta").GetProperty("text").GetString());
        Assert.Equal(ShownText.Css(Theme.AheadGained), row.GetProperty("delta").GetProperty("colour").GetString());
        Assert.NotEqual("", row.GetProperty("split").GetString());
        // The split moved the run on, so the second segment is now the current one.
        Assert.True(split.GetProperty("rows")[1].GetProperty("current").GetBoolean());

        // The running time comes as ticks while nothing else changes, at most 30 a second. The segment's time
        // turns over at its own moments (the split's offset in the tenth), so a tick may show the same run time again.
        var buffer = new byte[64 * 1024];
        var ticks = new List<(string Run, string Segment)>();
        // During this second nothing may alter the run: a single state message would fail the type
        // check in the loop.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(1);
        while (DateTime.UtcNow < until)
        {
            // The limit of five seconds is for one message, so a socket that falls silent fails
            // the test and does not block it.
            var result = await socket.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(5));
            var message = JsonDocument.Parse(buffer.AsMemory(0, result.Count)).RootElement;
            Assert.Equal("tick", message.GetProperty("type").GetString());
            ticks.Add((message.GetProperty("runTime").GetProperty("text").GetString()!, message.GetProperty("segmentTime").GetProperty("text").GetString()!));
        }
        // Thirty ticks fit into the second, and the last receive may end just after it, hence a
        // little room above. The low bound leaves space for a slow machine.
        Assert.InRange(ticks.Count, 5, 32);
        // Repeats are allowed but must stay the minority: of 30 ticks, at least 16 pairs must
        // differ, and by the next check at least 11 run times.
        Assert.True(ticks.Distinct().Count() > ticks.Count / 2, string.Join(" ", ticks));
        Assert.True(ticks.Select(t => t.Run).Distinct().Count() > ticks.Count / 3, string.Join(" ", ticks));
    }

    [DisplayFact(["chromium", "convert"])]
    public async Task A_split_sent_over_tcp_shows_on_the_page_in_chromium_within_100_ms()
    {
        using var session = new RemoteSession();
        using var client = session.Connect();
        // Declared last, so it is disposed first and the browser is gone before the app and its
        // servers close.
        await using var browser = await HeadlessChromium.OpenAsync($"http://127.0.0.1:{session.OverlayPort}/", 380, 560);
        await browser.WaitForAsync("document.querySelectorAll('#rows li').length === 3", "the three segments");
        client.Send("starttimer");
        await browser.WaitForAsync("document.body.dataset.phase === 'Running'", "the running timer");
        // The observer must be in place before the split is sent, or the change could be missed.
        // The script ends in true, because EvaluateAsync awaits a promise and would otherwise wait
        // here for a split that has not been sent. The promise is kept on window for the later
        // script to pick up.
        await browser.EvaluateAsync("""
            window.splitShown = new Promise(resolve => {
              const observer = new MutationObserver(() => {
                const delta = document.querySelector('#rows li .delta');
                if (delta && delta.textContent !== '') { observer.disconnect(); resolve(Date.now()); }
              });
              observer.observe(document.getElementById('rows'), { childList: true, subtree: true, characterData: true });
            }); true
            """);
        Thread.Sleep(400);
        // Taken just before sending. The page's Date.now() counts the same Unix milliseconds on
        // the same machine, so the two can be subtracted.
        var sent = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        client.Send("split");
        // The promise holds the moment the page changed, so the time this evaluation takes to come
        // back does not count towards the 100 ms.
        var shown = (await browser.EvaluateAsync("window.splitShown"))!.GetValue<double>();
        Assert.InRange(shown - sent, 0, 100);

        Thread.Sleep(700);
        client.Send("split");
        // The index has no guard: with fewer than two delta elements the script throws, and the
        // wait ends at once with that error.
        await browser.WaitForAsync("document.querySelectorAll('#rows li .delta')[1].textContent !== ''", "the second split");
        Thread.Sleep(300);
        // The finished picture goes to the folder named by the variable, or to the temporary
        // folder if it is unset. The bare page image is an intermediate with a unique name.
        var folder = Environment.GetEnvironmentVariable("QUILLRUN_SCREENSHOTS") ?? Path.GetTempPath();
        var page = Path.Combine(Path.GetTempPath(), $"overlay-{Guid.NewGuid():N}.png");
        await File.WriteAllBytesAsync(page, await browser.ScreenshotAsync());
        try
        {
            // Over a checkerboard, so the picture shows what the page leaves transparent.
            var (code, output) = X11.Run("convert", "-size", "380x560", "pattern:checkerboard", page, "-composite", Path.Combine(folder, "overlay-checkerboard-380x560.png"));
            Assert.True(code == 0, output);
        }
        finally
        {
            // Runs even when convert fails, so the intermediate image does not stay behind.
            File.Delete(page);
        }
    }
}
