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
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display.Name;
        foreach (var a in new[] { "exec", dll, "--data-dir", dataDir, "--seed", "3" }.Concat(args)) { psi.ArgumentList.Add(a); }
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
        Assert.Fail("the game window did not appear\n" + Output);
        return "";
    }

    public void Signal(int signal) => Assert.Equal(0, Kill(_process.Id, signal));

    /// <summary>The exit code, or null when the game is still running after <paramref name="timeout"/>.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) { return null; }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited) { _process.Kill(entireProcessTree: true); _process.WaitForExit(); }
        _process.Dispose();
    }
}
