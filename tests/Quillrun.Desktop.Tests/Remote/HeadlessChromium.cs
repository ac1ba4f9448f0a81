/*
 * Starts a Chromium process, finds its DevTools address in its error output, and talks to one page
 * over a web socket. OpenAsync is the way in: it launches the process with a fresh profile and has
 * AttachAsync create the page and store its session id, which later page commands carry.
 * Evaluating, waiting and taking screenshots all go through SendAsync, which sends one command and
 * reads until its reply comes. Calls must therefore follow one another, and DisposeAsync must run
 * to end the process and remove the profile.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Quillrun.Desktop.Tests.Remote;

/// <summary>
/// Debian's Chromium without a window, driven over its DevTools socket: one page, scripts evaluated
/// in it, screenshots with a transparent page background.
/// </summary>
public sealed partial class HeadlessChromium : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _profile;
    private readonly ClientWebSocket _socket = new();
    /// <summary>
    /// Empty until AttachAsync has the page's session; commands sent before that must go to the
    /// browser itself.
    /// </summary>
    private string _session = "";
    private int _nextId;

    private HeadlessChromium(Process process, string profile) => (_process, _profile) = (process, profile);

    public static async Task<HeadlessChromium> OpenAsync(string url, int width, int height)
    {
        var profile = Directory.CreateTempSubdirectory("quillrun-chromium-").FullName;
        var start = new ProcessStartInfo("chromium") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Port 0 lets Chromium pick a free port, which is why the address has to be read from its
        // output below. The separate profile directory keeps the run apart from a user's own
        // browser.
        foreach (var flag in (string[])["--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                     "--disable-component-update", "--disable-sync", "--hide-scrollbars", $"--user-data-dir={profile}", "--remote-debugging-port=0",
                     $"--window-size={width},{height}", "about:blank"])
            start.ArgumentList.Add(flag);
        // Chromium will not start as root with its sandbox; users are not root, so only then is it turned off.
        if (Environment.UserName == "root") start.ArgumentList.Insert(0, "--no-sandbox");
        var process = Process.Start(start)!;
        // Both outputs are redirected, so they must be drained: a full pipe would block the
        // browser.
        _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        var browser = new HeadlessChromium(process, profile);
        string? line;
        // The 30 seconds apply to each line, not to the whole start. A null line means the error
        // output has ended, which leads to the exception after the loop.
        while ((line = await process.StandardError.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30))) is not null)
            if (DevTools().Match(line) is { Success: true } m)
            {
                // From here the rest of the error output is thrown away, for the same reason as
                // standard output.
                _ = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
                await browser.AttachAsync(new Uri(m.Groups[1].Value), url);
                return browser;
            }
        throw new InvalidOperationException("chromium ended without opening its DevTools socket");
    }

    [GeneratedRegex(@"DevTools listening on (ws://\S+)")]
    private static partial Regex DevTools();

    private async Task AttachAsync(Uri address, string url)
    {
        await _socket.ConnectAsync(address, CancellationToken.None);
        var target = await SendAsync("Target.createTarget", new JsonObject { ["url"] = url }, browser: true);
        // With "flatten" the page's messages share this one socket and are told apart by
        // sessionId, so no second connection is needed.
        var attached = await SendAsync("Target.attachToTarget", new JsonObject { ["targetId"] = target["targetId"]!.GetValue<string>(), ["flatten"] = true }, browser: true);
        _session = attached["sessionId"]!.GetValue<string>();
    }

    /// <summary>The value of a script's last expression in the page, a promise awaited.</summary>
    public async Task<JsonNode?> EvaluateAsync(string script)
    {
        var result = await SendAsync("Runtime.evaluate", new JsonObject { ["expression"] = script, ["awaitPromise"] = true, ["returnByValue"] = true });
        // An exception in the script still comes back as a successful reply, so it has to be
        // looked for here; SendAsync sees protocol errors alone.
        if (result["exceptionDetails"] is { } failure) throw new InvalidOperationException($"script failed: {failure.ToJsonString()}");
        // A script that ends in undefined has no "value", and the result is then null.
        return result["result"]?["value"];
    }

    /// <summary>Waits until the script's value is true.</summary>
    public async Task WaitForAsync(string script, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        // The script must give a real boolean: null or another type throws here instead of
        // counting as false. The deadline is checked after a false answer, so the script runs at
        // least once.
        while (!(await EvaluateAsync(script))!.GetValue<bool>())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"the page never showed {what}");
            await Task.Delay(20);
        }
    }

    /// <summary>A PNG of the page, with what the page leaves transparent left transparent.</summary>
    public async Task<byte[]> ScreenshotAsync()
    {
        var clear = new JsonObject { ["r"] = 0, ["g"] = 0, ["b"] = 0, ["a"] = 0 };
        // The override stays in force for the page after the screenshot.
        await SendAsync("Emulation.setDefaultBackgroundColorOverride", new JsonObject { ["color"] = clear });
        var shot = await SendAsync("Page.captureScreenshot", new JsonObject { ["format"] = "png" });
        return Convert.FromBase64String(shot["data"]!.GetValue<string>());
    }

    private async Task<JsonNode> SendAsync(string method, JsonObject parameters, bool browser = false)
    {
        var id = ++_nextId;
        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters };
        if (!browser) message["sessionId"] = _session;
        await _socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            var reply = JsonNode.Parse(await ReceiveAsync(timeout.Token))!;
            // Events and replies with other ids are dropped, so a second call running at the same
            // time could lose its answer to this loop. The timeout above covers the whole wait,
            // however many messages pass.
            if (reply["id"]?.GetValue<int>() != id) continue;
            if (reply["error"] is { } error) throw new InvalidOperationException($"{method}: {error.ToJsonString()}");
            return reply["result"]!;
        }
    }

    private async Task<string> ReceiveAsync(CancellationToken token)
    {
        var buffer = new byte[64 * 1024];
        using var text = new MemoryStream();
        WebSocketReceiveResult result;
        do
        {
            result = await _socket.ReceiveAsync(buffer, token);
            text.Write(buffer, 0, result.Count);
        }
        while (!result.EndOfMessage);
        // Decoding waits for the whole message, because a character's bytes may be divided between
        // two reads.
        return Encoding.UTF8.GetString(text.ToArray());
    }

    public async ValueTask DisposeAsync()
    {
        _socket.Dispose();
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        // Waiting for the exit comes before deleting the profile, as a living browser would still
        // be writing to it. A delete that fails with an IOException is let go, leaving the
        // directory behind.
        await _process.WaitForExitAsync();
        _process.Dispose();
        try { Directory.Delete(_profile, recursive: true); }
        catch (IOException) { }
    }
}
