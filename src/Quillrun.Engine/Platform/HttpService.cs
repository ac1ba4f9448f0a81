using System.Net;
using System.Net.Http.Headers;

namespace Quillrun.Engine;

/// <summary>
/// GET requests over one shared <see cref="HttpClient"/>. Network failures, time-outs and error
/// statuses come back as results, never as exceptions; only the caller's own cancellation throws.
/// </summary>
public sealed class HttpService : IHttp
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    /// <summary>Pictures and answers are small; this keeps a runaway response from filling memory.</summary>
    private const long MaxResponseBytes = 64L * 1024 * 1024;

    // Made on the first request: the HTTP stack costs milliseconds that the first frame need not wait for.
    private static readonly Lazy<HttpClient> Client = new(() => new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxResponseBytes,
    });

    private readonly string _version;
    private readonly Uri? _redirectTo;
    private readonly TimeSpan _timeout;

    /// <param name="version">The app's version, sent as the User-Agent "Quillrun/&lt;version&gt;".</param>
    /// <param name="redirectTo">When set, every request goes to this origin (keeping its own path and
    /// query): tests point the app's real addresses at a loop-back server.</param>
    public HttpService(string version, Uri? redirectTo = null, TimeSpan? timeout = null)
    {
        _version = version;
        _redirectTo = redirectTo;
        _timeout = timeout ?? DefaultTimeout;
    }

    public Task<HttpResult<string>> GetTextAsync(string url, CancellationToken cancel = default) =>
        GetAsync(url, content => content.ReadAsStringAsync(), cancel);

    public Task<HttpResult<byte[]>> GetBytesAsync(string url, CancellationToken cancel = default) =>
        GetAsync(url, content => content.ReadAsByteArrayAsync(), cancel);

    /// <summary>UTF-8 percent-encoding with a space sent as a plus sign.</summary>
    public string EscapeQuery(string text) => Uri.EscapeDataString(text).Replace("%20", "+");

    /// <summary>The address a request for <paramref name="url"/> is really sent to.</summary>
    public Uri Target(string url)
    {
        var uri = new Uri(url, UriKind.RelativeOrAbsolute);
        if (_redirectTo is null) return uri.IsAbsoluteUri ? uri : throw new UriFormatException($"not an absolute address: {url}");
        var pathAndQuery = uri.IsAbsoluteUri ? uri.PathAndQuery : "/" + url.TrimStart('/');
        return new Uri(_redirectTo.GetLeftPart(UriPartial.Path).TrimEnd('/') + pathAndQuery);
    }

    private async Task<HttpResult<T>> GetAsync<T>(string url, Func<HttpContent, Task<T>> read, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(_timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Target(url));
            request.Headers.UserAgent.Add(new ProductInfoHeaderValue("Quillrun", _version));
            // The default completion buffers the whole body, which enforces the size limit.
            using var response = await Client.Value.SendAsync(request, timeout.Token).ConfigureAwait(false);
            var body = await read(response.Content).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            return response.IsSuccessStatusCode
                ? new HttpResult<T>(body, null, status)
                : new HttpResult<T>(body, $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd(), status);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new HttpResult<T>(default, $"Request timeout after {_timeout.TotalSeconds:0.#} s", 0);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UriFormatException or NotSupportedException)
        {
            return new HttpResult<T>(default, e.Message, 0);
        }
    }
}
