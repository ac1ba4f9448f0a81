using System.Globalization;
using System.Text.Json;
using Quillrun.Engine;

namespace Quillrun.Desktop.Remote;

/// <summary>A text as the app shows it: its value and its colour as CSS (#rrggbb or #rrggbbaa).</summary>
internal readonly record struct ShownText(string Text, string Colour)
{
    public static ShownText Of(Text label) => new(label.Value, Css(label.Color));

    public static string Css(Color c)
    {
        static int Byte(float f) => (int)Math.Round(Math.Clamp(f, 0, 1) * 255);
        var rgb = string.Create(CultureInfo.InvariantCulture, $"#{Byte(c.R):x2}{Byte(c.G):x2}{Byte(c.B):x2}");
        return c.A >= 1 ? rgb : rgb + Byte(c.A).ToString("x2", CultureInfo.InvariantCulture);
    }
}

/// <summary>One segment's row: name, split, difference with its colour, the best-segment marker and whether it is under way.</summary>
internal sealed record OverlayRow(string Name, string Split, ShownText Delta, bool Gold, bool Current);

/// <summary>A label and its value from the timer panel (personal best, best segment, sum of best, ...).</summary>
internal sealed record OverlayPanel(string Label, ShownText Value);

/// <summary>
/// The run as the app shows it, for the overlay page: built on the loop, immutable afterwards, so
/// the network threads may serialise it. The two running times are the ticks; the rest is the state.
/// </summary>
internal sealed record OverlayView(
    string Title,
    string Subtitle,
    string Phase,
    IReadOnlyList<OverlayRow> Rows,
    IReadOnlyList<OverlayPanel> Panels,
    string Message,
    ShownText Result,
    ShownText RunTime,
    ShownText SegmentTime,
    OverlayColours Colours)
{
    public static readonly OverlayView Empty = new("", "", nameof(TimerPhase.NotRunning), [], [], "", default, default, default, OverlayColours.FromTheme);

    /// <summary>The whole view: what /state answers and the socket's "state" message.</summary>
    public byte[] StateJson() => Json(json =>
    {
        json.WriteString("type", "state");
        json.WriteString("title", Title);
        json.WriteString("subtitle", Subtitle);
        json.WriteString("phase", Phase);
        json.WriteStartArray("rows");
        foreach (var row in Rows)
        {
            json.WriteStartObject();
            json.WriteString("name", row.Name);
            json.WriteString("split", row.Split);
            Write(json, "delta", row.Delta);
            json.WriteBoolean("gold", row.Gold);
            json.WriteBoolean("current", row.Current);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("panels");
        foreach (var panel in Panels)
        {
            json.WriteStartObject();
            json.WriteString("label", panel.Label);
            Write(json, "value", panel.Value);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteString("message", Message);
        Write(json, "result", Result);
        Colours.Write(json);
        WriteTimes(json);
    });

    /// <summary>Only the running times, sent while nothing else changes.</summary>
    public byte[] TickJson() => Json(json =>
    {
        json.WriteString("type", "tick");
        WriteTimes(json);
    });

    /// <summary>Whether anything but the running times differs from <paramref name="other"/>.</summary>
    public bool SameStateAs(OverlayView other) =>
        Title == other.Title && Subtitle == other.Subtitle && Phase == other.Phase && Message == other.Message
        && Result == other.Result && Rows.SequenceEqual(other.Rows) && Panels.SequenceEqual(other.Panels);

    public bool SameTimesAs(OverlayView other) => RunTime == other.RunTime && SegmentTime == other.SegmentTime;

    private void WriteTimes(Utf8JsonWriter json)
    {
        Write(json, "runTime", RunTime);
        Write(json, "segmentTime", SegmentTime);
    }

    private static void Write(Utf8JsonWriter json, string name, ShownText text)
    {
        json.WriteStartObject(name);
        json.WriteString("text", text.Text ?? "");
        json.WriteString("colour", text.Colour ?? "");
        json.WriteEndObject();
    }

    private static byte[] Json(Action<Utf8JsonWriter> body)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            body(json);
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}

/// <summary>The app's own colours for the page's frame, from the theme.</summary>
internal sealed record OverlayColours(string Panel, string Row, string CurrentRow, string Text, string Secondary, string Gold)
{
    public static readonly OverlayColours FromTheme = new(
        ShownText.Css(Theme.Panel), ShownText.Css(Theme.Row), ShownText.Css(Theme.CurrentRow),
        ShownText.Css(Theme.PrimaryText), ShownText.Css(Theme.SecondaryText), ShownText.Css(Theme.Gold));

    public void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject("colours");
        json.WriteString("panel", Panel);
        json.WriteString("row", Row);
        json.WriteString("currentRow", CurrentRow);
        json.WriteString("text", Text);
        json.WriteString("secondary", Secondary);
        json.WriteString("gold", Gold);
        json.WriteEndObject();
    }
}
