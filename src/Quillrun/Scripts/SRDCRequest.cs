using System.Text;
using System.Text.Json;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The two requests of the leaderboard service and the cycle every look-up runs: the overlay while
/// the request is out, an alert for every way it can fail, the "data" member for the caller.
/// </summary>
public static class SRDCRequest
{
    /// <summary>The text asset that holds the service's address, so another instance can be used without a new build.</summary>
    public const string SettingsAsset = "leaderboard";

    public const string DefaultBaseAddress = "https://www.speedrun.com";

    /// <summary>Real answers are a few hundred kilobytes; anything far larger is not an answer we can use.</summary>
    public const int MaxAnswerBytes = 8 * 1024 * 1024;

    /// <summary>The "baseAddress" of the settings asset; the public service when the asset is missing or unreadable.</summary>
    public static string BaseAddress(ITextAssets assets)
    {
        try
        {
            using var doc = JsonDocument.Parse(assets.Read(SettingsAsset) ?? "");
            var address = SRDCJson.Text(doc.RootElement, "baseAddress");
            if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "https" or "http") return address.TrimEnd('/');
        }
        catch (Exception e) when (e is JsonException or FormatException) { }
        return DefaultBaseAddress;
    }

    public static string GameSearchAddress(IPlatform platform, string searchTerm) =>
        BaseAddress(platform.TextAssets) + "/api/v1/games?name=" + platform.Http.EscapeQuery(searchTerm);

    /// <summary>The id is one escaped path segment: a stored id can never reach another path or the query.</summary>
    public static string GameDetailAddress(IPlatform platform, string gameId) =>
        BaseAddress(platform.TextAssets) + "/api/v1/games/" + Uri.EscapeDataString(gameId) + "?embed=categories,levels,variables";

    /// <summary>An id a detail request can be made for: "." and ".." would be read as steps up the path even escaped.</summary>
    public static bool IsUsableGameId(string? gameId) => !string.IsNullOrEmpty(gameId) && gameId is not ("." or "..");

    /// <summary>
    /// Runs one look-up: sends the GET with the overlay shown, and hands the answer's "data" to
    /// <paramref name="build"/>. Returns null after showing the alert of whatever went wrong, and
    /// without a word when <paramref name="caller"/> was destroyed while the answer was on its way.
    /// </summary>
    public static async Task<T?> Fetch<T>(Behaviour caller, string url, Func<JsonElement, T> build) where T : class
    {
        var services = caller.Services();
        var (manager, texts, log) = (services.Screens, services.Texts, services.Log);
        void Warn(string body) => manager.ShowAlert(texts.GetString("ALERT_WARNING"), body);
        HttpResult<string> response;
        using (manager.ShowActivityFilter()) response = await services.Platform.Http.GetTextAsync(url);
        if (caller.Owner.IsDestroyed)
        {
            log.Write("answer dropped, its requester is gone: " + url);
            return null;
        }
        if (!response.Succeeded)
        {
            Warn(texts.GetString("ALERT_NETWORK_ERROR") + "\n\n" + response.Error);
            return null;
        }
        try
        {
            return Read(response.Value ?? "", build, texts, Warn);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            log.Write("unusable answer from " + url + ": " + e.Message);
            Warn(texts.GetString("ALERT_SRDC_BADDATA"));
            return null;
        }
    }

    private static T? Read<T>(string body, Func<JsonElement, T> build, TextManager texts, Action<string> warn) where T : class
    {
        if (Encoding.UTF8.GetByteCount(body) > MaxAnswerBytes) throw new FormatException("answer larger than " + MaxAnswerBytes + " bytes");
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("answer is not an object");
        if (SRDCJson.Member(root, "data") is { } data) return build(data);
        var text = texts.GetString("ALERT_SRDC_NODATA");
        // A null message is no message, as a null member is everywhere else in the answers.
        if (SRDCJson.Member(root, "message") is { } message) text += "\n\n" + MessageText(message);
        warn(text);
        return null;
    }

    private static string MessageText(JsonElement message) =>
        message.ValueKind == JsonValueKind.String ? message.GetString()! : message.GetRawText();
}
