/*
 * Fills a HashingGate with one running and one waiting derivation, checks that a third is refused
 * with 503, then releases the first and checks that both finish and the gate takes work again.
 */
using Ironclash.Server.Protocol;
using Ironclash.Server.Services;

namespace Ironclash.Server.Tests.Services;

public sealed class HashingGateTests
{
    [Fact]
    public async Task Derivations_beyond_the_running_and_waiting_ones_are_refused_with_503()
    {
        var gate = new HashingGate(concurrent: 1, queued: 1);
        using var entered = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        // The delegate blocks its thread until release is set, hence LongRunning.
        var running = Task.Factory.StartNew(() => gate.RunAsync(() =>
        {
            entered.Set();
            return release.Wait(TimeSpan.FromSeconds(30));
        }), TaskCreationOptions.LongRunning).Unwrap();
        // Without this wait the second call could take the running place first.
        Assert.True(entered.Wait(TimeSpan.FromSeconds(30)));
        var waiting = gate.RunAsync(() => true);
        Assert.False(waiting.IsCompleted);
        // Both places taken: the next one is turned away at once instead of queueing.
        var refused = await Assert.ThrowsAsync<ApiRefusal>(() => gate.RunAsync(() => true));
        Assert.Equal(503, refused.Status);

        release.Set();
        Assert.True(await running);
        Assert.True(await waiting);
        Assert.True(await gate.RunAsync(() => true));
    }
}
