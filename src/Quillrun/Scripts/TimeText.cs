using Quillrun.Engine;

namespace Quillrun;

/// <summary>The localised unit symbols of the symbol layout.</summary>
public readonly record struct TimeSymbols(string Hour, string Minute, string Second, string Millisecond);

/// <summary>
/// Times as display text and typed text as times, with the layout and precision given explicitly.
/// <see cref="ScreenManager"/> wraps these with the user's settings and the current symbols.
/// </summary>
public static class TimeText
{
    /// <summary>Long enough for every pattern with any number of hours a long can hold, before the symbols.</summary>
    private const int DigitsAndSeparators = 48;
    private const int StackLimit = 256;

    internal static readonly long MaxMilliseconds = TimeSpan.MaxValue.Ticks / TimeSpan.TicksPerMillisecond;

    /// <param name="timerFormat">0 for colons, any other value for unit symbols.</param>
    /// <param name="timerPrecision">0 whole seconds, 1 tenths, 2 hundredths, 3 milliseconds.</param>
    public static string Format(double seconds, bool isDelta, bool canBeZero, int timerFormat, int timerPrecision, in TimeSymbols symbols)
    {
        if (seconds == 0 && !canBeZero) return "";
        var ms = RoundToMilliseconds(seconds, timerPrecision);

        var capacity = DigitsAndSeparators + symbols.Hour.Length + symbols.Minute.Length + symbols.Second.Length + symbols.Millisecond.Length;
        var writer = new TimeWriter(capacity <= StackLimit ? stackalloc char[capacity] : new char[capacity]);
        writer.Sign(seconds, isDelta);
        if (timerFormat == 0) writer.Colons(ms, timerPrecision);
        else writer.Symbols(ms, timerPrecision, symbols);
        return writer.ToString();
    }

    /// <summary>
    /// The magnitude rounded to the precision, in whole milliseconds. Tenths and coarser round in 32-bit
    /// floats with ties to even, which settles the halfway cases (1.25 s shows 1.2, 1.35 s shows 1.4).
    /// </summary>
    private static long RoundToMilliseconds(double seconds, int timerPrecision)
    {
        double magnitude = timerPrecision switch
        {
            0 => RoundInFloat(seconds, 1f),
            1 => RoundInFloat(seconds, 10f),
            2 => RoundInFloat(seconds, 100f),
            3 => Math.Abs(seconds),
            _ => throw new ArgumentOutOfRangeException(null, "unknown TimerPrecision"),
        };
        return (long)(magnitude * 1000 + 0.5);
    }

    private static float RoundInFloat(double seconds, float factor) =>
        MathF.Abs(MathF.Round((float)seconds * factor, MidpointRounding.ToEven) / factor);

    /// <summary>
    /// Reads a typed time: "h:m:s.fff" with any field left out from the left, or the symbol layout with
    /// any of <paramref name="units"/>; other letters and spaces are ignored.
    /// Returns 0 for input without digits and -1 for input that cannot be read.
    /// </summary>
    public static double ParseUserInput(string raw, ILog log, TimeUnits? units = null)
    {
        if (units?.ReadMilliseconds(raw) is { } withSymbols) return withSymbols < 0 ? -1 : withSymbols / 1000.0;
        var pieces = ("0" + KeepDigitsColonsAndDots(raw)).Split('.', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length >= 3)
        {
            log.Write("invalid more than one dot");
            return -1;
        }
        var milliseconds = 0;
        if (pieces.Length == 2 && !TryReadFraction(pieces[1], out milliseconds)) return -1;

        var fields = pieces[0].Split(':', StringSplitOptions.RemoveEmptyEntries);
        // Without a fraction extra fields on the left are ignored; with one they make the text unreadable.
        if (pieces.Length == 2 && fields.Length > 3) return -1;
        if (!TryReadField(fields, 0, out var s) || !TryReadField(fields, 1, out var m) || !TryReadField(fields, 2, out var h)) return -1;

        var total = h * 3_600_000L + m * 60_000L + s * 1000L + milliseconds;
        return total > MaxMilliseconds ? -1 : total / 1000.0;
    }

    private static string KeepDigitsColonsAndDots(string raw) =>
        string.Create(raw.Count(IsKept), raw, static (span, text) =>
        {
            var i = 0;
            foreach (var c in text)
                if (IsKept(c)) span[i++] = c;
        });

    private static bool IsKept(char c) => c is (>= '0' and <= '9') or ':' or '.';

    /// <summary>The field <paramref name="fromRight"/> places from the right (0 = seconds); absent fields are 0.</summary>
    private static bool TryReadField(string[] fields, int fromRight, out long value)
    {
        value = 0;
        var index = fields.Length - 1 - fromRight;
        if (index < 0) return true;
        if (!int.TryParse(fields[index], System.Globalization.NumberStyles.None, null, out var parsed)) return false;
        value = parsed;
        return true;
    }

    private static bool TryReadFraction(string fraction, out int milliseconds)
    {
        milliseconds = 0;
        if (fraction.Contains(':')) return false;
        milliseconds = FractionMilliseconds(fraction);
        return true;
    }

    /// <summary>The digits after the point as milliseconds; digits past the third round to the nearest one.</summary>
    internal static int FractionMilliseconds(ReadOnlySpan<char> fraction) =>
        Digit(fraction, 0) * 100 + Digit(fraction, 1) * 10 + Digit(fraction, 2) + (Digit(fraction, 3) >= 5 ? 1 : 0);

    private static int Digit(ReadOnlySpan<char> digits, int i) => i < digits.Length ? digits[i] - '0' : 0;

    /// <summary>Fills a caller's buffer left to right; one string is made at the end.</summary>
    private ref struct TimeWriter(Span<char> buffer)
    {
        private readonly Span<char> _buffer = buffer;
        private int _length;

        /// <summary>The sign is judged on the unrounded time, so -0.04 s at tenths reads -0.0.</summary>
        public void Sign(double seconds, bool isDelta)
        {
            if (isDelta) Append(seconds > 0 ? "+ " : "- ");
            else if (seconds < 0) Append("-");
        }

        public void Colons(long ms, int precision)
        {
            Fields(ms, ":", ":", spaced: false);
            if (precision == 0) return;
            Append(".");
            Fraction(ms, precision);
        }

        /// <summary>Tenths and hundredths sit before the seconds symbol; milliseconds are a field of their own.</summary>
        public void Symbols(long ms, int precision, in TimeSymbols symbols)
        {
            Fields(ms, symbols.Hour, symbols.Minute, spaced: true);
            if (precision is 1 or 2)
            {
                Append(".");
                Fraction(ms, precision);
            }
            Append(symbols.Second);
            if (precision != 3) return;
            Append(" ");
            Fraction(ms, 3);
            Append(symbols.Millisecond);
        }

        /// <summary>The shape follows the largest non-zero field; hours are not wrapped at a day.</summary>
        private void Fields(long ms, string afterHours, string afterMinutes, bool spaced)
        {
            var hours = ms / 3_600_000;
            var minutes = ms / 60_000 % 60;
            var width = 1;
            if (hours > 0)
            {
                Number(hours, width);
                Mark(afterHours, spaced);
                width = 2;
            }
            if (hours > 0 || minutes > 0)
            {
                Number(minutes, width);
                Mark(afterMinutes, spaced);
                width = 2;
            }
            Number(ms / 1000 % 60, width);
        }

        private void Mark(string mark, bool spaced)
        {
            Append(mark);
            if (spaced) Append(" ");
        }

        /// <summary>Tenths and hundredths truncate the milliseconds, which are already rounded to the precision.</summary>
        private void Fraction(long ms, int precision)
        {
            var fraction = ms % 1000;
            if (precision == 1) Number(fraction / 100, 1);
            else if (precision == 2) Number(fraction / 10, 2);
            else Number(fraction, 3);
        }

        private void Number(long value, int minDigits)
        {
            var digits = 1;
            for (var rest = value / 10; rest > 0; rest /= 10) digits++;
            digits = Math.Max(digits, minDigits);
            for (var i = digits - 1; i >= 0; i--, value /= 10) _buffer[_length + i] = (char)('0' + value % 10);
            _length += digits;
        }

        private void Append(string text)
        {
            text.CopyTo(_buffer[_length..]);
            _length += text.Length;
        }

        public override readonly string ToString() => new(_buffer[.._length]);
    }
}
