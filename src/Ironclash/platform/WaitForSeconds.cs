namespace Ironclash.Platform;

/// <summary>Yield from a timed task to resume once this many seconds of game time have passed (at the earliest next frame).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
