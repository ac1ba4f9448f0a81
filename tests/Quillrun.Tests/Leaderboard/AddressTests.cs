/*
 * Covers two address rules: how a cover picture's address is rewritten, and how the leaderboard's
 * base address is picked from a JSON asset, with the public address to fall back on. Neither test
 * starts the app or a server.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;

namespace Quillrun.Tests.Leaderboard;

public class AddressTests
{
    /// <summary>
    /// In the first case .png goes in before the query, giving cover.png?v=1. The last path segment
    /// has to be cover itself, so cover-large.jpg stays as it is. A port survives the change to
    /// https.
    /// </summary>
    [Theory]
    [InlineData("http://www.example.com/static/game/abc/cover?v=1", "https://www.example.com/static/game/abc/cover.png?v=1")]
    [InlineData("https://www.example.com/static/game/abc/cover", "https://www.example.com/static/game/abc/cover.png")]
    [InlineData("http://www.example.com/static/game/abc/cover.png", "https://www.example.com/static/game/abc/cover.png")]
    [InlineData("https://www.example.com/static/game/abc/cover.png", "https://www.example.com/static/game/abc/cover.png")]
    [InlineData("https://covers.example.com/discover/cover-large.jpg", "https://covers.example.com/discover/cover-large.jpg")]
    [InlineData("http://127.0.0.1:8080/cover", "https://127.0.0.1:8080/cover.png")]
    [InlineData("not an address", "not an address")]
    public void A_cover_address_gets_https_and_cover_png_only_where_it_lacks_them(string address, string requested) =>
        Assert.Equal(requested, CoverAddress.Rewrite(address));

    /// <summary>
    /// A null asset means that no file is written. A usable address loses its trailing slash; an
    /// ftp scheme, a number and broken JSON lead to the public address instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(null, "https://www.speedrun.com")]
    [InlineData("""{"baseAddress": "https://leaderboard.example.org/"}""", "https://leaderboard.example.org")]
    [InlineData("""{"baseAddress": "ftp://leaderboard.example.org"}""", "https://www.speedrun.com")]
    [InlineData("""{"baseAddress": 12}""", "https://www.speedrun.com")]
    [InlineData("not json", "https://www.speedrun.com")]
    public void The_base_address_comes_from_the_asset_or_is_the_public_service(string? asset, string expected)
    {
        using var dir = new TempDirectory();
        if (asset is not null) File.WriteAllText(dir.File("leaderboard.json"), asset);
        Assert.Equal(expected, SRDCRequest.BaseAddress(new DirectoryTextAssets(dir.Path)));
    }

    [Fact]
    public void The_shipped_asset_names_the_public_service() =>
        Assert.Equal("https://www.speedrun.com", SRDCRequest.BaseAddress(new DirectoryTextAssets()));
}
