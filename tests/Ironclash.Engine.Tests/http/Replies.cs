using System.Diagnostics;

namespace Ironclash.Tests.Platform.Http;

/// <summary>
/// Frame loops of tests against a server that answers: before a frame, every request out has its reply,
/// so game time cannot run past a reply that a loaded machine is slow to deliver.
/// </summary>
public static class Replies
{
    // only bounds a hang: a loopback reply takes milliseconds on an idle machine
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(30);

    public static void AwaitArrival(HttpService http)
    {
        var clock = Stopwatch.StartNew();
        while (http.Arrived < http.InFlight)
        {
            if (clock.Elapsed > Hang) { Assert.Fail($"{http.InFlight - http.Arrived} request(s) had no reply within {Hang.TotalSeconds:0} s"); }
            Thread.Sleep(1);
        }
    }
}
