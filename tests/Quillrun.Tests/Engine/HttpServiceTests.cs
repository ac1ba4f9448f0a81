/*
 * Checks HttpService against a small loopback server whose callback supplies each response.
 * Failures of the network and error statuses come back as a result with Succeeded false, while
 * cancellation by the caller is thrown. The server keeps the requests it received, so the tests
 * can also check what was sent.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;

namespace Quillrun.Tests.Engine;

public class HttpServiceTests
{
    [Fact]
    public async Task A_successful_get_returns_the_body_and_sends_the_user_agent()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackResponse.Text(200, "OK", "{\"data\":[]}"));
        var http = new HttpService("1.2.3");

        var result = await http.GetTextAsync(server.BaseAddress + "api/v1/games?name=a+b");

        Assert.True(result.Succeeded);
        Assert.Equal(200, result.StatusCode);
        Assert.Equal("{\"data\":[]}", result.Value);
        var request = Assert.Single(server.Requests);
        // The query arrives exactly as given: the plus is neither decoded nor escaped a second
        // time.
        Assert.Equal("/api/v1/games?name=a+b", request.Target);
        Assert.Equal("Quillrun/1.2.3", request.Headers["User-Agent"]);
    }

    [Fact]
    public async Task An_error_status_is_a_failed_result_that_keeps_the_status_and_the_body()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackResponse.Text(404, "Not Found", "{\"message\":\"no such game\"}"));

        var result = await new HttpService("1").GetTextAsync(server.BaseAddress + "api/v1/games/x");

        Assert.False(result.Succeeded);
        Assert.Equal(404, result.StatusCode);
        // The error text is made from the status line, while Value still holds the body, so a
        // caller can read the server's message.
        Assert.Equal("HTTP/1.1 404 Not Found", result.Error);
        Assert.Equal("{\"message\":\"no such game\"}", result.Value);
    }

    [Fact]
    public async Task A_refused_connection_is_an_error_result_not_an_exception()
    {
        var result = await new HttpService("1").GetBytesAsync($"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/cover.png");

        Assert.False(result.Succeeded);
        // Status 0 means that no response arrived at all, unlike a 404, which has a status and a
        // body.
        Assert.Equal(0, result.StatusCode);
        Assert.Null(result.Value);
        Assert.Contains("refused", result.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_as_an_error_result()
    {
        // A null response leaves the request unanswered, so only the client's own limit of 300 ms
        // can end it.
        using var server = new LoopbackHttpServer(_ => null);

        var result = await new HttpService("1", timeout: TimeSpan.FromMilliseconds(300)).GetTextAsync(server.BaseAddress + "slow");

        Assert.False(result.Succeeded);
        Assert.Contains("timeout", result.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task The_caller_cancelling_is_not_reported_as_a_network_error()
    {
        using var server = new LoopbackHttpServer(_ => null);
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));

        // The token fires after 200 ms. ThrowsAny also accepts derived types such as
        // TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => new HttpService("1").GetTextAsync(server.BaseAddress + "slow", cancel.Token));
    }

    [Fact]
    public async Task A_redirected_service_sends_the_real_addresses_to_the_loopback_server()
    {
        var picture = new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 };
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse(200, "OK", picture, "image/png"));
        // Only the server part of an address is replaced; path and query are kept. The ".invalid"
        // host can never resolve, so an answer proves the redirect.
        var http = new HttpService("1", redirectTo: server.BaseAddress);

        var result = await http.GetBytesAsync("https://cover.example.invalid/static/game/cover.png?v=2");

        Assert.Equal(picture, result.Value);
        Assert.Equal("/static/game/cover.png?v=2", Assert.Single(server.Requests).Target);
    }

    /// <summary>
    /// A space becomes a plus, so a real plus must be written as %2B to stay distinct; é is two
    /// bytes in UTF-8 and gives two escapes.
    /// </summary>
    [Theory]
    [InlineData("Super Mario 64", "Super+Mario+64")]
    [InlineData("Pokémon", "Pok%C3%A9mon")]
    [InlineData("a&b=c+d", "a%26b%3Dc%2Bd")]
    [InlineData("", "")]
    public void EscapeQuery_percent_encodes_utf8_with_plus_for_space(string text, string expected) =>
        Assert.Equal(expected, new HttpService("1").EscapeQuery(text));
}
