using System.Numerics;
using Ironclash.Combat;
using Ironclash.Tests.Tank;

namespace Ironclash.Tests.Combat;

public class KillFlashTests
{
    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>The next draw of a world's random source after <paramref name="seconds"/>, with or without a kill blast going off.</summary>
    private static int DrawAfter(bool blast, float seconds, Action<KillFlash>? midway = null)
    {
        using var w = new TankWorld(seed: 7);
        if (blast)
        {
            var root = w.Engine.Instantiate(CombatEffects.TankExplosion, new Vector3(3, 0, 4), Quaternion.Identity);
            // parked as a tank's health parks it, then set off as a kill sets it off
            root.SetActive(false);
            root.SetActive(true);
            var kill = root.GetComponent<KillFlash>()!;
            w.Run(0.3f);
            midway?.Invoke(kill);
            w.Run(seconds - 0.3f);
            Assert.False(kill.Playing);
            Assert.All(root.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.False(r.GameObject.ActiveSelf, r.GameObject.Name));
        }
        else
        {
            w.Run(seconds);
        }
        return w.Engine.Random.Range(0, 1_000_000);
    }

    [Fact]
    public void A_kill_blast_throws_sparks_and_dust_out_clears_itself_and_draws_nothing_from_the_battles_random_source()
    {
        int withBlast = DrawAfter(blast: true, seconds: 1.5f, kill =>
        {
            Assert.True(kill.Playing);
            Assert.True(kill.sphere!.GameObject.ActiveSelf);
            var flying = kill.sparks.Where(s => s.GameObject.ActiveSelf).ToList();
            Assert.NotEmpty(flying);
            Assert.All(flying, s => Assert.True(Flat(s.Transform.LocalPosition) > 1.5f, $"spark at {s.Transform.LocalPosition}"));
            // the dust rolls out on the ground all round
            Assert.All(kill.dust, d => Assert.InRange(Flat(d.Transform.LocalPosition), 3f, 7f));
            Assert.True(kill.dust.Sum(d => d.Transform.LocalPosition.X) is > -3f and < 3f);
        });
        // the same seed still replays the same battle with the blast drawn
        Assert.Equal(DrawAfter(blast: false, seconds: 1.5f), withBlast);
    }
}
