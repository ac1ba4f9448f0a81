namespace Quillrun;

/// <summary>
/// Reads times written in the symbol layout ("1h 02m 05.5s", "-1m 05s 450ms") with the unit symbols of
/// every language, so that a shown time reads back as itself whatever language showed it.
/// </summary>
public sealed class TimeUnits
{
    private const int Hours = 0, Minutes = 1, Seconds = 2, Milliseconds = 3;
    private static readonly long[] UnitMs = [3_600_000, 60_000, 1000, 1];

    /// <summary>Every symbol with its unit, longest first so that "ms" is not taken for "m" and "s".</summary>
    private readonly (string Symbol, int Unit)[] _symbols;

    public TimeUnits(IEnumerable<TimeSymbols> languages)
    {
        var symbols = new HashSet<(string, int)>();
        foreach (var s in languages)
        {
            Add(symbols, s.Hour, Hours);
            Add(symbols, s.Minute, Minutes);
            Add(symbols, s.Second, Seconds);
            Add(symbols, s.Millisecond, Milliseconds);
        }
        _symbols = [.. symbols.OrderByDescending(s => s.Item1.Length).ThenBy(s => s.Item1, StringComparer.Ordinal)];
    }

    private static void Add(HashSet<(string, int)> symbols, string symbol, int unit)
    {
        var trimmed = symbol.Trim();
        // A symbol that a number could run into could not be told from the number.
        if (trimmed.Length > 0 && trimmed[0] != '.' && !trimmed.Any(char.IsAsciiDigit)) symbols.Add((trimmed, unit));
    }

    /// <summary>
    /// Milliseconds of <paramref name="raw"/> when it is written with unit symbols; null when it has none
    /// (the colon reader takes it), -1 when its numbers and symbols do not make a time. A leading sign is
    /// left to the caller, as with the colon reader.
    /// </summary>
    public long? ReadMilliseconds(ReadOnlySpan<char> raw)
    {
        var text = raw.Trim().TrimStart("-+");
        if (text.Contains(':') || !HasSymbol(text)) return null;

        long total = 0;
        var lastUnit = -1;
        while (true)
        {
            text = text.TrimStart();
            if (text.IsEmpty) return total;
            var numberLength = NumberLength(text);
            if (numberLength == 0) return -1;
            var number = text[..numberLength];
            text = text[numberLength..].TrimStart();
            var unit = MatchSymbol(text, out var symbolLength);
            // A bare number after the last symbol counts in the next smaller unit ("1m 30" is 1m 30s).
            if (unit < 0) unit = text.IsEmpty && lastUnit is >= Hours and < Milliseconds ? lastUnit + 1 : -1;
            if (unit <= lastUnit) return -1;
            if (!TryRead(number, unit, out var ms)) return -1;
            total += ms;
            if (total > TimeText.MaxMilliseconds) return -1;
            lastUnit = unit;
            text = text[symbolLength..];
        }
    }

    private bool HasSymbol(ReadOnlySpan<char> text)
    {
        foreach (var (symbol, _) in _symbols)
            if (text.Contains(symbol, StringComparison.Ordinal)) return true;
        return false;
    }

    private static int NumberLength(ReadOnlySpan<char> text)
    {
        var i = 0;
        while (i < text.Length && (char.IsAsciiDigit(text[i]) || text[i] == '.')) i++;
        return i;
    }

    private int MatchSymbol(ReadOnlySpan<char> text, out int length)
    {
        foreach (var (symbol, unit) in _symbols)
            if (text.StartsWith(symbol, StringComparison.Ordinal))
            {
                length = symbol.Length;
                return unit;
            }
        length = 0;
        return -1;
    }

    /// <summary>Only the seconds carry a fraction, as the layout writes them.</summary>
    private static bool TryRead(ReadOnlySpan<char> number, int unit, out long ms)
    {
        ms = 0;
        var dot = number.IndexOf('.');
        if (dot >= 0 && unit != Seconds) return false;
        var whole = dot >= 0 ? number[..dot] : number;
        var fraction = dot >= 0 ? number[(dot + 1)..] : [];
        if (fraction.Contains('.') || whole.IsEmpty && fraction.IsEmpty) return false;
        var value = 0;
        if (!whole.IsEmpty && !int.TryParse(whole, System.Globalization.NumberStyles.None, null, out value)) return false;
        ms = value * UnitMs[unit] + (fraction.IsEmpty ? 0 : TimeText.FractionMilliseconds(fraction));
        return true;
    }
}
