using System.Globalization;

namespace Quillrun;

/// <summary>Times in a splits file: a TimeSpan as text, "[-][d.]hh:mm:ss[.fffffff]".</summary>
public static class SplitsTime
{
    /// <summary>Seconds, or null for an empty or unreadable text.</summary>
    public static double? Parse(string? text)
    {
        // A time always has its hours, minutes and seconds; the parser alone would read a bare "5" as five days.
        if (string.IsNullOrWhiteSpace(text) || !text.Contains(':')) return null;
        return TimeSpan.TryParseExact(text.Trim(), "c", CultureInfo.InvariantCulture, out var span) ? span.TotalSeconds : null;
    }

    /// <summary>Always seven fractional digits, days only when there are any.</summary>
    public static string Format(double seconds)
    {
        var span = TimeSpan.FromTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
        var sign = span < TimeSpan.Zero ? "-" : "";
        span = span.Duration();
        var days = span.Days > 0 ? span.Days.ToString(CultureInfo.InvariantCulture) + "." : "";
        return sign + days + span.ToString(@"hh\:mm\:ss\.fffffff", CultureInfo.InvariantCulture);
    }

    private const string DateFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>An attempt's date as the files write it, in UTC.</summary>
    public static string FormatDate(DateTime utc) => utc.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static DateTime? ParseDate(string? text) =>
        DateTime.TryParseExact(text?.Trim(), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)
            ? date : null;
}
