namespace Ironclash.Platform.Tasks;

/// <summary>Yield from a timed task to resume once this many seconds of game time have passed (at the earliest next frame).</summary>
public sealed class WaitForSeconds(float seconds)
{
    private static readonly Dictionary<float, WaitForSeconds> s_shared = [];

    public float Seconds { get; } = seconds;

    /// <summary>
    /// One shared wait per length, made on first use: a wait is read only when it is yielded, so routines
    /// that wait every shot or step need not make a new one each time.
    /// </summary>
    public static WaitForSeconds Of(float seconds)
    {
        lock (s_shared)
        {
            if (!s_shared.TryGetValue(seconds, out var wait))
            {
                wait = new WaitForSeconds(seconds);
                s_shared[seconds] = wait;
            }
            return wait;
        }
    }
}
