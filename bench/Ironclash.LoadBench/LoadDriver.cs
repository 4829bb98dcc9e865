/*
 * Keeps a fixed number of workers sending one request after another until the time is up, then
 * hands their latencies and the process's resource use to LoadResult. The workers share only the
 * clock and two interlocked counters.
 */
using System.Diagnostics;

namespace Ironclash.LoadBench;

/// <summary>Runs many concurrent clients for a fixed time, so every phase is measured over the same length.</summary>
public static class LoadDriver
{
    /// <summary>
    /// The delegate gets a request number from 1 upwards, unique within the phase, and returns
    /// false for a failure. An exception ends its worker and is rethrown by WhenAll, so the phase
    /// gives no result.
    /// </summary>
    public static async Task<LoadResult> RunAsync(string name, int clients, int maxRequests, TimeSpan length, Func<int, Task<bool>> request)
    {
        var issued = 0;
        var failures = 0;
        // One list per worker, so adding a latency needs no lock; they are merged after all
        // workers end.
        var latencies = new List<double>[clients];
        // These readings cover this process alone, so a server in a child process is not in them.
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var allocatedBefore = GC.GetTotalAllocatedBytes();
        var collectionsBefore = GC.CollectionCount(0);
        var pausedBefore = GC.GetTotalPauseDuration();
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(worker => Task.Run(async () =>
        {
            var mine = latencies[worker] = new List<double>(4096);
            // Checked only between requests: one under way at the deadline is completed and
            // counted, which is why the real duration is measured afterwards.
            while (clock.Elapsed < length)
            {
                var n = Interlocked.Increment(ref issued);
                // A safety bound only: a phase that reaches it ends early and says so.
                if (n > maxRequests)
                    break;
                var started = Stopwatch.GetTimestamp();
                if (!await request(n))
                    Interlocked.Increment(ref failures);
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        })).ToArray();
        await Task.WhenAll(workers);
        var seconds = clock.Elapsed.TotalSeconds;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
        var allocated = GC.GetTotalAllocatedBytes() - allocatedBefore;
        var gc = (Collections: GC.CollectionCount(0) - collectionsBefore, Paused: GC.GetTotalPauseDuration() - pausedBefore);
        // With a bound of 5,000,000, issued passes it only when a worker draws number 5,000,001
        // and stops without sending it.
        return LoadResult.From(name, latencies.SelectMany(l => l).ToList(), failures, seconds, cpu, allocated, gc, issued > maxRequests);
    }
}
