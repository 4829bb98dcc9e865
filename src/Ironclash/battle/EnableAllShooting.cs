/*
 * Gathers the firing components of the objects tagged Player once, in Start, into a list that
 * WaitForShooting, run as a task, walks after its delay.
 */
using Ironclash.Tank;

namespace Ironclash.Battle;

/// <summary>Switches on the firing of every tank 25 s after <see cref="WaitForShooting"/> is started.</summary>
public sealed class EnableAllShooting : Component
{
    public const float WaitSeconds = 25f;

    public List<TankShooting> tankShootings = [];
    public GameObject[] tanks = [];

    protected override void Start()
    {
        tanks = [.. Engine.FindAllWithTag("Player")];
        foreach (var tank in tanks)
        {
            var shooting = tank.GetComponent<TankShooting>();
            // Tagged objects without a TankShooting are left out, so the delayed loop needs no
            // null check.
            if (shooting is not null) { tankShootings.Add(shooting); }
        }
    }

    public IEnumerator<Wait> WaitForShooting()
    {
        yield return Wait.Seconds(WaitSeconds);
        foreach (var shooting in tankShootings) { shooting.Enabled = true; }
    }
}
