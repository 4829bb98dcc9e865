namespace Ironclash.LoadBench;

/// <summary>
/// Latencies counted in buckets without a lock, so timing every request does not serialise the clients:
/// 10 µs buckets up to 10 ms, then 100 µs buckets up to 1 s; anything longer lands in the last bucket.
/// A percentile is the upper edge of the bucket it falls in.
/// </summary>
public sealed class LatencyHistogram
{
    private const int FineBuckets = 1000;
    private const int CoarseBuckets = 9900;
    private readonly long[] _counts = new long[FineBuckets + CoarseBuckets + 1];

    public void Add(TimeSpan latency)
    {
        var us = latency.TotalMicroseconds;
        var bucket = us < FineBuckets * 10 ? (int)(us / 10) : Math.Min(FineBuckets + (int)((us - FineBuckets * 10) / 100), _counts.Length - 1);
        Interlocked.Increment(ref _counts[bucket]);
    }

    /// <summary>The latency in milliseconds below which a share <paramref name="p"/> of the requests lie.</summary>
    public double Percentile(double p)
    {
        long total = 0;
        for (var i = 0; i < _counts.Length; i++)
            total += Volatile.Read(ref _counts[i]);
        if (total == 0)
            return 0;
        var rank = (long)Math.Ceiling(p * total);
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += Volatile.Read(ref _counts[i]);
            if (seen >= rank)
                return i < FineBuckets ? (i + 1) * 0.01 : 10 + (i - FineBuckets + 1) * 0.1;
        }
        return double.PositiveInfinity;
    }
}
