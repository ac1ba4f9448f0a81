/*
 * Pins down the text the time formatter gives for a number of seconds, in the colon layout and the
 * symbol layout. Two helpers fix the layout and the symbols, so that the cases vary only time,
 * precision, sign handling and the treatment of zero. The tables cover field splitting, rounding,
 * signs and blanks; the last test feeds the colon text back through the typed-time reader.
 */
using Quillrun.Engine;

namespace Quillrun.Tests.TimeText;

using static global::Quillrun.TimeText;

public class TimeToStringTests
{
    /// <summary>
    /// Four distinct, bracketed marks, so a swapped or missing symbol shows up in the compared
    /// text.
    /// </summary>
    private static readonly TimeSymbols Symbols = new("‹h›", "‹m›", "‹s›", "‹ms›");

    private static string Colons(double seconds, int precision, bool isDelta = false, bool canBeZero = true) =>
        Format(seconds, isDelta, canBeZero, 0, precision, Symbols);

    private static string WithSymbols(double seconds, int precision, bool isDelta = false, bool canBeZero = true) =>
        Format(seconds, isDelta, canBeZero, 1, precision, Symbols);

    /// <summary>
    /// Each row holds seconds, precision, colon text and symbol text. 3725.456 is 1 h, 2 min and
    /// 5.456 s, so one decimal gives 05.5. At precision 3 the symbol layout moves the fraction into
    /// a milliseconds field of its own, while lower precisions keep it in the seconds.
    /// </summary>
    public static TheoryData<double, int, string, string> Examples => new()
    {
        { 3725.456, 0, "1:02:05", "1‹h› 02‹m› 05‹s›" },
        { 3725.456, 1, "1:02:05.5", "1‹h› 02‹m› 05.5‹s›" },
        { 3725.456, 2, "1:02:05.46", "1‹h› 02‹m› 05.46‹s›" },
        { 3725.456, 3, "1:02:05.456", "1‹h› 02‹m› 05‹s› 456‹ms›" },
        { 83.456, 0, "1:23", "1‹m› 23‹s›" },
        { 83.456, 1, "1:23.5", "1‹m› 23.5‹s›" },
        { 83.456, 2, "1:23.46", "1‹m› 23.46‹s›" },
        { 83.456, 3, "1:23.456", "1‹m› 23‹s› 456‹ms›" },
        { 5.456, 0, "5", "5‹s›" },
        { 5.456, 1, "5.5", "5.5‹s›" },
        { 5.456, 2, "5.46", "5.46‹s›" },
        { 5.456, 3, "5.456", "5‹s› 456‹ms›" },
        // The settings screen's two layout examples.
        { 5025.67822265625, 3, "1:23:45.678", "1‹h› 23‹m› 45‹s› 678‹ms›" },
        // Zero shows in every precision when allowed.
        { 0, 0, "0", "0‹s›" },
        { 0, 1, "0.0", "0.0‹s›" },
        { 0, 2, "0.00", "0.00‹s›" },
        { 0, 3, "0.000", "0‹s› 000‹ms›" },
        // Inner fields keep two digits, the leading one none.
        { 3600.06, 1, "1:00:00.1", "1‹h› 00‹m› 00.1‹s›" },
        { 60.007, 3, "1:00.007", "1‹m› 00‹s› 007‹ms›" },
        // Hours are counted past a day, so a long run neither loses a day nor reads back shorter.
        { 86400, 0, "24:00:00", "24‹h› 00‹m› 00‹s›" },
        { 90000, 0, "25:00:00", "25‹h› 00‹m› 00‹s›" },
        { 363599.5, 3, "100:59:59.500", "100‹h› 59‹m› 59‹s› 500‹ms›" },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void Both_layouts_show_the_fields_of_the_largest_shape(double seconds, int precision, string colons, string symbols)
    {
        Assert.Equal(colons, Colons(seconds, precision));
        Assert.Equal(symbols, WithSymbols(seconds, precision));
    }

    /// <summary>
    /// At one decimal 1.25 is 12.5 tenths and goes to the even 12, while 1.35 is 13.5 tenths and
    /// goes to 14. 59.96 becomes 600 tenths, a full minute, so a minutes field appears; at two
    /// decimals nothing carries and it stays 59.96.
    /// </summary>
    [Theory]
    // Ties go to the even neighbour in 32-bit floats at whole seconds, tenths and hundredths.
    [InlineData(2.5, 0, "2")]
    [InlineData(3.5, 0, "4")]
    [InlineData(1.25, 1, "1.2")]
    [InlineData(1.35, 1, "1.4")]
    [InlineData(12.345, 2, "12.34")]
    [InlineData(12.355, 2, "12.36")]
    [InlineData(0.05, 1, "0.0")]
    [InlineData(0.15, 1, "0.2")]
    [InlineData(0.25, 1, "0.2")]
    // Milliseconds round to the nearest, ties away from zero.
    [InlineData(0.0005, 3, "0.001")]
    [InlineData(0.0004, 3, "0.000")]
    [InlineData(1.9995, 3, "2.000")]
    // Rounding carries into larger fields before the shape is chosen.
    [InlineData(59.96, 1, "1:00.0")]
    [InlineData(59.96, 2, "59.96")]
    [InlineData(59.5, 0, "1:00")]
    [InlineData(3599.95, 1, "1:00:00.0")]
    [InlineData(3599.94, 1, "59:59.9")]
    [InlineData(3599.9995, 3, "1:00:00.000")]
    public void Rounds_to_the_precision_before_splitting_into_fields(double seconds, int precision, string expected) =>
        Assert.Equal(expected, Colons(seconds, precision));

    /// <summary>
    /// -0.04 rounds to 0.0 yet keeps its minus, because the sign is taken before rounding. A
    /// difference puts a space after its sign and shows a plus too; a plain time shows only a
    /// minus, with no space. Negative zero is not below zero, so as a plain time it has no sign.
    /// </summary>
    [Theory]
    [InlineData(-0.04, 1, false, "-0.0")]
    [InlineData(-0.04, 1, true, "- 0.0")]
    [InlineData(-75.25, 1, false, "-1:15.2")]
    [InlineData(-2.345, 2, true, "- 2.34")]
    [InlineData(2.345, 2, true, "+ 2.34")]
    [InlineData(0.004, 2, true, "+ 0.00")]
    [InlineData(-3725.456, 3, true, "- 1:02:05.456")]
    // A difference always carries a sign: zero counts as not ahead.
    [InlineData(0, 1, true, "- 0.0")]
    [InlineData(-0.0, 1, false, "0.0")]
    public void The_sign_is_judged_on_the_unrounded_time(double seconds, int precision, bool isDelta, string expected) =>
        Assert.Equal(expected, Colons(seconds, precision, isDelta));

    /// <summary>
    /// 75.25 s is 752.5 tenths, which goes to the even 752 and leaves 15.2 s after the minute.
    /// </summary>
    [Fact]
    public void The_sign_comes_before_the_symbol_layout_too() =>
        Assert.Equal("- 1‹m› 15.2‹s›", WithSymbols(-75.25, 1, isDelta: true));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zero_that_stands_for_not_set_is_empty(bool isDelta)
    {
        // Negative zero equals zero in a comparison, so both must come out blank, without even the
        // sign of a difference.
        foreach (var zero in new[] { 0.0, -0.0 })
        {
            Assert.Equal("", Colons(zero, 3, isDelta, canBeZero: false));
            Assert.Equal("", WithSymbols(zero, 1, isDelta, canBeZero: false));
        }
        // Only an exact zero is blank: 0.04 is a set time, although it rounds to 0.0.
        Assert.Equal("0.0", Colons(0.04, 1, canBeZero: false));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-3)]
    public void Any_layout_but_zero_uses_the_symbols(int layout) =>
        Assert.Equal("1‹m› 23.5‹s›", Format(83.456, false, true, layout, 1, Symbols));

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_unknown_precision_is_an_error(int precision)
    {
        // The message is compared whole, so passing a parameter name to the exception would break
        // this, as .NET appends that name to Message.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Colons(1, precision));
        Assert.Equal("unknown TimerPrecision", error.Message);
    }

    [Fact]
    public void Symbols_are_inserted_as_they_are()
    {
        // These symbols bring their own leading space; the formatter adds only the one between
        // fields.
        var spelled = new TimeSymbols(" Std.", " Min.", " Sek.", "SYMBOL_MILLISECONDS?");
        Assert.Equal("1 Std. 02 Min. 05 Sek. 456SYMBOL_MILLISECONDS?", Format(3725.456, false, true, 1, 3, spelled));
    }

    [Fact]
    public void Long_symbols_do_not_overflow_the_buffer()
    {
        // Four symbols of 300 characters make a text of more than 1200, with the sign and the
        // digits on top.
        var longSymbol = new string('x', 300);
        var text = Format(-3725.456, true, true, 1, 3, new TimeSymbols(longSymbol, longSymbol, longSymbol, longSymbol));
        Assert.Equal($"- 1{longSymbol} 02{longSymbol} 05{longSymbol} 456{longSymbol}", text);
    }

    /// <summary>
    /// No value has more than three decimals, so rounding to milliseconds loses nothing and exact
    /// equality can hold. The last one shows as 277:46:40.123; a 32-bit float could not hold its
    /// milliseconds, so this precision needs doubles.
    /// </summary>
    [Theory]
    [InlineData(0.001)]
    [InlineData(59.999)]
    [InlineData(83.45)]
    [InlineData(3599.5)]
    [InlineData(90000.25)]
    [InlineData(1_000_000.123)]
    public void Colon_text_at_milliseconds_reads_back_as_the_same_time(double seconds) =>
        Assert.Equal(seconds, ParseUserInput(Colons(seconds, 3, canBeZero: false), new MemoryLog()));
}
