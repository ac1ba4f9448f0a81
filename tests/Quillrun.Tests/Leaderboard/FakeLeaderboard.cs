using Quillrun.Engine;
using Quillrun.Tests.Support;

namespace Quillrun.Tests.Leaderboard;

/// <summary>
/// A leaderboard on loop-back: answers by request path from a table the test fills, covers as real
/// PNG bytes; anything else is a 404. Requests whose path is in <see cref="Held"/> wait for <see cref="Release"/>.
/// </summary>
public sealed class FakeLeaderboard : IDisposable
{
    private readonly Dictionary<string, LoopbackResponse> _answers = new();
    private readonly ManualResetEventSlim _released = new(false);

    public FakeLeaderboard() => Server = new LoopbackHttpServer(Answer);

    public LoopbackHttpServer Server { get; }
    public Uri Address => Server.BaseAddress;
    public HashSet<string> Held { get; } = new();

    /// <summary>The request targets, in the order they arrived.</summary>
    public List<string> Targets => Server.Requests.Select(r => r.Target).ToList();

    public void Json(string target, string body, int status = 200, string reason = "OK") =>
        _answers[target] = LoopbackResponse.Text(status, reason, body);

    public void Cover(string path, int width, int height, Color color) =>
        _answers[path] = new LoopbackResponse(200, "OK", Png(width, height, color), "image/png");

    public static byte[] Png(int width, int height, Color color)
    {
        using var picture = new Picture(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) picture.SetPixel(x, y, color);
        return picture.EncodePng();
    }

    public static string SearchTarget(string escapedName) => "/api/v1/games?name=" + escapedName;

    public static string DetailTarget(string escapedId) => "/api/v1/games/" + escapedId + "?embed=categories,levels,variables";

    public void Release() => _released.Set();

    private LoopbackResponse? Answer(LoopbackRequest request)
    {
        var path = request.Target.Split('?')[0];
        if (Held.Contains(path) || Held.Contains(request.Target)) _released.Wait(TimeSpan.FromSeconds(20));
        lock (_answers)
        {
            return _answers.TryGetValue(request.Target, out var answer) || _answers.TryGetValue(path, out answer)
                ? answer
                : LoopbackResponse.Text(404, "Not Found", """{"status":404,"message":"not found"}""");
        }
    }

    public void Dispose()
    {
        Release();
        Server.Dispose();
    }
}
