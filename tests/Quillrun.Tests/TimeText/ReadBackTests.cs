using System.Text.Json;
using Quillrun.Engine;

namespace Quillrun.Tests.TimeText;

/// <summary>Every time the formatter shows reads back, through the typed-time reader, as the time it shows.</summary>
public class ReadBackTests
{
    private static readonly string LocalisationFolder = Path.Combine(new DirectoryTextAssets().Root, "Localisation");

    /// <summary>The unit symbols of every shipped table, read from the files the executable reads.</summary>
    private static readonly Dictionary<string, TimeSymbols> Languages = Directory
        .EnumerateFiles(LocalisationFolder, "*.json")
        .Where(f => Path.GetFileNameWithoutExtension(f) != "LangNames")
        .ToDictionary(Path.GetFileNameWithoutExtension, f => SymbolsOf(File.ReadAllText(f)))!;

    private static readonly TimeUnits Units = new(Languages.Values);

    private static TimeSymbols SymbolsOf(string table)
    {
        using var doc = JsonDocument.Parse(table);
        var items = doc.RootElement.GetProperty("items").EnumerateArray()
            .ToDictionary(i => i.GetProperty("key").GetString()!, i => i.GetProperty("value").GetString()!);
        return new(items["SYMBOL_HOURS"], items["SYMBOL_MINUTES"], items["SYMBOL_SECONDS"], items["SYMBOL_MILLISECONDS"]);
    }

    /// <summary>Whole milliseconds across every shape: seconds alone, minutes, hours, past a day, with carries.</summary>
    private static IEnumerable<long> Milliseconds()
    {
        long[] hours = [0, 1, 23, 25], minutes = [0, 1, 9, 10, 59], seconds = [0, 1, 9, 10, 59], fractions = [0, 1, 9, 50, 99, 100, 449, 450, 500, 999];
        foreach (var h in hours)
            foreach (var m in minutes)
                foreach (var s in seconds)
                    foreach (var f in fractions)
                        yield return ((h * 60 + m) * 60 + s) * 1000 + f;
    }

    [Fact]
    public void Every_shown_time_in_every_layout_precision_and_language_reads_back_as_itself()
    {
        var log = new MemoryLog();
        var failures = new List<string>();
        foreach (var (language, symbols) in Languages)
            foreach (var layout in new[] { 0, 1 })
                for (var precision = 0; precision <= 3; precision++)
                    foreach (var ms in Milliseconds())
                        foreach (var sign in new[] { 1, -1 })
                        {
                            var time = sign * ms / 1000.0;
                            var shown = global::Quillrun.TimeText.Format(time, false, true, layout, precision, symbols);
                            var read = global::Quillrun.TimeText.ParseUserInput(shown, log, Units);
                            if (shown.StartsWith('-')) read = -read;
                            var expected = global::Quillrun.TimeText.ParseUserInput(
                                global::Quillrun.TimeText.Format(time, false, true, 0, precision, symbols), log);
                            if (time < 0) expected = -expected;
                            if (read != expected) failures.Add($"{language} layout {layout} precision {precision}: \"{shown}\" read {read}, shows {expected}");
                        }
        Assert.Empty(failures.Take(20));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_colon_text_of_a_grid_time_is_that_time()
    {
        // The expectation above leans on the colon reader; here it is pinned against the times themselves,
        // below the hours where the 32-bit float the formatter rounds in no longer holds hundredths exactly.
        var symbols = Languages["English"];
        for (var precision = 0; precision <= 3; precision++)
        {
            var step = (long)Math.Pow(10, 3 - precision);
            foreach (var ms in Milliseconds().Where(ms => ms % step == 0 && ms < 7_200_000))
                Assert.Equal(ms / 1000.0, global::Quillrun.TimeText.ParseUserInput(
                    global::Quillrun.TimeText.Format(ms / 1000.0, false, true, 0, precision, symbols), new MemoryLog()));
        }
    }

    [Theory]
    [InlineData("1h 02m 05.5s", 3725.5)]
    [InlineData("-1m 05s", 65)]
    [InlineData("1m 23s 456ms", 83.456)]
    [InlineData("1 ч 02 мин", 3720)]
    [InlineData("5秒 045ミリ秒", 5.045)]
    [InlineData("1u 00m 00s", 3600)]
    [InlineData("1m 30", 90)] // a bare number after the last symbol is the next unit
    [InlineData("2m1s", 121)]
    [InlineData("1m 05s 4ms", 65.004)]
    public void Symbol_text_reads_by_its_units(string raw, double expected) =>
        Assert.Equal(expected, global::Quillrun.TimeText.ParseUserInput(raw, new MemoryLog(), Units));

    [Theory]
    [InlineData("05s 1m")] // units out of order
    [InlineData("1m 2m")]
    [InlineData("1.5m")] // only seconds carry a fraction
    [InlineData("1s 2.5ms")]
    [InlineData("m 5s")]
    [InlineData("1s 5ms 3")]
    public void Symbol_text_that_makes_no_time_is_unreadable(string raw) =>
        Assert.Equal(-1, global::Quillrun.TimeText.ParseUserInput(raw, new MemoryLog(), Units));
}
