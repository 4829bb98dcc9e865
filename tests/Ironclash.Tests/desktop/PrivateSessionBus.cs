using System.Diagnostics;

namespace Ironclash.Tests.Desktop;

/// <summary>A dbus-daemon of our own (Debian package "dbus"), so tests never touch the desktop's real session bus; killed on dispose.</summary>
public sealed class PrivateSessionBus : IDisposable
{
    private readonly Process _daemon;

    public PrivateSessionBus()
    {
        var psi = new ProcessStartInfo(DaemonPath!, "--session --nofork --print-address=1")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        _daemon = Process.Start(psi) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // its stderr (an fd limit it may not raise) is drained so it never blocks
        _daemon.ErrorDataReceived += (_, _) => { };
        _daemon.BeginErrorReadLine();
        var line = _daemon.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrEmpty(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("dbus-daemon printed no address");
        }
        Address = line.Result.Trim();
    }

    public string Address { get; }

    /// <summary>The daemon on PATH, or null when the package is not installed.</summary>
    public static string? DaemonPath { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin")
        .Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, "dbus-daemon"))
        .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        try { if (!_daemon.HasExited) { _daemon.Kill(); _daemon.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
    }
}
