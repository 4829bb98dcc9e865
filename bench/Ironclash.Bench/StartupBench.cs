using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironclash.Bench;

/// <summary>
/// Wall time from process start to the first interactive home frame of a fresh install (no options but a
/// new data dir), headless and in a window, beside a bare raylib program that opens the same window and
/// draws one frame. Each run is a new process. In a window the game is stopped when its desktop host reports
/// the first home frame swapped to the screen (`scene-shown`), as the bare program reports its frame after
/// drawing it; headless runs draw nothing and stop at the end of the frame that built the home scene.
/// </summary>
public static class StartupBench
{
    public const string BareFrameArgument = "--bare-frame";
    private const string BareFrameLine = "bare-frame";
    private const string HomeLine = "scene-loaded name=home";
    private const string HomeShownLine = "scene-shown name=home";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static int Run(int runs)
    {
        string game = GameDll();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"no game build at {game}: build Ironclash.sln -c Release first");
            return 2;
        }
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string bench = typeof(StartupBench).Assembly.Location;
        var programs = new List<(string Label, Func<(ProcessStartInfo Info, string? DataDir)> Start, string Line)>
        {
            ("game, headless", () => GameStart(game, headless: true), HomeLine),
        };
        if (display)
        {
            programs.Add(("game, window", () => GameStart(game, headless: false), HomeShownLine));
            programs.Add(("bare raylib, one frame", () => (DotnetStart(bench, BareFrameArgument), null), BareFrameLine));
        }
        else { Console.WriteLine("no DISPLAY: window runs skipped (run under xvfb-run)"); }
        var rows = programs.Select(p => (p.Label, Seconds: new List<double>())).ToList();
        // the programs take turns, round after round, so a change in the machine's load moves all alike;
        // round 0 is not counted: the disk cache and the shared framework files warm up
        for (int round = 0; round <= runs; round++)
        {
            for (int i = 0; i < programs.Count; i++)
            {
                double s = Once(programs[i].Start, programs[i].Line);
                if (round > 0) { rows[i].Seconds.Add(s); }
                if (Environment.GetEnvironmentVariable("IRONCLASH_BENCH_RUNS") == "1") { Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {programs[i].Label} round {round}: {s:0.000} s")); }
            }
        }

        Console.WriteLine();
        Console.WriteLine($"start-up to the first home frame, fresh data dir, {runs} runs each (s)");
        Console.WriteLine();
        Console.WriteLine("| program | median | min..max |");
        Console.WriteLine("|---|---:|---:|");
        foreach (var (label, s) in rows)
        {
            s.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {label} | {s[s.Count / 2]:0.000} | {s[0]:0.000}..{s[^1]:0.000} |"));
        }
        if (display)
        {
            double window = rows[1].Seconds[runs / 2], bare = rows[2].Seconds[runs / 2];
            Console.WriteLine();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window / bare: {window / bare:0.00}x"));
        }
        return 0;
    }

    /// <summary>The bare program: the game's window size and flags, one cleared frame with a line of text.</summary>
    public static int BareFrame()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        InitWindow(540, 960, "bare raylib");
        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(30, 36, 48, 255));
        DrawText("bare", 20, 20, 40, Raylib_cs.Color.White);
        EndDrawing();
        Console.WriteLine(BareFrameLine);
        Console.Out.Flush();
        CloseWindow();
        return 0;
    }

    private static string GameDll() =>
        Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Ironclash.Desktop", "bin", "Release", "net10.0", "Ironclash.Desktop.dll"));

    private static (ProcessStartInfo Info, string? DataDir) GameStart(string dll, bool headless)
    {
        string dataDir = Directory.CreateTempSubdirectory("ironclash-startup").FullName;
        var info = DotnetStart(dll, "--data-dir", dataDir);
        if (headless) { info.ArgumentList.Add("--headless"); }
        return (info, dataDir);
    }

    private static ProcessStartInfo DotnetStart(string dll, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (string a in args) { info.ArgumentList.Add(a); }
        return info;
    }

    private static double Once(Func<(ProcessStartInfo Info, string? DataDir)> start, string line)
    {
        var (info, dataDir) = start();
        double s = TimeToLine(info, line);
        if (dataDir is not null) { try { Directory.Delete(dataDir, true); } catch (IOException) { } }
        return s;
    }

    private static double TimeToLine(ProcessStartInfo info, string line)
    {
        var t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + info.FileName);
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double found = -1;
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            string? l = p.StandardOutput.ReadLine();
            if (l is null) { break; }
            if (l.StartsWith(line, StringComparison.Ordinal)) { found = Stopwatch.GetElapsedTime(t0).TotalSeconds; break; }
        }
        // the process is ours, started above: stop it by its own handle
        if (!p.HasExited) { p.Kill(entireProcessTree: true); }
        p.WaitForExit();
        if (found < 0) { throw new InvalidOperationException($"'{line}' never came from {string.Join(' ', info.ArgumentList)}"); }
        return found;
    }
}
