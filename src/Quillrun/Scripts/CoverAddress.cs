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

    /// <summary>The service's covers are a few hundred pixels; a side beyond this is refused before it is decoded.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// The picture at <paramref name="address"/>, decoded and passed through <paramref name="convert"/>
    /// off the frame loop; null after logging why not, and null too when <paramref name="cancel"/> ends the wait.
    /// </summary>
    public static async Task<Picture?> Download(IPlatform platform, string address, CancellationToken cancel, Func<Picture, Picture>? convert = null)
    {
        var log = platform.Log;
        HttpResult<byte[]> response;
        try
        {
            response = await platform.Http.GetBytesAsync(address, cancel);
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
        return await Task.Run(() =>
        {
            var picture = Picture.Decode(bytes, MaxSide, out var reason);
            if (picture is null)
            {
                log.Write(address + ": " + reason);
                return null;
            }
            if (convert is null) return picture;
            using (picture) return convert(picture);
        }, CancellationToken.None);
    }
}
