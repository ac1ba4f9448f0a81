using Quillrun.Engine;

namespace Quillrun;

/// <summary>A picture file made into an icon, with limits that keep a huge or hostile file from taking the memory.</summary>
public static class PictureFile
{
    /// <summary>The icon, or the reason there is none.</summary>
    public readonly record struct Result(Picture? Icon, string? Error);

    /// <summary>Reads and decodes the file, logs the success as the gallery does, and makes the icon with <paramref name="convert"/>.</summary>
    public static Result ReadIcon(string path, long maxBytes, int maxSide, ILog log, Func<Picture, Picture> convert)
    {
        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > maxBytes) return new(null, $"{path} has {length} bytes, more than {maxBytes}");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new(null, $"{path}: {e.Message}");
        }
        using var picture = Picture.Decode(bytes, maxSide, out var reason);
        if (picture is null) return new(null, $"{path}: {reason}");
        log.Write("Successfully loaded the texture.");
        return new(convert(picture), null);
    }
}
