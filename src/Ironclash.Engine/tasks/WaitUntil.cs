namespace Ironclash.Platform.Tasks;

/// <summary>Yield from a timed task to resume in the first frame where the condition holds (checked from the next frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool IsDone => condition();
}
