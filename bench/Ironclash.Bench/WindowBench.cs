/*
 * Times the raid battle in a real window against a bare raylib loop and prints medians, 90th
 * percentiles and ratios. Run first plays the engine into the battle with no window, then calls
 * RunGame, RunBare twice and RunGame again, one after the other. The same engine carries on
 * through both RunGame calls, which append to one shared list of times and one set of draw counts.
 * The bare scene is built from the engine and those counts, so the first RunGame has to come
 * before it.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironclash.Bench;

/// <summary>
/// The raid in a real window through the game's desktop host and renderer, uncapped, beside a bare
/// raylib loop in a window of the same size and flags drawing the same number of primitives.
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// Frames at the start of each loop that are drawn but not timed.
    /// </summary>
    private const int SettleFrames = 60;

    public static int Run(BenchGame game, int seed, int warmupFrames, int frames)
    {
        // Held until Run returns, so it outlasts each loop below.
        using var display = DisplayHold.Open();
        var engine = game.CreateEngine(seed, window: false);
        BenchGame.StartBattle(engine, BattleScenario.Raid, seed);
        // into steady play first: uncapped window frames are short and would take long to pass the start delay
        for (int i = 0; i < warmupFrames; i++) { engine.Frame(HeadlessBench.FrameTime); }

        // Each game half gets half the frames, plus one that only sets the starting timestamp.
        // With frames = 1000 the limit is 561: callbacks 0 to 60 record nothing and 61 to 560 give
        // 500 intervals. An odd count loses one to the integer division.
        var settings = new HostSettings { MaxFrames = SettleFrames + frames / 2 + 1, TargetFps = 0, Title = "Ironclash bench" };
        var gameTimes = new List<double>(frames);
        var counts = new AveragedStats();
        // game, bare, bare, game: the two halves of the game's frames bracket the bare loops so drift
        // of the machine during the run does not favour either side
        RunGame(engine, settings, gameTimes, counts);
        // Nothing is added to counts before the first RunGame, so building the scene earlier would
        // hand it no figures to match.
        var bare = new BareScene(engine, counts);
        var bareTimes = RunBare(bare, settings, frames, meshes: false);
        var meshTimes = RunBare(bare, settings, frames, meshes: true);
        RunGame(engine, settings, gameTimes, counts);

        // Both game halves are pooled into one median.
        double gameMedian = Median(gameTimes), bareMedian = Median(bareTimes), meshMedian = Median(meshTimes);
        Console.WriteLine();
        Console.WriteLine($"window {settings.Width}x{settings.Height}, uncapped, {(settings.Antialias ? "4x MSAA" : "no MSAA")}, {frames} measured frames each after {SettleFrames} settling frames");
        Console.WriteLine($"renderer drew per frame: {counts}");
        Console.WriteLine($"bare loop draws per frame: {bare.PrimitiveCount} raylib calls of the same kinds and counts");
        Console.WriteLine();
        Console.WriteLine("| loop | median frame | p90 frame |");
        Console.WriteLine("|---|---:|---:|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| game (DesktopHost + RaylibRenderer, raid) | {gameMedian:0} µs | {Percentile(gameTimes, 0.9):0} µs |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| bare raylib, same primitives (DrawCube/DrawCylinder/DrawSphereEx/DrawPlane, text, shapes) | {bareMedian:0} µs | {Percentile(bareTimes, 0.9):0} µs |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| bare raylib, same primitives as uploaded unit meshes (DrawMesh, default shader) | {meshMedian:0} µs | {Percentile(meshTimes, 0.9):0} µs |"));
        Console.WriteLine();
        // Above 1 the game is slower: 250 µs against 200 µs prints 1.25.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render ratio (game / bare shape calls): {gameMedian / bareMedian:0.00}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render ratio (game / bare unit meshes): {gameMedian / meshMedian:0.00}"));
        return 0;
    }

    /// <summary>
    /// Appends to the caller's collections, so two calls add up. The frame counter and timestamp
    /// start afresh, so each call settles again.
    /// </summary>
    private static void RunGame(Engine engine, HostSettings settings, List<double> times, AveragedStats counts)
    {
        long last = 0;
        int frame = 0;
        DesktopHost.Run(engine, settings, e =>
        {
            long now = Stopwatch.GetTimestamp();
            // Frame 60 only leaves its timestamp behind; frame 61 records the first interval. An
            // interval taken at frame 0 would be measured from zero, not from a frame.
            if (frame > SettleFrames)
            {
                times.Add(Stopwatch.GetElapsedTime(last, now).TotalMicroseconds);
                counts.Add(e.Service<RenderStats>());
            }
            last = now;
            frame++;
        });
    }

    /// <summary>
    /// Returns exactly the requested number of intervals, since indexes 61 to 60 + frames are
    /// recorded. Without meshes, Draw receives null for the units.
    /// </summary>
    private static List<double> RunBare(BareScene scene, HostSettings settings, int frames, bool meshes)
    {
        // raylib reads these flags when it creates the window, so they must be set before
        // InitWindow.
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Antialias) { flags |= ConfigFlags.Msaa4xHint; }
        SetConfigFlags(flags);
        InitWindow(settings.Width, settings.Height, "bare raylib");
        SetTargetFPS(0);
        // Uploading a texture needs the graphics context, so this follows InitWindow. The image in
        // main memory can go once uploaded.
        var img = GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        var dot = LoadTextureFromImage(img);
        UnloadImage(img);
        Mesh[]? units = meshes
            ? [GenMeshCube(1f, 1f, 1f), GenMeshCylinder(0.5f, 1f, 20), GenMeshCone(0.5f, 1f, 20), GenMeshSphere(0.5f, 12, 16), GenMeshCylinder(0.5f, 0.02f, 28), GenMeshPlane(1f, 1f, 1, 1)]
            : null;
        var material = LoadMaterialDefault();
        var times = new List<double>(frames);
        try
        {
            long last = 0;
            for (int f = 0; f <= SettleFrames + frames; f++)
            {
                long now = Stopwatch.GetTimestamp();
                // The interval runs from one loop top to the next, so it takes in EndDrawing and
                // its buffer swap.
                if (f > SettleFrames) { times.Add(Stopwatch.GetElapsedTime(last, now).TotalMicroseconds); }
                last = now;
                BeginDrawing();
                scene.Draw(dot, units, material);
                EndDrawing();
            }
        }
        finally
        {
            // GPU resources are released while the context still exists; CloseWindow destroys it.
            UnloadTexture(dot);
            if (units is not null) { foreach (var m in units) { UnloadMesh(m); } }
            CloseWindow();
        }
        return times;
    }

    private static double Median(List<double> values) => HeadlessBench.Median([.. values.Order()]);

    /// <summary>
    /// Takes the value at index p * count: for 0.9 of 1000 values that is index 900. The Min keeps
    /// p = 1 in range, and the list must not be empty.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
