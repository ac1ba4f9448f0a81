using Quillrun.Engine;

namespace Quillrun;

/// <summary>The game covers of the leaderboard service: where to fetch them and the fetch itself.</summary>
public static class CoverAddress
{
    /// <summary>
    /// The service names its covers with http and a last segment "cover", which is served as https and
    /// "cover.png"; an address that already has either keeps it, so that it stays fetchable.
    /// </summary>
    public static string Rewrite(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return url;
        var builder = new UriBuilder(uri);
        if (builder.Scheme == Uri.UriSchemeHttp)
        {
            builder.Scheme = Uri.UriSchemeHttps;
            if (builder.Port == 80) builder.Port = -1;
        }
        var path = builder.Path;
        if (path.EndsWith("/cover", StringComparison.Ordinal)) builder.Path = path + ".png";
        return builder.Uri.AbsoluteUri;
    }

    /// <summary>The picture at <paramref name="address"/>, or null after logging why not; null too when cancelled.</summary>
    public static async Task<Picture?> Download(string address, CancellationToken cancel, ILog log)
    {
        HttpResult<byte[]> response;
        try
        {
            response = await ScreenManager.Instance!.Platform.Http.GetBytesAsync(address, cancel);
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        if (!response.Succeeded)
        {
            log.Write(response.Error!);
            return null;
        }
        var bytes = response.Value;
        var picture = await Task.Run(() => Picture.DecodePng(bytes), CancellationToken.None);
        if (picture is null) log.Write("not a picture: " + address);
        return picture;
    }
}
