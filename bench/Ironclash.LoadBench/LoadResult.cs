namespace Ironclash.LoadBench;

/// <summary>
/// Throughput and latency of one load phase, and the process's CPU time per request (clients and server share
/// the process): the figure that a busy machine disturbs least. Bytes allocated per request likewise, and the
/// garbage collections of the phase with the time they paused the process (every thread, server and clients).
/// </summary>
public sealed record LoadResult(string Name, int Requests, int Failures, double Seconds, double P50Ms, double P99Ms, double CpuUsPerRequest, double BytesPerRequest,
    int Collections, TimeSpan Paused, bool CutShort)
{
    public double PerSecond => Requests / Seconds;

    public static LoadResult From(string name, List<double> latenciesMs, int failures, double seconds, TimeSpan cpu, long allocatedBytes, (int Collections, TimeSpan Paused) gc, bool cutShort)
    {
        latenciesMs.Sort();
        double Percentile(double p) => latenciesMs.Count == 0 ? 0 : latenciesMs[Math.Min(latenciesMs.Count - 1, (int)(p * latenciesMs.Count))];
        var cpuPerRequest = latenciesMs.Count == 0 ? 0 : cpu.TotalMicroseconds / latenciesMs.Count;
        var bytesPerRequest = latenciesMs.Count == 0 ? 0 : (double)allocatedBytes / latenciesMs.Count;
        return new LoadResult(name, latenciesMs.Count, failures, seconds, Percentile(0.50), Percentile(0.99), cpuPerRequest, bytesPerRequest, gc.Collections, gc.Paused, cutShort);
    }

    public override string ToString() =>
        $"{Name,-22} {Requests,9} req in {Seconds,5:0.00} s {PerSecond,10:0} req/s   p50 {P50Ms,7:0.000} ms   p99 {P99Ms,7:0.000} ms   cpu {CpuUsPerRequest,6:0.0} µs/req   alloc {BytesPerRequest,6:0} B/req   gc {Collections,4} ({Paused.TotalMilliseconds:0} ms paused)   failures {Failures}" +
        (CutShort ? "   (request bound reached: phase cut short)" : "");
}
