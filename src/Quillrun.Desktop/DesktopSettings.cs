using System.Text.Json;
using Quillrun.Engine;

namespace Quillrun.Desktop;

/// <summary>Where and how big the window was, in window units.</summary>
internal readonly record struct WindowPlace(int X, int Y, int Width, int Height);

/// <summary>
/// What only the desktop keeps, in "desktop.json" beside user.dat, so that user.dat stays what every
/// build reads: the window's place, the global keys and their bindings, the window options. Members
/// a build does not know are ignored; an unreadable file leaves the defaults, and the next save
/// replaces it (atomically, as every save).
/// </summary>
internal sealed class DesktopSettings
{
    public const string FileName = "desktop.json";

    private readonly IStorage _storage;

    private DesktopSettings(IStorage storage) => _storage = storage;

    /// <summary>Why the file was not read, for the log (which opens after the settings are read).</summary>
    public string? Problem { get; private set; }

    /// <summary>The window's last place in its usual size (not the compact one), or null for a first start.</summary>
    public WindowPlace? Window { get; set; }

    public bool GlobalKeys { get; set; }
    public KeyBindings Keys { get; private set; } = new();
    public bool AlwaysOnTop { get; set; }
    public bool Compact { get; set; }

    /// <summary>Text and rows in percent of their size in the default window.</summary>
    public int TextSize { get; set; } = 100;

    public static DesktopSettings Load(IStorage storage)
    {
        var settings = new DesktopSettings(storage);
        if (!storage.Exists(FileName)) return settings;
        try
        {
            // An editor may have put a byte order mark in front; the JSON reader does not skip it.
            ReadOnlyMemory<byte> bytes = storage.ReadAllBytes(FileName);
            if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
            using var document = JsonDocument.Parse(bytes);
            settings.Read(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException
                                       or FormatException or KeyNotFoundException)
        {
            settings = new DesktopSettings(storage)
            {
                Problem = $"{FileName} is unreadable ({e.Message}); the defaults are used and the file is replaced",
            };
        }
        return settings;
    }

    public void Save(ILog log)
    {
        try { _storage.ReplaceAtomically(FileName, ToJson()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"cannot save {FileName}: {e.Message}");
        }
    }

    public byte[] ToJson()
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
            json.WriteBoolean("globalKeys", GlobalKeys);
            json.WriteStartObject("keys");
            foreach (var action in Enum.GetValues<KeyAction>())
                json.WriteString(Name(action), Keys.KeyFor(action) is { } key ? KeyBindings.Name(key) : "");
            json.WriteEndObject();
            json.WriteBoolean("alwaysOnTop", AlwaysOnTop);
            json.WriteBoolean("compact", Compact);
            json.WriteNumber("textSize", TextSize);
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>The action's name in the file: "touchArea", "pauseResume", ...</summary>
    private static string Name(KeyAction action) => JsonNamingPolicy.CamelCase.ConvertName(action.ToString());

    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        if (root.TryGetProperty("window", out var w) && w.ValueKind == JsonValueKind.Object)
            Window = new WindowPlace(Int(w, "x"), Int(w, "y"), Int(w, "width"), Int(w, "height"));
        GlobalKeys = Bool(root, "globalKeys");
        AlwaysOnTop = Bool(root, "alwaysOnTop");
        Compact = Bool(root, "compact");
        // A size not offered (an edited file) keeps the default rather than an unreadable window.
        if (root.TryGetProperty("textSize", out var size) && size.ValueKind == JsonValueKind.Number
            && size.TryGetInt32(out var percent) && KeysSection.TextSizes.Contains(percent)) TextSize = percent;
        if (root.TryGetProperty("keys", out var keys) && keys.ValueKind == JsonValueKind.Object) ReadKeys(keys);
    }

    /// <summary>Keys by action name: an empty name unbinds, a name SDL does not know keeps the default, a key named twice goes to the later action.</summary>
    private void ReadKeys(JsonElement keys)
    {
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            if (!keys.TryGetProperty(Name(action), out var value) || value.ValueKind != JsonValueKind.String) continue;
            var name = value.GetString()!;
            if (name.Length == 0) Keys.Unbind(action);
            else if (KeyBindings.Parse(name) is { } key)
            {
                if (Keys.ActionFor(key) is { } holder && holder != action) Keys.Unbind(holder);
                Keys.Bind(action, key, out _);
            }
        }
    }

    private static bool Bool(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.True;

    private static int Int(JsonElement section, string name) => section.GetProperty(name).GetInt32();
}
