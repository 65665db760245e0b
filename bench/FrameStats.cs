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

    /// The largest sample; 0 for no samples.
    public static double Max(ReadOnlySpan<double> samples)
    {
        var m = 0.0;
        foreach (var s in samples) m = Math.Max(m, s);
        return m;
    }
}
