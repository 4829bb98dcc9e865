using System.Diagnostics;
using System.Net;

namespace Ironclash.Server.Tests.Hosting;

/// <summary>
/// The drain delay on a stop signal: /ready answers 503 at once, so a load balancer polling it takes the process
/// out, while the listener stays open for Hosting:DrainSeconds and still answers what arrives meanwhile.
/// </summary>
public sealed class DrainTests : IDisposable
{
    private const int DrainSeconds = 4;
    private readonly string _folder = Directory.CreateTempSubdirectory("ironclash-drain-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task After_a_stop_signal_ready_fails_while_requests_are_still_answered_for_the_drain_time()
    {
        using var server = await ServerProcess.StartAsync(_folder, new Dictionary<string, string?>
        {
            ["db"] = Path.Combine(_folder, "game.db"),
            ["Signing:Constant"] = ServerFixture.Constant,
            ["Signing:CoinWord"] = ServerFixture.CoinWord,
            ["Hosting:DrainSeconds"] = DrainSeconds.ToString(),
        });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/ready")).StatusCode);

        var signalled = Stopwatch.StartNew();
        server.SignalTerminate();
        var deadline = Stopwatch.StartNew();
        while ((await http.GetAsync("/ready")).StatusCode != HttpStatusCode.ServiceUnavailable)
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(DrainSeconds), "/ready did not turn 503 within the drain time");
        // Still listening: liveness and a game request are answered.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
        var register = await http.PostAsync("/api/players/", new FormUrlEncodedContent([new("method", "register"), new("deviceid", "late-device"), new("ifa", "none")]));
        Assert.Equal(HttpStatusCode.OK, register.StatusCode);

        Assert.Equal(0, await server.WaitForExitAsync());
        Assert.True(signalled.Elapsed >= TimeSpan.FromSeconds(DrainSeconds), $"the process ended {signalled.Elapsed} after the signal, before its drain time");
    }
}
