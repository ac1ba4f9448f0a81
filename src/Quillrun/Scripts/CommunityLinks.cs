using System.Text.Json;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The addresses of the community pages, from the text asset "links". Only absolute http and https
/// addresses are kept: anything else could start some other handler of the system. An empty address
/// means the app has no such page.
/// </summary>
public sealed record CommunityLinks(string Facebook, string Twitch, string Twitter, string Discord)
{
    public const string AssetPath = "links";

    public static readonly CommunityLinks None = new("", "", "", "");

    public static CommunityLinks Read(ITextAssets assets, ILog log)
    {
        if (assets.Read(AssetPath) is not { } text) return None;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            string Address(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? WebAddress(v.GetString()!, name, log) : "";
            return new CommunityLinks(Address("facebook"), Address("twitch"), Address("twitter"), Address("discord"));
        }
        catch (JsonException e)
        {
            log.Write($"invalid {AssetPath}: {e.Message}");
            return None;
        }
    }

    /// <summary>The address when it is a web address, else the empty text.</summary>
    public static string WebAddress(string address, string name, ILog log)
    {
        if (address.Length == 0) return "";
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            return uri.AbsoluteUri;
        log.Write($"{AssetPath}: {name} is not a web address and is left out: {address}");
        return "";
    }
}
