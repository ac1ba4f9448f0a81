/*
 * Feeds DurationStats 101 known durations in nanoseconds and checks its count, percentiles,
 * maximum, threshold counts and printed summary.
 */
namespace Quillrun.Desktop.Tests;

public class DurationStatsTests
{
    [Fact]
    public void Percentiles_come_to_the_next_10_microseconds_and_the_maximum_is_exact_even_past_the_histogram()
    {
        var stats = new DurationStats();
        for (var ms = 1; ms <= 100; ms++) stats.Add(ms * 1_000_000L - 3_000);
        stats.Add(250_000_000);

        Assert.Equal(101, stats.Count);
        // The 51st of the 101 sorted samples is 50.997 ms, which rounds up to 51.00; likewise the
        // 96th, 95.997, gives 96.00.
        Assert.Equal(51.0, stats.PercentileMs(0.5), 3);
        Assert.Equal(96.0, stats.PercentileMs(0.95), 3);
        Assert.Equal(250.0, stats.MaxMs, 3);
        Assert.Equal(250.0, stats.PercentileMs(1), 3);
        Assert.Equal((101, 51, 2), (stats.CountFrom(0), stats.CountFrom(50), stats.CountFrom(99)));
        Assert.Equal("median 51.00, p95 96.00, max 250.00 ms", stats.ToString());
    }
}
