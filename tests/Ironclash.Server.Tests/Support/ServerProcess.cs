/*
 * Runs the server assembly that lies beside the tests through the dotnet host, as a process of its
 * own. StartAsync picks a port, passes it and the settings as arguments, keeps both output pipes
 * drained and polls /health, so a caller only receives a server that has already answered. The
 * caller then ends it by kill, by signal or through Dispose; the methods that return an exit code
 * wait for the process first.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Ironclash.Server.Tests.Support;

/// <summary>The standalone server as a child process on a free loopback port, with its settings on the command line.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, int port)
    {
        _process = process;
        BaseAddress = new Uri($"http://127.0.0.1:{port}");
    }

    public Uri BaseAddress { get; }

    public bool HasExited => _process.HasExited;

    public static async Task<ServerProcess> StartAsync(string workingDirectory, IReadOnlyDictionary<string, string?> settings)
    {
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ironclash.Server.dll"));
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add($"http://127.0.0.1:{port}");
        foreach (var (key, value) in settings)
            start.ArgumentList.Add($"--{key}={value}");
        var process = Process.Start(start)!;
        // Empty handlers are enough: the reads begun below keep emptying both pipes, which could
        // otherwise fill up and block the child in a write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ServerProcess(process, port);
        try
        {
            await server.WaitUntilUpAsync();
        }
        catch
        {
            // The caller gets no instance when the wait fails, so the child has to be ended here
            // or it would outlive the test.
            server.Dispose();
            throw;
        }
        return server;
    }

    private async Task WaitUntilUpAsync()
    {
        using var http = new HttpClient { BaseAddress = BaseAddress };
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Asked in each round, so a server that crashes at start fails the test at once and
            // not after 30 seconds.
            Assert.False(_process.HasExited, "the server exited at start");
            try
            {
                // A refused connection or a status outside 2xx counts as not ready yet, and the
                // question is repeated 50 ms later.
                using var response = await http.GetAsync("/health");
                if (response.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(50);
        }
        Assert.Fail("the server did not come up");
    }

    /// <summary>SIGKILL: no shutdown, no flush.</summary>
    public async Task KillAsync()
    {
        _process.Kill();
        await _process.WaitForExitAsync();
    }

    /// <summary>SIGTERM, as a service manager or container runtime stops a process; returns the exit code.</summary>
    public async Task<int> TerminateAsync()
    {
        Assert.Equal(0, Kill(_process.Id, 15));
        await _process.WaitForExitAsync();
        return _process.ExitCode;
    }

    /// <summary>SIGTERM without waiting for the process to end.</summary>
    public void SignalTerminate() => Assert.Equal(0, Kill(_process.Id, 15));

    public async Task<int> WaitForExitAsync()
    {
        await _process.WaitForExitAsync();
        return _process.ExitCode;
    }

    /// <summary>
    /// The C library's kill returns 0 when the signal was sent and -1 on failure, hence the
    /// callers' check for 0.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        // Disposing a Process only releases its handle, so a child that still runs is killed
        // first.
        if (!_process.HasExited)
            _process.Kill();
        _process.Dispose();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free one; the listener closes on return so that the
        // child can bind the same number.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
