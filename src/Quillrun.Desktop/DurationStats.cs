namespace Quillrun.Desktop;

/// <summary>
/// Median, 95th percentile and maximum of many durations in constant memory: a histogram of
/// 10 µs buckets up to 100 ms, with longer ones counted together in a last bucket that reports the
/// exact maximum.
/// </summary>
internal sealed class DurationStats
{
    private const long BucketNs = 10_000;
    private readonly int[] _buckets = new int[10_000];
    private long _count, _maxNs;

    public long Count => _count;

    public void Add(long ns)
    {
        ns = Math.Max(0, ns);
        _buckets[Math.Min(_buckets.Length - 1, ns / BucketNs)]++;
        _count++;
        _maxNs = Math.Max(_maxNs, ns);
    }

    /// <summary>The upper edge of the bucket that holds the given fraction of the durations, in ms.</summary>
    public double PercentileMs(double fraction)
    {
        var wanted = Math.Max(1, (long)Math.Ceiling(fraction * _count));
        long seen = 0;
        for (var i = 0; i < _buckets.Length - 1; i++)
            if ((seen += _buckets[i]) >= wanted) return Math.Min((i + 1) * BucketNs, _maxNs) / 1e6;
        return MaxMs;
    }

    public double MaxMs => _maxNs / 1e6;

    /// <summary>How many durations reached <paramref name="ms"/> or more (to the 10 µs bucket).</summary>
    public long CountFrom(double ms)
    {
        long count = 0;
        for (var i = (int)Math.Min(_buckets.Length - 1, (long)(ms * 1e6) / BucketNs); i < _buckets.Length; i++) count += _buckets[i];
        return count;
    }

    /// <summary>"median 0.42, p95 0.61, max 1.20 ms"</summary>
    public override string ToString() => $"median {PercentileMs(0.5):0.00}, p95 {PercentileMs(0.95):0.00}, max {MaxMs:0.00} ms";
}
