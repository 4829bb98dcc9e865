using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ironclash.Tests.Desktop;

/// <summary>The built game in a real window on a test display, with its embedded server, as a player starts it.</summary>
public sealed class WindowedGame : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];

    public WindowedGame(VirtualDisplay display, string dataDir, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Ironclash.Desktop.dll");
        Assert.True(File.Exists(dll), $"game not built at {dll}");
        // a shell that starts the test run in the background (as a CI job may) leaves SIGINT ignored, and
        // the runtime keeps an inherited ignore, so the game would never hear it: env resets both signals
        // to their default as a terminal would have them, then execs the game in the same process
        var psi = new ProcessStartInfo(WindowTools.FindOnPath("env") ?? "env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display.Name;
        foreach (var a in new[] { "--default-signal=INT,TERM", "dotnet", "exec", dll, "--data-dir", dataDir, "--seed", "3" }.Concat(args)) { psi.ArgumentList.Add(a); }
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        Display = display;
    }

    public VirtualDisplay Display { get; }
    public int Id => _process.Id;

    public string Output { get { lock (_lines) { return string.Join('\n', _lines); } } }

    private void Add(string? line)
    {
        if (line is null) { return; }
        lock (_lines) { _lines.Add(line); }
    }

    /// <summary>Waits until a line of the game's output contains <paramref name="text"/>; false when it exits or the time runs out first.</summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < timeout)
        {
            lock (_lines) { if (_lines.Any(l => l.Contains(text, StringComparison.Ordinal))) { return true; } }
            if (_process.HasExited) { return false; }
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>How many lines of the game's output so far contain <paramref name="text"/>.</summary>
    public int CountLines(string text) { lock (_lines) { return _lines.Count(l => l.Contains(text, StringComparison.Ordinal)); } }

    /// <summary>Waits until <paramref name="count"/> lines contain <paramref name="text"/>; false when it exits or the time runs out first.</summary>
    public bool WaitForLines(string text, int count, TimeSpan timeout)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < timeout)
        {
            if (CountLines(text) >= count) { return true; }
            if (_process.HasExited) { return false; }
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>The game window's X id, once it is mapped.</summary>
    public string Window(TimeSpan timeout)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < timeout && !_process.HasExited)
        {
            var psi = new ProcessStartInfo(WindowTools.FindOnPath("xdotool") ?? "xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["DISPLAY"] = Display.Name;
            foreach (var a in new[] { "search", "--onlyvisible", "--name", "^Ironclash$" }) { psi.ArgumentList.Add(a); }
            using var p = Process.Start(psi)!;
            string id = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            if (p.ExitCode == 0 && id.Length > 0) { return id.Split('\n')[0]; }
            Thread.Sleep(100);
        }
        Assert.Fail($"the game window did not appear ({Display.State()})\n{Output}");
        return "";
    }

    public void Signal(int signal) => Assert.Equal(0, Kill(_process.Id, signal));

    /// <summary>The processor time the game has used so far, all its threads, from /proc (while it runs).</summary>
    public TimeSpan ProcessorTime()
    {
        // the fields after the command's closing parenthesis; utime and stime are the 12th and 13th of them
        string stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        string[] f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(f[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(f[12], System.Globalization.CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(ticks / (double)SysConf(ClockTicks));
    }

    /// <summary>
    /// The processor time of this process's children that have ended and been waited for; the runtime
    /// waits for each child as it exits, so after <see cref="WaitForExit"/> the game's whole time is in it.
    /// </summary>
    public static TimeSpan EndedChildrenProcessorTime()
    {
        Assert.Equal(0, GetRusage(RusageChildren, out var u));
        return TimeSpan.FromTicks((u.UserSeconds + u.SystemSeconds) * TimeSpan.TicksPerSecond + (u.UserMicros + u.SystemMicros) * TimeSpan.TicksPerMicrosecond);
    }

    /// <summary>The exit code, or null when the game is still running after <paramref name="timeout"/>.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) { return null; }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    private const int ClockTicks = 2; // _SC_CLK_TCK
    private const int RusageChildren = -1;

    [DllImport("libc", EntryPoint = "sysconf")]
    private static extern long SysConf(int name);

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRusage(int who, out Rusage usage);

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs
    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw;
    }

    public void Dispose()
    {
        if (!_process.HasExited) { _process.Kill(entireProcessTree: true); _process.WaitForExit(); }
        _process.Dispose();
    }
}
