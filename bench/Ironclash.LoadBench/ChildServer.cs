/*
 * Starts the server's DLL with dotnet, tells when it answers and kills it on disposal. Start picks
 * a port and returns as soon as the process is launched, so a caller must await WaitUpAsync before
 * using BaseAddress. The instance owns the process, and Dispose has to run for the child to end
 * with the benchmark.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Ironclash.LoadBench;

/// <summary>The standalone server as a child process on a free loopback port, its settings passed through the environment.</summary>
public sealed class ChildServer : IDisposable
{
    private readonly Process _process;

    private ChildServer(Process process, int port)
    {
        _process = process;
        BaseAddress = new Uri($"http://127.0.0.1:{port}");
    }

    public Uri BaseAddress { get; }

    /// <summary>
    /// Each setting becomes an environment variable with the prefix IRONCLASH_ and "__" for ":", so
    /// "Storage:Provider" is passed as IRONCLASH_Storage__Provider.
    /// </summary>
    public static ChildServer Start(string folder, IReadOnlyDictionary<string, string> settings)
    {
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ironclash.Server.dll"));
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add($"http://127.0.0.1:{port}");
        // The connection string goes through the environment, as a deployment passes secrets, not the command line.
        foreach (var (key, value) in settings)
            start.Environment["IRONCLASH_" + key.Replace(":", "__", StringComparison.Ordinal)] = value;
        // The request log of every request would cost the server more than the request; warnings stay.
        start.Environment["IRONCLASH_Logging__LogLevel__Default"] = "Warning";
        var process = Process.Start(start)!;
        // Standard output is read and dropped: a redirected pipe that nobody drains fills up and
        // blocks the child at its next write.
        process.OutputDataReceived += (_, _) => { };
        // A null Data marks the end of the stream, not a line.
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new ChildServer(process, port);
    }

    public async Task WaitUpAsync()
    {
        using var http = new HttpClient { BaseAddress = BaseAddress };
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            // Checked before each try, so a server that dies at start is reported at once with its
            // exit code instead of after 60 s.
            if (_process.HasExited)
                throw new InvalidOperationException($"the server exited at start ({_process.ExitCode})");
            try
            {
                // A refused connection throws HttpRequestException and a non-success status falls
                // through; both lead to another try 50 ms later.
                using var response = await http.GetAsync("/ready");
                if (response.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(50);
        }
        throw new TimeoutException($"the server at {BaseAddress} did not come up");
    }

    public void Dispose()
    {
        // Kill ends the child at once, without an orderly shutdown.
        if (!_process.HasExited)
            _process.Kill();
        _process.Dispose();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener closes on return, which frees
        // that port for the child.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
