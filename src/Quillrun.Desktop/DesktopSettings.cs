using System.Text.Json;
using Quillrun.Engine;

namespace Quillrun.Desktop;

/// <summary>Where and how big the window was, in window units.</summary>
internal readonly record struct WindowPlace(int X, int Y, int Width, int Height);

/// <summary>
/// What only the desktop keeps, in "desktop.json" beside user.dat, so that user.dat stays what every
/// build reads. Sections are objects under one root ("window" today); members a build does not know
/// are ignored, and an unreadable file is set aside for the defaults and written anew on the next save.
/// </summary>
internal sealed class DesktopSettings
{
    public const string FileName = "desktop.json";

    private readonly IStorage _storage;

    private DesktopSettings(IStorage storage) => _storage = storage;

    /// <summary>Why the file was not read, for the log (which opens after the settings are read).</summary>
    public string? Problem { get; private set; }

    /// <summary>The window's last place, or null for a first start.</summary>
    public WindowPlace? Window { get; set; }

    public static DesktopSettings Load(IStorage storage)
    {
        var settings = new DesktopSettings(storage);
        if (!storage.Exists(FileName)) return settings;
        try
        {
            using var document = JsonDocument.Parse(storage.ReadAllBytes(FileName));
            settings.Read(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException
                                       or FormatException or KeyNotFoundException)
        {
            settings.Window = null;
            settings.Problem = $"{FileName} is unreadable ({e.Message}); the defaults are used and the file is replaced";
        }
        return settings;
    }

    public void Save(ILog log)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            if (Window is { } w)
            {
                json.WriteStartObject("window");
                json.WriteNumber("x", w.X);
                json.WriteNumber("y", w.Y);
                json.WriteNumber("width", w.Width);
                json.WriteNumber("height", w.Height);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        try { _storage.ReplaceAtomically(FileName, stream.ToArray()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"cannot save {FileName}: {e.Message}");
        }
    }

    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        if (root.TryGetProperty("window", out var w) && w.ValueKind == JsonValueKind.Object)
            Window = new WindowPlace(Int(w, "x"), Int(w, "y"), Int(w, "width"), Int(w, "height"));
    }

    private static int Int(JsonElement section, string name) => section.GetProperty(name).GetInt32();
}
