/*
 * Runs the benchmark's command line: Main turns the arguments into settings, picks one mode and
 * returns that mode's exit code. Start-up runs are dispatched before the game is opened, while the
 * memory, window and headless modes share one BenchGame that Main opens and disposes. RunHeadless
 * plays the chosen scenarios through HeadlessBench first and prints afterwards, so its tables and
 * notes all come from the collected results. Size and Number parse option values and throw
 * ArgumentException on bad input, which Main does not catch.
 */
using System.Globalization;
using System.Runtime;

namespace Ironclash.Bench;

/// <summary>
/// Battle benchmark. Default: the raid and a three-tank forest battle headless, in microseconds per
/// simulated frame, bytes allocated per frame and peak working set. --window: the raid drawn in a real
/// window against a bare raylib loop that draws as many primitives.
/// </summary>
public static class Program
{
    private const string Usage = """
        Usage: Ironclash.Bench [--window [--screen raid|home|result] [--size WxH]... [--cycles N] [--engine-frames N] | --startup | --memory] [--scenario raid|forest] [--runs N] [--warmup N] [--frames N] [--seed N] [--no-loader-warmup] [--alloc-types]
          (default)   headless raid and forest battles: µs/frame, bytes/frame, peak working set
          --window    a screen (the raid by default) in a window, uncapped, fixed 1/60 s frames, against bare raylib
                      loops of the same draw counts, taking turns in --cycles N (5) cycles of --frames N (240) frames,
                      at each --size (default 540x960 and 1280x720); each cycle first times --engine-frames N (120)
                      headless frames of the engine alone
          --startup   process start to the first home frame, headless and (with a display) in a window, against a bare raylib program
          --memory    peak RSS of the game playing the raid in a 540x960 window (--frames N at 60 a second, 1200) against a bare
                      raylib process drawing the same primitives, --runs N rounds taking turns
          --no-loader-warmup  the process's first battle without the loader's second of hidden battle before it
          --alloc-types  also list the types allocated in the timed headless windows (sampled by the runtime)
        """;

    /// <summary>
    /// Returns 2 for an unknown option or a count out of range and 0 after --help; otherwise the
    /// chosen mode's own result is the exit code.
    /// </summary>
    public static int Main(string[] args)
    {
        // StartupBench starts this same assembly again with this argument as its bare program. It
        // has to be caught before the option loop, which would reject it as unknown, and before
        // any other output or set-up adds to the time being measured.
        if (args.Length == 1 && args[0] == StartupBench.BareFrameArgument) { return StartupBench.BareFrame(); }
        if (args.Length == 3 && args[0] == MemoryBench.BareLoopArgument) { return MemoryBench.BareLoop(args[1], double.Parse(args[2], CultureInfo.InvariantCulture)); }
        bool window = false, startup = false, memory = false, loaderWarmup = true;
        // For warmup and frames, -1 means not given: each scenario then uses its own warm-up, and
        // each mode its own frame count.
        int runs = 7, warmup = -1, frames = -1, seed = 12345, cycles = 5, engineFrames = WindowBench.DefaultEngineFrames;
        string? only = null;
        string screen = "raid";
        var sizes = new List<(int W, int H)>();
        // Options that take a value advance i themselves with ++i, so the loop's own i++ then
        // steps past the value to the next option.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--window": window = true; break;
                case "--startup": startup = true; break;
                case "--memory": memory = true; break;
                case "--no-loader-warmup": loaderWarmup = false; break;
                // With no value after it the name becomes an empty string, which
                // WindowScreen.Named rejects, though only when --window is chosen.
                case "--screen": screen = i + 1 < args.Length ? args[++i] : ""; break;
                case "--cycles": cycles = Number(args, ++i); break;
                case "--engine-frames": engineFrames = Number(args, ++i); break;
                case "--size": sizes.Add(Size(args, ++i)); break;
                case "--runs": runs = Number(args, ++i); break;
                case "--warmup": warmup = Number(args, ++i); break;
                case "--frames": frames = Number(args, ++i); break;
                case "--seed": seed = Number(args, ++i); break;
                case "--scenario": only = i + 1 < args.Length ? args[++i] : ""; break;
                // Repeating the option keeps the first sampler.
                case "--alloc-types": HeadlessBench.Sampler ??= new AllocationSampler(); break;
                case "--help": Console.WriteLine(Usage); return 0;
                default: Console.Error.WriteLine($"unknown argument '{args[i]}'\n{Usage}"); return 2;
            }
        }
        // frames is not checked here because zero or less selects the mode's default further down.
        // A warm-up of 0 is valid and means none.
        if (runs < 1 || warmup < -1 || cycles < 1 || engineFrames < 1) { Console.Error.WriteLine(Usage); return 2; }
        if (sizes.Count == 0) { sizes.AddRange([(540, 960), (1280, 720)]); }

        // If several modes are given, start-up wins over memory, and memory over window.
        if (startup) { return StartupBench.Run(runs); }
        Console.WriteLine($"Ironclash.Bench  .NET {Environment.Version}  {Environment.ProcessorCount} cores  GC {(GCSettings.IsServerGC ? "server" : "workstation")}  seed {seed}");
        // Main is synchronous, so the finally block below waits for the asynchronous disposal
        // before the exit code is returned, even when a mode throws.
        var game = BenchGame.Open();
        try
        {
            // Frames become seconds at 60 a second: 1200 frames give 20 s, which is also the
            // default.
            if (memory) { return MemoryBench.Run(game, seed, runs, frames > 0 ? frames / 60.0 : 20); }
            return window
                ? WindowBench.Run(game, WindowScreen.Named(screen), seed, frames > 0 ? frames : 240, cycles, sizes, engineFrames)
                : RunHeadless(game, seed, runs, warmup, frames > 0 ? frames : 600, only, loaderWarmup);
        }
        finally { game.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }

    private static int RunHeadless(BenchGame game, int seed, int runs, int warmup, int frames, string? only, bool loaderWarmup)
    {
        // the process's first battle comes after the loader's second, as in a window
        int warmed = loaderWarmup ? HeadlessBench.WarmLikeTheLoader() : 0;
        var results = new List<ScenarioResult>();
        // The array in the forest arm gives the whole switch its type, since collection
        // expressions have none of their own. With no --scenario the raid runs first, so it is the
        // process's first battle.
        var scenarios = only switch
        {
            null => [BattleScenario.Raid, BattleScenario.Forest],
            "raid" => [BattleScenario.Raid],
            "forest" => new[] { BattleScenario.Forest },
            _ => throw new ArgumentException($"--scenario is raid or forest, not '{only}'"),
        };
        foreach (var scenario in scenarios)
        {
            results.Add(HeadlessBench.Run(game, scenario, seed, runs, warmup >= 0 ? warmup : scenario.WarmupFrames, frames));
        }
        Console.WriteLine();
        // The default warm-up counts are written out in this text, so a change to a scenario's
        // WarmupFrames must be repeated here.
        Console.WriteLine($"headless, fixed frame 1/60 s, {HeadlessBench.JitWarmupRuns} discarded + {runs} measured runs per scenario, {(warmup >= 0 ? warmup.ToString(CultureInfo.InvariantCulture) : "raid 1200, forest 300")} warm-up + {frames} measured frames per run");
        Console.WriteLine();
        Console.WriteLine("| scenario | µs/frame median | min..max | main-thread CPU µs/frame | bytes/frame (main thread) | bytes/frame (all threads) | gen0 GCs | tanks alive | peak working set |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in results)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Scenario.Label} | {r.MedianMicros:0.0} | {r.MinMicros:0.0}..{r.MaxMicros:0.0} | {r.MedianCpuMicros:0.0} | {r.ThreadBytesPerFrame:0.0} | {r.AllBytesPerFrame:0.0} | {r.Gen0Collections} | {r.TanksAlive} | {r.PeakWorkingSet / (1024.0 * 1024.0):0.0} MiB |"));
        }
        Console.WriteLine();
        foreach (var r in results)
        {
            if (r.BattleEnd is not null) { Console.WriteLine($"note: {r.Scenario.Label}: the battle ended inside the measured window ({r.BattleEnd})"); }
        }
        foreach (var r in results)
        {
            // Only results that carry a cold-start measurement get this report. The ratio divides
            // its mean by the steady median: 300 µs against 100 µs prints 3.0x.
            if (r.Cold is not { } c) { continue; }
            Console.WriteLine();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"cold start ({ReadyToRunNote()}, {(loaderWarmup ? $"after the loader's second: its hidden battle played {warmed} frames" : "no loader warm-up")}): {r.Scenario.Label}, the process's first {c.Seconds:0} s of battle: {c.MeanMicros:0.0} µs/frame mean ({c.MeanMicros / r.MedianMicros:0.0}x steady), worst frame {c.WorstFrameMicros:0} µs"));
            Console.WriteLine("  per 5 s: " + string.Join(" | ", c.SliceMeanMicros.Select(us => us.ToString("0.0", CultureInfo.InvariantCulture))) + " µs/frame");
        }
        Console.WriteLine("peak working set is the process's peak so far (the embedded server included), read after each scenario");
        HeadlessBench.Sampler?.Print();
        return 0;
    }

    // whether the game's code was compiled ahead of time (a ReadyToRun publish) or is all JIT work
    private static string ReadyToRunNote()
    {
        // Location is empty when an assembly was not loaded from a file; there is then no header
        // to read and the note says JIT only.
        var game = typeof(Ironclash.Battle.GameManager).Assembly;
        bool r2r = game.Location.Length > 0 && PeImage.HasNativeCode(game.Location);
        return r2r ? "game code ReadyToRun" : "game code JIT only";
    }

    /// <summary>
    /// Splits on a lower-case x, so 1280x720 gives (1280, 720), while 1280X720, 0x720 and a missing
    /// value all throw.
    /// </summary>
    private static (int W, int H) Size(string[] args, int i)
    {
        string[] parts = i < args.Length ? args[i].Split('x') : [];
        return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int h) && w > 0 && h > 0
            ? (w, h) : throw new ArgumentException("--size needs WIDTHxHEIGHT, e.g. 1280x720");
    }

    /// <summary>
    /// Expects i to be the value's index, just after its option, so that args[i - 1] names the
    /// option in the error. A leading sign is accepted, so --warmup -1 parses; spaces and digit
    /// separators are not.
    /// </summary>
    private static int Number(string[] args, int i) =>
        i < args.Length && int.TryParse(args[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n : throw new ArgumentException($"{args[i - 1]} needs a whole number");
}
