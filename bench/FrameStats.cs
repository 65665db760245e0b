namespace Tarvo.Bench;

/// Order statistics of a series of timings.
internal static class FrameStats
{
    /// Milliseconds in one timestamp tick.
    public static readonly double MsPerTick = 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// The value below which a fraction <paramref name="q"/> of the samples lie (nearest rank); 0 for no samples.
    public static double Quantile(ReadOnlySpan<double> samples, double q)
    {
        if (samples.Length == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// The median.
    public static double Median(ReadOnlySpan<double> samples) => Quantile(samples, 0.5);

    /// <summary>The median read finer than the clock's steps: the mean of the samples from the 40th to the 60th
    /// percentile.</summary>
    /// <remarks>The clock here moves in steps of about 10 ns, so many of a short step's timings are equal and the median
    /// jumps from one step of the clock to the next (2.6 % of a 0.38 µs step); the middle fifth's mean falls between them
    /// as the samples do.</remarks>
    public static double MiddleMean(ReadOnlySpan<double> samples)
    {
        if (samples.Length == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var from = (int)(0.4 * sorted.Length);
        var to = Math.Max(from + 1, (int)Math.Ceiling(0.6 * sorted.Length));
        var sum = 0.0;
        for (var i = from; i < to; i++) sum += sorted[i];
        return sum / (to - from);
    }

    /// The largest sample; 0 for no samples.
    public static double Max(ReadOnlySpan<double> samples)
    {
        var m = 0.0;
        foreach (var s in samples) m = Math.Max(m, s);
        return m;
    }
}
