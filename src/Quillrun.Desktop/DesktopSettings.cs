using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quillrun.Desktop.Remote;
using Quillrun.Engine;

namespace Quillrun.Desktop;

/// <summary>Where and how big the window was, in window units.</summary>
internal readonly record struct WindowPlace(int X, int Y, int Width, int Height);

/// <summary>
/// What only the desktop keeps, in "desktop.json" beside user.dat, so that user.dat stays what every
/// build reads: the window's place, the global keys and their bindings, the window options. Members
/// a build does not know are ignored, and a value that cannot be read keeps its default while every
/// other value is kept; a file that cannot be parsed leaves the defaults, and the next save replaces
/// it (atomically, as every save). A file the app may not read, or something that is not a file,
/// is left as it is and never saved over.
/// </summary>
internal sealed class DesktopSettings
{
    public const string FileName = "desktop.json";

    /// <summary>Far more than any real settings file (a few hundred bytes); a longer one is not read.</summary>
    public const int MaxLength = 1 << 20;

    private readonly IStorage? _storage;

    private DesktopSettings(IStorage? storage) => _storage = storage;

    /// <summary>Why the file, or a value in it, was not read, for the log (which opens after the settings are read).</summary>
    public string? Problem { get; private set; }

    /// <summary>The window's last place in its usual size (not the compact one), or null for a first start.</summary>
    public WindowPlace? Window { get; set; }

    public bool GlobalKeys { get; set; }
    public KeyBindings Keys { get; private set; } = new();
    public bool AlwaysOnTop { get; set; }
    public bool Compact { get; set; }
    public ResetWithBests ResetWithBests { get; set; }

    /// <summary>The control server and the overlay: both off until the user switches them on.</summary>
    public RemoteSettings Remote { get; set; } = RemoteSettings.Off;

    /// <summary>Text and rows in percent of their size in the default window.</summary>
    public int TextSize { get; set; } = 100;

    /// <summary>How many segments show while timing, which columns and which figures under the timer.</summary>
    public RunListSetup RunList { get; set; } = RunListSetup.Default;

    /// <summary>The defaults, for a copy kept off the data folder: nothing is read and no save writes.</summary>
    public static DesktopSettings Detached() => new(null);

    public static DesktopSettings Load(IStorage storage)
    {
        var settings = new DesktopSettings(storage);
        if (!storage.Exists(FileName)) return settings;
        byte[] bytes;
        try
        {
            using var file = storage.OpenRead(FileName);
            if (file.Length > MaxLength)
            {
                settings.Problem = $"{FileName} is {file.Length} bytes long, more than {MaxLength}; the defaults are used and the file is replaced";
                return settings;
            }
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not ours to replace: its owner, its permissions or its kind may be mended, and then it reads again.
            return new DesktopSettings(null) { Problem = $"{FileName} cannot be read ({e.Message}); the defaults are used and the file is left as it is" };
        }
        try
        {
            using var document = JsonDocument.Parse(Utf8(bytes));
            settings.Read(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            settings = new DesktopSettings(storage) { Problem = $"{FileName} is unreadable ({e.Message}); the defaults are used and the file is replaced" };
        }
        return settings;
    }

    /// <summary>The text as UTF-8: an editor may have put a byte order mark in front, or saved it as UTF-16.</summary>
    private static ReadOnlyMemory<byte> Utf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) return bytes.AsMemory(3);
        Encoding? utf16 = span switch
        {
            [0xFF, 0xFE, ..] => Encoding.Unicode,
            [0xFE, 0xFF, ..] => Encoding.BigEndianUnicode,
            [_, 0, ..] => Encoding.Unicode,
            [0, _, ..] => Encoding.BigEndianUnicode,
            _ => null,
        };
        if (utf16 is null) return bytes;
        var text = utf16.GetString(bytes);
        return Encoding.UTF8.GetBytes(text.TrimStart('\uFEFF'));
    }

    public void Save(ILog log)
    {
        if (_storage is null) return;
        try { _storage.ReplaceAtomically(FileName, ToJson()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"cannot save {FileName}: {e.Message}");
        }
    }

    /// <summary>Key names stay readable ("Ctrl+F5", not "Ctrl\u002BF5"): the file is read by this app and by people, never by a page.</summary>
    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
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
            json.WriteString("resetWithBests", Name(ResetWithBests));
            json.WriteBoolean("control", Remote.Control);
            json.WriteNumber("controlPort", Remote.ControlPort);
            json.WriteBoolean("allowOtherComputers", Remote.AllowOtherComputers);
            json.WriteBoolean("overlay", Remote.Overlay);
            json.WriteNumber("overlayPort", Remote.OverlayPort);
            json.WriteNumber("textSize", TextSize);
            json.WriteStartObject("runList");
            json.WriteNumber("rows", RunList.Rows);
            WriteFlags(json, "columns", RunList.Columns);
            WriteFlags(json, "panels", RunList.Panels);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>A set of choices as a list of their names: ["delta", "split"].</summary>
    private static void WriteFlags<T>(Utf8JsonWriter json, string name, T flags) where T : struct, Enum
    {
        json.WriteStartArray(name);
        foreach (var value in Enum.GetValues<T>())
            if (Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture) != 0 && flags.HasFlag(value)) json.WriteStringValue(Name(value));
        json.WriteEndArray();
    }

    /// <summary>
    /// The run list's setup, member by member: a row count not offered, or a list that is not a list of
    /// names, keeps its default while the others are read; a name this build does not know is skipped.
    /// </summary>
    private static RunListSetup ReadRunList(JsonElement section)
    {
        var setup = RunListSetup.Default;
        if (section.ValueKind != JsonValueKind.Object) return setup;
        if (Int(section, "rows") is { } rows && RunListSetup.RowChoices.Contains(rows)) setup = setup with { Rows = rows };
        if (Flags<RunColumns>(section, "columns") is { } columns) setup = setup with { Columns = columns };
        if (Flags<RunPanels>(section, "panels") is { } panels) setup = setup with { Panels = panels };
        return setup;
    }

    private static T? Flags<T>(JsonElement section, string name) where T : struct, Enum
    {
        if (!section.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array) return null;
        var all = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) return null;
            var text = item.GetString();
            foreach (var value in Enum.GetValues<T>())
                if (Name(value) == text) all |= Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
        }
        return (T)Enum.ToObject(typeof(T), all);
    }

    /// <summary>A value's name in the file: "touchArea", "pauseResume", "alwaysSave", ...</summary>
    private static string Name<T>(T value) where T : struct, Enum => JsonNamingPolicy.CamelCase.ConvertName(value.ToString());

    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        if (root.TryGetProperty("window", out var w)) Window = ReadWindow(w);
        GlobalKeys = Bool(root, "globalKeys");
        AlwaysOnTop = Bool(root, "alwaysOnTop");
        Compact = Bool(root, "compact");
        // Older files have none; a value this build does not know asks, as a new file does.
        if (root.TryGetProperty("resetWithBests", out var reset) && reset.ValueKind == JsonValueKind.String)
            ResetWithBests = Enum.GetValues<ResetWithBests>().FirstOrDefault(v => Name(v) == reset.GetString());
        Remote = new RemoteSettings(Bool(root, "control"), Port(root, "controlPort", ControlServer.DefaultPort), Bool(root, "allowOtherComputers"),
            Bool(root, "overlay"), Port(root, "overlayPort", OverlayServer.DefaultPort));
        // A size not offered (an edited file) keeps the default rather than an unreadable window.
        if (root.TryGetProperty("textSize", out var size) && size.ValueKind == JsonValueKind.Number
            && size.TryGetInt32(out var percent) && KeysSection.TextSizes.Contains(percent)) TextSize = percent;
        if (root.TryGetProperty("runList", out var runList)) RunList = ReadRunList(runList);
        if (root.TryGetProperty("keys", out var keys) && keys.ValueKind == JsonValueKind.Object) ReadKeys(keys);
    }

    /// <summary>The window's place is one value: all four numbers or none.</summary>
    private WindowPlace? ReadWindow(JsonElement w)
    {
        if (w.ValueKind == JsonValueKind.Object && Int(w, "x") is { } x && Int(w, "y") is { } y
            && Int(w, "width") is { } width && Int(w, "height") is { } height)
            return new WindowPlace(x, y, width, height);
        Problem = $"the window's place in {FileName} cannot be read; the window opens in its usual place";
        return null;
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

    /// <summary>A port from 1 to 65535; anything else keeps the default.</summary>
    private static int Port(JsonElement root, string name, int fallback) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var port) && port is > 0 and <= 65535
            ? port : fallback;

    private static int? Int(JsonElement section, string name) =>
        section.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) ? n : null;
}
