using System.Diagnostics;

namespace Ironclash.Bench;

/// <summary>
/// Plays each battle headless with a fixed seed and 1/60 s frames, the player idle: per run the scene
/// is loaded anew, warmed up, then a window of frames in steady play is timed and its allocations counted.
/// </summary>
public static class HeadlessBench
{
    public const float FrameTime = 1f / 60f;
    public const int JitWarmupRuns = 6;
    /// <summary>Frames of the home screen before the process's first battle.</summary>
    public const int HomeFrames = 120;

    /// <summary>Set by --alloc-types: the timed windows are sampled for the types they allocate.</summary>
    public static AllocationSampler? Sampler;

    // only the process's first battle meets code the JIT has not seen yet
    private static bool _coldPending = true;

    public static ScenarioResult Run(BenchGame game, BattleScenario scenario, int seed, int runs, int warmupFrames, int frames)
    {
        var engine = game.CreateEngine(seed, window: false);
        var micros = new double[runs];
        var cpuMicros = new double[runs];
        double threadBytes = 0, allBytes = 0;
        int gen0 = 0, alive = 0;
        string? ended = null;
        ColdStart? cold = null;
        // discarded runs first: the JIT moves hot code to optimised tiers over the first few seconds
        // of play, and the figures are meant for steady play, not for start-up; the process's first
        // run is timed on its own as the cold start
        for (int r = 0; r < JitWarmupRuns; r++)
        {
            BenchGame.StartBattle(engine, scenario, seed);
            if (r == 0 && _coldPending)
            {
                _coldPending = false;
                // a player reaches the first battle from the home screen, which has fetched the player's record
                // (the process's first request) by then: 2 s of it at about 60 frames a second
                engine.Scenes.LoadNow(Ironclash.Scenes.SceneCatalog.Home);
                for (int i = 0; i < HomeFrames; i++) { engine.Frame(FrameTime); Thread.Sleep(15); }
                BenchGame.StartBattle(engine, scenario, seed);
                cold = TimeColdRun(engine, warmupFrames + frames);
                continue;
            }
            for (int i = 0; i < warmupFrames + frames; i++) { engine.Frame(FrameTime); }
        }
        for (int r = 0; r < runs; r++)
        {
            BenchGame.StartBattle(engine, scenario, seed);
            int reportMark = game.Report.GetStringBuilder().Length;
            for (int i = 0; i < warmupFrames; i++) { engine.Frame(FrameTime); }
            if (HasBattleEnd(game, reportMark)) { throw new InvalidOperationException($"{scenario.Label}: the battle ended during warm-up"); }

            var ui = engine.Service<UiSystem>();
            int layouts0 = ui.FullLayouts;
            int g0 = GC.CollectionCount(0);
            long thread0 = GC.GetAllocatedBytesForCurrentThread();
            long all0 = GC.GetTotalAllocatedBytes(precise: true);
            if (Sampler is not null) { Sampler.Recording = true; }
            double cpu0 = ThreadCpu.Microseconds();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) { engine.Frame(FrameTime); }
            long t1 = Stopwatch.GetTimestamp();
            cpuMicros[r] = (ThreadCpu.Microseconds() - cpu0) / frames;
            if (Sampler is not null) { Sampler.Recording = false; }
            long thread1 = GC.GetAllocatedBytesForCurrentThread();
            long all1 = GC.GetTotalAllocatedBytes(precise: true);
            gen0 += GC.CollectionCount(0) - g0;

            micros[r] = Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds / frames;
            if (Environment.GetEnvironmentVariable("IRONCLASH_BENCH_RUNS") is not null) { Console.WriteLine($"  {scenario.Label} run {r + 1}: {micros[r]:0.0} µs/frame, {(double)(thread1 - thread0) / frames:0} B/frame, UI laid out anew in {ui.FullLayouts - layouts0} of {frames} frames"); }
            threadBytes += (double)(thread1 - thread0) / frames;
            allBytes += (double)(all1 - all0) / frames;
            alive = engine.FindAllWithTag("Player").Count;
            ended ??= BattleEndLine(game, reportMark);
        }
        engine.Scenes.Unload(engine.Scenes.ActiveScene!);
        var sorted = micros.Order().ToArray();
        return new ScenarioResult(scenario, runs, frames, Median(sorted), sorted[0], sorted[^1], Median(cpuMicros.Order().ToArray()),
            threadBytes / runs, allBytes / runs, gen0, Process.GetCurrentProcess().PeakWorkingSet64, alive, ended, cold);
    }

    /// <summary>
    /// What the loader does in a window before the player's first battle: one second of 60 Hz frames, each
    /// giving the hidden warm-up battle its slice, the rest of the frame idle (the loader's frame is drawn then).
    /// </summary>
    public static int WarmLikeTheLoader()
    {
        var warmup = new Ironclash.Desktop.BattleWarmup();
        long frame = Stopwatch.Frequency / 60, start = Stopwatch.GetTimestamp();
        bool done = false;
        for (long next = start + frame; Stopwatch.GetTimestamp() < start + Stopwatch.Frequency; next += frame)
        {
            if (!done) { done = warmup.Work(Ironclash.Menus.SceneLoader.WorkPerFrame); }
            var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
            if (left > TimeSpan.Zero) { Thread.Sleep(left); }
        }
        warmup.Stop();
        return warmup.FramesPlayed;
    }

    private static ColdStart TimeColdRun(Engine engine, int frames)
    {
        int slices = (frames + ColdStart.SliceFrames - 1) / ColdStart.SliceFrames;
        var sliceMicros = new double[slices];
        double worst = 0;
        var each = new (double Us, int Frame, int Gcs)[frames];
        long start = Stopwatch.GetTimestamp(), last = start;
        for (int i = 0; i < frames; i++)
        {
            int gcs = GC.CollectionCount(0);
            engine.Frame(FrameTime);
            long now = Stopwatch.GetTimestamp();
            double us = Stopwatch.GetElapsedTime(last, now).TotalMicroseconds;
            each[i] = (us, i, GC.CollectionCount(0) - gcs);
            last = now;
            worst = Math.Max(worst, us);
            sliceMicros[i / ColdStart.SliceFrames] += us;
        }
        for (int s = 0; s < slices; s++)
        {
            int inSlice = Math.Min(ColdStart.SliceFrames, frames - s * ColdStart.SliceFrames);
            sliceMicros[s] /= inSlice;
        }
        double mean = Stopwatch.GetElapsedTime(start, last).TotalMicroseconds / frames;
        if (Environment.GetEnvironmentVariable("IRONCLASH_BENCH_RUNS") is not null)
        {
            // the slowest frames of the first battle, with the collections inside them: where its excess goes
            Console.WriteLine("  cold run's slowest frames: " + string.Join(", ", each.OrderByDescending(f => f.Us).Take(12).Select(f => $"#{f.Frame} {f.Us:0} µs{(f.Gcs > 0 ? " gc" : "")}")));
            Console.WriteLine($"  cold run's frames over 1 ms: {each.Count(f => f.Us > 1000)}, their time {each.Where(f => f.Us > 1000).Sum(f => f.Us) / 1000:0} ms of {each.Sum(f => f.Us) / 1000:0} ms");
        }
        return new ColdStart(frames * FrameTime, mean, sliceMicros, worst);
    }

    public static double Median(double[] sorted) =>
        sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;

    private static bool HasBattleEnd(BenchGame game, int mark) => BattleEndLine(game, mark) is not null;

    private static string? BattleEndLine(BenchGame game, int mark)
    {
        var sb = game.Report.GetStringBuilder();
        string text = sb.ToString(mark, sb.Length - mark);
        foreach (var line in text.Split('\n'))
        {
            if (line.StartsWith("battle-end", StringComparison.Ordinal)) { return line.Trim(); }
        }
        return null;
    }
}
