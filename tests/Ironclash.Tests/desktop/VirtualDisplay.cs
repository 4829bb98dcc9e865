using System.Diagnostics;

namespace Ironclash.Tests.Desktop;

/// <summary>
/// An X display for window tests: a private Xvfb when one is installed (so clicks never land on a
/// real desktop), else the DISPLAY already there. Fails the test when there is neither.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;
    private readonly Task<string>? _serverErrors;

    private VirtualDisplay(string name, Process? server, Task<string>? serverErrors)
    {
        Name = name;
        _server = server;
        _serverErrors = serverErrors;
    }

    /// <summary>The display's name, as DISPLAY takes it (":12").</summary>
    public string Name { get; }

    public static VirtualDisplay Open()
    {
        string? xvfb = WindowTools.FindOnPath("Xvfb");
        if (xvfb is null)
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display)) { Assert.Fail("no display: neither Xvfb nor DISPLAY is available (install xvfb, see test.sh)"); }
            return new VirtualDisplay(display!, null, null);
        }
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd: the server picks a free display (binding its socket is what claims it, so two test
        // runs never share one) and writes its number on our pipe once it is ready
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) { psi.ArgumentList.Add(a); }
        var server = Process.Start(psi)!;
        var errors = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        // only bounds a hang: a loaded machine can take seconds to start it
        if (!line.Wait(TimeSpan.FromSeconds(60)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(server);
            Assert.Fail("Xvfb did not report a display within 60 s");
        }
        return new VirtualDisplay(":" + line.Result!.Trim(), server, errors);
    }

    /// <summary>How the display's server is, for a test that finds the display gone.</summary>
    public string State()
    {
        if (_server is null) { return $"display {Name} is the session's own"; }
        if (!_server.HasExited) { return $"Xvfb {Name} (pid {_server.Id}) is running"; }
        string errors = _serverErrors is { IsCompleted: true } e ? e.Result : "";
        return $"Xvfb {Name} exited with {_server.ExitCode}: {errors}";
    }

    /// <summary>Ends the server with SIGTERM, so that it removes its socket file; SIGKILL only if it hangs.</summary>
    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                _ = Kill(server.Id, SigTerm);
                if (!server.WaitForExit(TimeSpan.FromSeconds(10))) { server.Kill(); server.WaitForExit(5000); }
            }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    /// <summary>Runs xdotool on this display and returns what it printed; fails the test when it fails.</summary>
    public string XdoTool(params string[] args)
    {
        string tool = WindowTools.FindOnPath("xdotool") ?? throw new InvalidOperationException("xdotool is not installed (see test.sh)");
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Name;
        foreach (var a in args) { psi.ArgumentList.Add(a); }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish within 20 s");
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {errors.Result}");
        return output.Result;
    }

    public void Dispose()
    {
        if (_server is not null) { Stop(_server); }
    }
}
