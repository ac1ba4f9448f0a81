using Quillrun.Engine;

namespace Quillrun.Tests.TimeText;

public class UserTimeInputToSecondsTests
{
    [Theory]
    [InlineData("1:23.45", 83.45)]
    [InlineData("1:02:05.5", 3725.5)]
    [InlineData("12.345", 12.345)]
    [InlineData("5.05", 5.05)]
    [InlineData(".5", 0.5)]
    [InlineData("1..5", 1.5)]
    [InlineData("1.", 1)]
    [InlineData("1:", 1)]
    [InlineData(":30", 30)]
    [InlineData("1::30", 90)]
    // Fields are not held to their usual ranges.
    [InlineData("90", 90)]
    [InlineData("1:75", 135)]
    [InlineData("25:00:00", 90000)]
    // Without a fraction, fields left of the hours are ignored.
    [InlineData("1:2:3:4", 7384)]
    // Nothing but digits, colons and dots counts: the sign is the caller's, spaces join digits.
    [InlineData("-1:30", 90)]
    [InlineData("1 30", 130)]
    [InlineData("1h 02m 05.5s", 10205.5)]
    [InlineData(" 0:07.3 ", 7.3)]
    // Digits past the third of the fraction round to the nearest millisecond.
    [InlineData("1.1234", 1.123)]
    [InlineData("1.2345", 1.235)]
    [InlineData("0.99951", 1)]
    [InlineData("2147483647", 2147483647)]
    public void Reads_hours_minutes_seconds_and_fraction_from_the_right(string raw, double expected) =>
        Assert.Equal(expected, Parse(raw));

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("- ")]
    [InlineData(":")]
    [InlineData(".")]
    [InlineData("::..")]
    public void Text_without_digits_is_zero(string raw) => Assert.Equal(0, Parse(raw));

    [Theory]
    [InlineData("1.5:30")]
    [InlineData("1:2:3:4.5")]
    // Numbers that do not fit, and totals beyond the range of a time span.
    [InlineData("2147483648")]
    [InlineData("99999999999999999999:00")]
    [InlineData("2147483647:00:00")]
    public void Unreadable_text_is_minus_one_without_a_log_line(string raw)
    {
        var log = new MemoryLog();
        Assert.Equal(-1, Parse(raw, log));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("1.2.3")]
    [InlineData("1. 2 .3")]
    public void More_than_one_dot_is_minus_one_and_logged(string raw)
    {
        var log = new MemoryLog();
        Assert.Equal(-1, Parse(raw, log));
        Assert.Equal(["invalid more than one dot"], log.Lines);
    }

    private static double Parse(string raw, MemoryLog? log = null) => global::Quillrun.TimeText.ParseUserInput(raw, log ?? new MemoryLog());
}
