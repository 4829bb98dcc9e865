using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironclash.Bench;

/// <summary>
/// A screen in a real window through the game's desktop host and renderer, uncapped, beside bare raylib
/// loops in a window of the same size and flags drawing the same number of primitives. Every frame feeds
/// the engine 1/60 s, so the battle is the same at any frame rate; the loops take turns in several short
/// cycles, each cycle bringing the screen back to the same moment, so the two sides draw the same
/// stretch of the battle and the machine's drift moves both alike.
/// </summary>
public static class WindowBench
{
    private const int SettleFrames = 30;
    public const int DefaultEngineFrames = 120;

    /// <param name="engineFrames">Headless frames of the engine alone at the start of each cycle.</param>
    public static int Run(BenchGame game, WindowScreen screen, int seed, int frames, int cycles, IReadOnlyList<(int W, int H)> sizes, int engineFrames = DefaultEngineFrames)
    {
        using var display = DisplayHold.Open();
        var engine = game.CreateEngine(seed, window: false);
        var results = new List<SizeResult>();
        foreach (var (w, h) in sizes)
        {
            var settings = new HostSettings
            {
                MaxFrames = SettleFrames + frames + 1, TargetFps = 0, FixedFrames = true, Width = w, Height = h, Title = "Ironclash bench",
            };
            var result = new SizeResult(w, h, settings.Antialias, engineFrames);
            for (int c = 0; c < cycles; c++)
            {
                // the same moment of the same battle at every cycle, so the game's frames of each cycle are the same work
                screen.Prepare(game, engine, seed);
                // the engine's own frame, nothing drawn: what the screen costs before any pixel
                var ui = engine.Service<UiSystem>();
                int layouts = ui.FullLayouts;
                long h0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < engineFrames; i++) { engine.Frame(HeadlessBench.FrameTime); }
                result.Headless.Add(Stopwatch.GetElapsedTime(h0).TotalMicroseconds / engineFrames);
                result.Layouts = ui.FullLayouts - layouts;
                var counts = new AveragedStats();
                Loop shapes, meshes;
                // the bare loops copy what the game drew in this cycle, so the game runs first in each;
                // the bare pair swaps its order from cycle to cycle
                var gameLoop = RunGame(engine, settings, counts);
                var bare = new BareScene(engine, counts);
                if (c % 2 == 0)
                {
                    shapes = RunBare(bare, settings, frames, meshes: false);
                    meshes = RunBare(bare, settings, frames, meshes: true);
                }
                else
                {
                    meshes = RunBare(bare, settings, frames, meshes: true);
                    shapes = RunBare(bare, settings, frames, meshes: false);
                }
                result.Add(gameLoop, shapes, meshes, counts, bare.PrimitiveCount);
                if (Environment.GetEnvironmentVariable("IRONCLASH_BENCH_RUNS") is not null)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {w}x{h} cycle {c + 1}: game {gameLoop.WallMedian:0} µs wall {gameLoop.CpuPerFrame:0} µs cpu, shapes {shapes.WallMedian:0}/{shapes.CpuPerFrame:0}, meshes {meshes.WallMedian:0}/{meshes.CpuPerFrame:0}"));
                }
            }
            results.Add(result);
        }
        screen.Leave(engine);

        Console.WriteLine();
        Console.WriteLine($"window, {screen.Label}, uncapped, fixed 1/60 s frames, {cycles} cycles of game / bare loops, {frames} measured frames each after {SettleFrames} settling frames");
        foreach (var r in results) { r.Print(); }
        return 0;
    }

    /// <summary>One loop's frames: the wall time of each and the process's CPU time over all of them.</summary>
    private sealed record Loop(List<double> Wall, double CpuMicros)
    {
        public double WallMedian => Median(Wall);
        public double CpuPerFrame => CpuMicros / Wall.Count;
    }

    private sealed class SizeResult(int width, int height, bool msaa, int engineFrames)
    {
        private readonly List<(Loop Game, Loop Shapes, Loop Meshes)> _cycles = [];
        private string _counts = "";
        private int _primitives;

        /// <summary>Full UI layouts in the last cycle's headless frames.</summary>
        public int Layouts { get; set; }

        /// <summary>Per cycle: µs per headless frame of the screen (the engine's frame alone).</summary>
        public List<double> Headless { get; } = [];

        public void Add(Loop game, Loop shapes, Loop meshes, AveragedStats counts, int primitives)
        {
            _cycles.Add((game, shapes, meshes));
            _counts = counts.ToString();
            _primitives = primitives;
        }

        public void Print()
        {
            Console.WriteLine();
            Console.WriteLine($"{width}x{height}, {(msaa ? "4x MSAA" : "no MSAA")} on both sides");
            Console.WriteLine($"renderer drew per frame (last cycle): {_counts}");
            Console.WriteLine($"bare loops draw per frame: {_primitives} raylib calls of the same kinds and counts");
            var headless = Headless.Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the engine's frame alone (headless, {engineFrames} frames a cycle): {HeadlessBench.Median(headless):0.0} µs ({headless[0]:0.0}..{headless[^1]:0.0}), UI laid out anew in {Layouts} of them"));
            Console.WriteLine();
            Console.WriteLine("| loop | wall µs/frame (median of cycles) | min..max | process CPU µs/frame (median) | min..max |");
            Console.WriteLine("|---|---:|---:|---:|---:|");
            Row("game (DesktopHost + RaylibRenderer, simulation included)", c => c.Game);
            Row("bare raylib shape calls, same counts", c => c.Shapes);
            Row("bare raylib DrawMesh unit meshes, same counts", c => c.Meshes);
            Console.WriteLine();
            Ratio("game / bare shape calls", c => c.Shapes);
            Ratio("game / bare unit meshes", c => c.Meshes);
        }

        private void Row(string label, Func<(Loop Game, Loop Shapes, Loop Meshes), Loop> pick)
        {
            var wall = _cycles.Select(c => pick(c).WallMedian).Order().ToArray();
            var cpu = _cycles.Select(c => pick(c).CpuPerFrame).Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {label} | {HeadlessBench.Median(wall):0} | {wall[0]:0}..{wall[^1]:0} | {HeadlessBench.Median(cpu):0} | {cpu[0]:0}..{cpu[^1]:0} |"));
        }

        // per cycle, the game against the bare loop of the same cycle: the median and the spread of those ratios
        private void Ratio(string label, Func<(Loop Game, Loop Shapes, Loop Meshes), Loop> pick)
        {
            var wall = _cycles.Select(c => c.Game.WallMedian / pick(c).WallMedian).Order().ToArray();
            var cpu = _cycles.Select(c => c.Game.CpuPerFrame / pick(c).CpuPerFrame).Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label}: wall {HeadlessBench.Median(wall):0.00} ({wall[0]:0.00}..{wall[^1]:0.00}), process CPU {HeadlessBench.Median(cpu):0.00} ({cpu[0]:0.00}..{cpu[^1]:0.00})"));
        }
    }

    private static Loop RunGame(Engine engine, HostSettings settings, AveragedStats counts)
    {
        var times = new List<double>(settings.MaxFrames ?? 0);
        long last = 0;
        double cpu0 = 0, cpu1 = 0;
        int frame = 0;
        DesktopHost.Run(engine, settings, e =>
        {
            long now = Stopwatch.GetTimestamp();
            if (frame == SettleFrames) { cpu0 = ProcessCpuMicros(); }
            if (frame > SettleFrames)
            {
                times.Add(Stopwatch.GetElapsedTime(last, now).TotalMicroseconds);
                counts.Add(e.Service<RenderStats>());
                cpu1 = ProcessCpuMicros();
            }
            last = now;
            frame++;
        });
        return new Loop(times, cpu1 - cpu0);
    }

    private static Loop RunBare(BareScene scene, HostSettings settings, int frames, bool meshes)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Antialias) { flags |= ConfigFlags.Msaa4xHint; }
        SetConfigFlags(flags);
        InitWindow(settings.Width, settings.Height, "bare raylib");
        SetTargetFPS(0);
        var img = GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        var dot = LoadTextureFromImage(img);
        UnloadImage(img);
        Mesh[]? units = meshes
            ? [GenMeshCube(1f, 1f, 1f), GenMeshCylinder(0.5f, 1f, 20), GenMeshCone(0.5f, 1f, 20), GenMeshSphere(0.5f, 12, 16), GenMeshCylinder(0.5f, 0.02f, 28), GenMeshPlane(1f, 1f, 1, 1)]
            : null;
        var material = LoadMaterialDefault();
        var times = new List<double>(frames);
        double cpu0 = 0, cpu1 = 0;
        try
        {
            long last = 0;
            for (int f = 0; f <= SettleFrames + frames; f++)
            {
                long now = Stopwatch.GetTimestamp();
                if (f == SettleFrames) { cpu0 = ProcessCpuMicros(); }
                if (f > SettleFrames) { times.Add(Stopwatch.GetElapsedTime(last, now).TotalMicroseconds); cpu1 = ProcessCpuMicros(); }
                last = now;
                BeginDrawing();
                scene.Draw(dot, units, material);
                EndDrawing();
            }
        }
        finally
        {
            UnloadTexture(dot);
            if (units is not null) { foreach (var m in units) { UnloadMesh(m); } }
            CloseWindow();
        }
        return new Loop(times, cpu1 - cpu0);
    }

    // all threads of the process: llvmpipe rasterises on its own threads, which the main thread's clock leaves out
    private static double ProcessCpuMicros()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime.TotalMicroseconds;
    }

    private static double Median(List<double> values) => HeadlessBench.Median([.. values.Order()]);
}
