namespace Quillrun.Engine;

/// <summary>
/// Text assets read from a folder: "&lt;root&gt;/&lt;path&gt;" with the extension ".json", ".txt" or none.
/// Paths that would leave the folder are refused, since some come from stored user data.
/// </summary>
public sealed class DirectoryTextAssets : ITextAssets
{
    private static readonly string[] Extensions = [".json", ".txt", ""];

    /// <param name="root">The assets folder; by default "Assets" beside the app's assembly.</param>
    public DirectoryTextAssets(string? root = null)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, "Assets")));
    }

    public string Root { get; }

    public string? Read(string path)
    {
        var basePath = Path.GetFullPath(Path.Combine(Root, path));
        if (!basePath.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        foreach (var extension in Extensions)
        {
            var file = basePath + extension;
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        return null;
    }
}
