namespace Ironclash.LoadBench;

/// <summary>Throughput and latency of one load phase.</summary>
public sealed record LoadResult(string Name, int Requests, int Failures, double Seconds, double P50Ms, double P99Ms, bool CutShort)
{
    public double PerSecond => Requests / Seconds;

    public static LoadResult From(string name, List<double> latenciesMs, int failures, double seconds, bool cutShort)
    {
        latenciesMs.Sort();
        double Percentile(double p) => latenciesMs.Count == 0 ? 0 : latenciesMs[Math.Min(latenciesMs.Count - 1, (int)(p * latenciesMs.Count))];
        return new LoadResult(name, latenciesMs.Count, failures, seconds, Percentile(0.50), Percentile(0.99), cutShort);
    }

    public override string ToString() =>
        $"{Name,-22} {Requests,9} req in {Seconds,5:0.00} s {PerSecond,10:0} req/s   p50 {P50Ms,7:0.000} ms   p99 {P99Ms,7:0.000} ms   failures {Failures}" +
        (CutShort ? "   (request bound reached: phase cut short)" : "");
}
