/*
 * Checks how DirectoryTextAssets turns an asset name without extension into a file below its root.
 * Each test builds a temporary folder, reads through a fresh instance and expects the text, or
 * null when nothing may be returned.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;

namespace Quillrun.Tests.Engine;

public class DirectoryTextAssetsTests
{
    [Theory]
    [InlineData(new[] { "credits.json", "credits.txt", "credits" }, "credits.json")]
    [InlineData(new[] { "credits.txt", "credits" }, "credits.txt")]
    [InlineData(new[] { "credits" }, "credits")]
    public void An_asset_is_found_by_path_trying_json_then_txt_then_no_extension(string[] files, string expected)
    {
        using var dir = new TempDirectory();
        // Each file contains its own name, so the text that comes back tells which candidate was
        // chosen.
        foreach (var f in files) File.WriteAllText(dir.File(f), f);

        Assert.Equal(expected, new DirectoryTextAssets(dir.Path).Read("credits"));
    }

    [Fact]
    public void Assets_in_subfolders_are_read_as_UTF8_and_missing_ones_are_null()
    {
        using var dir = new TempDirectory();
        Directory.CreateDirectory(dir.File("Localisation"));
        File.WriteAllText(dir.File("Localisation/Japanese.json"), "{\"items\":[{\"key\":\"LANGUAGE\",\"value\":\"日本語\"}]}");
        var assets = new DirectoryTextAssets(dir.Path);

        Assert.Contains("日本語", assets.Read("Localisation/Japanese"));
        Assert.Null(assets.Read("Localisation/Klingon"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Localisation/../../secret")]
    [InlineData("/tmp/secret")]
    public void Paths_that_leave_the_assets_folder_are_refused(string path)
    {
        using var outside = new TempDirectory();
        var root = Path.Combine(outside.Path, "Assets");
        Directory.CreateDirectory(root);
        // The file really exists, and under an extension that Read tries, so a null result comes
        // from the refusal and not from a missing file.
        File.WriteAllText(outside.File("secret.txt"), "private");

        // Points the absolute case at this test's own folder, where secret.txt lies; the relative
        // cases pass through unchanged.
        Assert.Null(new DirectoryTextAssets(root).Read(path.Replace("/tmp", outside.Path)));
    }

    [Fact]
    public void The_default_root_is_the_Assets_folder_beside_the_app()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Assets"), new DirectoryTextAssets().Root);
    }
}
