using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironclash.Bench;

/// <summary>
/// Peak resident memory of the game playing the raid in a window (the real game process: `Ironclash.Desktop --scene
/// desert_0 --mode raid --window 540x960 --seconds N` on a fresh data dir, the embedded server included) against a
/// bare raylib process that opens the same window (size, flags, 60 frames a second) and draws for as long the
/// primitives the game's renderer issued in a frame of that raid, copied here first (<see cref="BareScene"/>, saved
/// to a file the bare process reads). The two take turns, one process at a time, round after round; each one's
/// `VmHWM` is read from /proc while it runs, with its threads and the resident split (anonymous, file, shared) at
/// its peak.
/// </summary>
public static class MemoryBench
{
    public const string BareLoopArgument = "--bare-loop";
    private const int Width = 540, Height = 960;

    public static int Run(BenchGame game, int seed, int runs, double seconds)
    {
        string dll = GameDll();
        if (!File.Exists(dll)) { Console.Error.WriteLine($"no game build at {dll}"); return 2; }
        string scenePath = Path.Combine(Path.GetTempPath(), $"ironclash-bare-scene-{Environment.ProcessId}.txt");
        string counts;
        using (var display = DisplayHold.Open())
        {
            var engine = game.CreateEngine(seed, window: false);
            var screen = WindowScreen.Named("raid");
            screen.Prepare(game, engine, seed);
            var stats = new AveragedStats();
            int frame = 0;
            DesktopHost.Run(engine, new HostSettings { MaxFrames = 60, TargetFps = 60, FixedFrames = true, Width = Width, Height = Height, Title = "Ironclash bench" }, e =>
            {
                if (frame++ > 10) { stats.Add(e.Service<RenderStats>()); }
            });
            var bare = new BareScene(engine, stats);
            bare.Save(scenePath);
            counts = $"renderer per frame: {stats}; bare loop per frame: {bare.PrimitiveCount} raylib calls of the same kinds and counts";
            screen.Leave(engine);
        }
        string bench = typeof(MemoryBench).Assembly.Location;
        var rows = new Dictionary<string, List<Peak>> { ["game"] = [], ["bare"] = [] };
        try
        {
            for (int r = 0; r <= runs; r++)
            {
                foreach (string side in r % 2 == 0 ? new[] { "game", "bare" } : ["bare", "game"])
                {
                    string dataDir = Directory.CreateTempSubdirectory("ironclash-memory").FullName;
                    var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                    if (side == "game")
                    {
                        foreach (string a in new[] { dll, "--data-dir", dataDir, "--scene", "desert_0", "--mode", "raid", "--window", $"{Width}x{Height}", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture) }) { info.ArgumentList.Add(a); }
                    }
                    else
                    {
                        foreach (string a in new[] { bench, BareLoopArgument, scenePath, seconds.ToString(CultureInfo.InvariantCulture) }) { info.ArgumentList.Add(a); }
                    }
                    var peak = Watch(info);
                    try { Directory.Delete(dataDir, true); } catch (IOException) { }
                    // round 0 warms the disk cache and is not counted
                    if (r > 0) { rows[side].Add(peak); }
                    if (Environment.GetEnvironmentVariable("IRONCLASH_BENCH_RUNS") == "1") { Console.WriteLine($"  round {r} {side}: {peak}"); }
                }
            }
        }
        finally { File.Delete(scenePath); }

        Console.WriteLine();
        Console.WriteLine($"peak resident memory (VmHWM), the raid in a {Width}x{Height} window for {seconds:0} s, {runs} rounds, game and bare processes taking turns");
        Console.WriteLine(counts);
        Console.WriteLine();
        Console.WriteLine("| process | peak RSS MiB (median) | min..max | threads at peak | anonymous | file-backed | shared |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var (side, peaks) in rows)
        {
            var p = peaks.OrderBy(x => x.Hwm).ToList();
            var mid = p[p.Count / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {side} | {mid.Hwm:0.0} | {p[0].Hwm:0.0}..{p[^1].Hwm:0.0} | {mid.Threads} | {mid.Anon:0.0} | {mid.File:0.0} | {mid.Shmem:0.0} |"));
        }
        // per round: the game against the bare process of the same round
        var ratios = rows["game"].Zip(rows["bare"], (g, b) => g.Hwm / b.Hwm).Order().ToArray();
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game / bare peak RSS: {ratios[ratios.Length / 2]:0.00} ({ratios[0]:0.00}..{ratios[^1]:0.00})"));
        return 0;
    }

    /// <summary>The bare process: the game's window size and flags, 60 frames a second of the saved frame copy, for <paramref name="seconds"/>.</summary>
    public static int BareLoop(string scenePath, double seconds)
    {
        var scene = BareScene.Load(scenePath);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        InitWindow(Width, Height, "bare raylib");
        SetTargetFPS(60);
        var img = GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        var dot = LoadTextureFromImage(img);
        UnloadImage(img);
        var material = LoadMaterialDefault();
        var clock = Stopwatch.StartNew();
        while (!WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            BeginDrawing();
            scene.Draw(dot, null, material);
            EndDrawing();
        }
        UnloadTexture(dot);
        CloseWindow();
        return 0;
    }

    private readonly record struct Peak(double Hwm, int Threads, double Anon, double File, double Shmem)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"peak {Hwm:0.0} MiB, {Threads} threads, anon {Anon:0.0} file {File:0.0} shared {Shmem:0.0}");
    }

    private static Peak Watch(ProcessStartInfo info)
    {
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + info.FileName);
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var peak = new Peak(0, 0, 0, 0, 0);
        while (!p.HasExited)
        {
            try
            {
                var status = File.ReadAllLines($"/proc/{p.Id}/status").Select(l => l.Split(':', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1].Trim());
                double Mib(string key) => status.TryGetValue(key, out var v) ? long.Parse(v.Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0 : 0;
                double rss = Mib("VmRSS");
                if (Mib("VmHWM") > peak.Hwm) { peak = peak with { Hwm = Mib("VmHWM") }; }
                // the split and threads at the highest resident sample
                if (rss >= peak.Anon + peak.File + peak.Shmem)
                {
                    peak = peak with { Threads = int.Parse(status["Threads"], CultureInfo.InvariantCulture), Anon = Mib("RssAnon"), File = Mib("RssFile"), Shmem = Mib("RssShmem") };
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or KeyNotFoundException or FormatException) { }
            Thread.Sleep(50);
        }
        return peak;
    }

    // IRONCLASH_BENCH_GAME names another build's Ironclash.Desktop.dll (a checkout before a change)
    private static string GameDll() => Environment.GetEnvironmentVariable("IRONCLASH_BENCH_GAME") is { Length: > 0 } other ? Path.GetFullPath(other) :
        Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Ironclash.Desktop", "bin", "Release", "net10.0", "Ironclash.Desktop.dll"));
}
