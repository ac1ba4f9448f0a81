namespace Quillrun;

/// <summary>What one segment's history says. Times in seconds; 0 where there is none.</summary>
public sealed class SegmentStatistics
{
    /// <summary>The attempts that gave the segment a time of its own (finished it, and not right after a skip).</summary>
    public int Count;

    /// <summary>The best of those times, or the recorded best segment when that is better (typed in, or from the phone).</summary>
    public double Best;
    public double Mean;
    public double Median;

    /// <summary>The sample standard deviation; 0 below two times.</summary>
    public double StandardDeviation;

    /// <summary>The personal best's time for the segment less the best; 0 without both.</summary>
    public double PossibleTimeSave;

    /// <summary>The best run time any attempt had at the end of the segment.</summary>
    public double BestSplit;

    /// <summary>Attempts that ended (reset, or lost in a crash) while this segment was under way.</summary>
    public int Resets;

    /// <summary>The segment's own times, in the order of the attempts.</summary>
    public double[] Times = [];
}

/// <summary>The statistics of a category's history, which every comparison is also taken from.</summary>
public sealed class CategoryStatistics
{
    public int Started;
    public int Finished;
    public SegmentStatistics[] Segments = [];

    /// <summary>The finished attempt that ended last, or null.</summary>
    public Attempt? Latest;

    public static CategoryStatistics Of(UserDataCategory category, CategoryHistory? history)
    {
        var n = category.segments.Count;
        // The attempt under way is not yet history: a run is never compared with itself.
        var attempts = (history?.Attempts ?? []).Where(a => a.End != AttemptEnd.InProgress).ToList();
        var stats = new CategoryStatistics { Started = attempts.Count, Segments = new SegmentStatistics[n] };
        var counts = new int[n];
        foreach (var a in attempts)
        {
            if (a.IsFinished)
            {
                stats.Finished++;
                if (stats.Latest is null || (a.EndUtc ?? a.StartUtc) >= (stats.Latest.EndUtc ?? stats.Latest.StartUtc)) stats.Latest = a;
            }
            var reached = Math.Min(n, a.SegmentTimes.Count);
            for (var i = 0; i < reached; i++)
                if (a.HasOwnTime(i)) counts[i]++;
        }
        for (var i = 0; i < n; i++) stats.Segments[i] = new SegmentStatistics { Times = new double[counts[i]] };
        Array.Clear(counts);
        foreach (var a in attempts)
        {
            var reached = Math.Min(n, a.SegmentTimes.Count);
            for (var i = 0; i < reached; i++)
            {
                var s = stats.Segments[i];
                if (a.HasOwnTime(i)) s.Times[counts[i]++] = a.SegmentTimes[i];
                var split = a.SplitTimes[i];
                if (split > 0 && (s.BestSplit == 0 || split < s.BestSplit)) s.BestSplit = split;
            }
            if (a.End is AttemptEnd.Reset or AttemptEnd.Crashed && n > 0) stats.Segments[Math.Min(n - 1, a.ResetSegment)].Resets++;
        }
        var scratch = new double[counts.Length == 0 ? 0 : counts.Max()];
        for (var i = 0; i < n; i++) Summarise(stats.Segments[i], category.segments[i], scratch);
        return stats;
    }

    private static void Summarise(SegmentStatistics s, UserDataSegment segment, double[] scratch)
    {
        var times = s.Times;
        s.Count = times.Length;
        s.Best = segment.goldSegTime;
        if (times.Length > 0)
        {
            var sum = 0.0;
            var best = double.MaxValue;
            foreach (var t in times)
            {
                sum += t;
                best = Math.Min(best, t);
            }
            if (s.Best == 0 || best < s.Best) s.Best = best;
            s.Mean = sum / times.Length;
            s.Median = Median(times, scratch);
            if (times.Length > 1)
            {
                var squares = 0.0;
                foreach (var t in times) squares += (t - s.Mean) * (t - s.Mean);
                s.StandardDeviation = Math.Sqrt(squares / (times.Length - 1));
            }
        }
        if (segment.pbSegTime > 0 && s.Best > 0) s.PossibleTimeSave = Math.Max(0, segment.pbSegTime - s.Best);
    }

    /// <summary>The median by selection, in linear time on a copy: sorting every segment's times would cost the most of all.</summary>
    private static double Median(double[] times, double[] scratch)
    {
        var a = scratch.AsSpan(0, times.Length);
        times.CopyTo(a);
        var mid = a.Length / 2;
        var upper = Select(a, mid);
        if (a.Length % 2 == 1) return upper;
        // Everything before the selected place is no greater: the lower middle is the largest of it.
        var lower = double.MinValue;
        foreach (var t in a[..mid]) lower = Math.Max(lower, t);
        return (lower + upper) / 2;
    }

    /// <summary>The <paramref name="k"/>-th smallest, leaving the smaller ones before it (Hoare's selection, middle pivot).</summary>
    private static double Select(Span<double> a, int k)
    {
        int lo = 0, hi = a.Length - 1;
        while (lo < hi)
        {
            var pivot = a[lo + (hi - lo) / 2];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (a[i] < pivot) i++;
                while (a[j] > pivot) j--;
                if (i > j) break;
                (a[i], a[j]) = (a[j], a[i]);
                i++;
                j--;
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else break;
        }
        return a[k];
    }
}
