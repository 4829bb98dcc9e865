using System.Numerics;
using Ironclash.Sounds;

namespace Ironclash.Combat;

/// <summary>
/// The two shell templates. Shells fly straight (no gravity): the muzzle is pointed at the target's
/// aim point, so a shell launched within aiming range (under 39 units, about 1.2 s at 32 units/s)
/// reaches it well inside its 3-second life instead of dropping short.
/// </summary>
public static class ShellTemplates
{
    public const float RegularRadius = 5f;
    /// <summary>Burst sphere: wider than a regular shell's fall-off, short of the component's 15.5 reset value so a burst at the usual fighting distance spares the firer.</summary>
    public const float BurstRadius = 7.5f;
    public const float ShellRadius = 0.2f;

    public static readonly ObjectTemplate Regular = new("Shell", root => Build(root, burst: false));
    public static readonly ObjectTemplate Burst = new("BurstShell", root => Build(root, burst: true));

    private static void Build(GameObject root, bool burst)
    {
        root.Tag = "Shell";
        root.Layer = GameLayers.Shells;
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // a cast per step instead of a body in the solver: dozens fly at once in a raid
        body.Swept = true;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = burst ? ShellRadius * 1.4f : ShellRadius;
        collider.IsTrigger = burst;

        var look = root.CreateChild("Body");
        var sphere = look.AddComponent<MeshRenderer>();
        sphere.Shape = MeshShape.Sphere;
        sphere.Size = new Vector3(burst ? 0.5f : 0.36f);
        sphere.Color = burst ? new Color(255, 150, 40) : new Color(255, 236, 150);
        sphere.Unlit = true;

        var trail = root.AddComponent<TrailRenderer>();
        trail.Seconds = 0.25f;
        trail.StartWidth = burst ? 0.35f : 0.22f;
        trail.StartColor = burst ? new Color(255, 140, 40, 220) : new Color(255, 240, 190, 200);
        trail.EndColor = trail.StartColor.WithAlpha(0f);
        trail.Additive = true;

        var explosion = root.CreateChild("Explosion");
        var flash = CombatEffects.Flash(explosion, burst);
        CombatEffects.Sparks(explosion, burst);
        CombatEffects.DustRing(explosion, burst);
        var audio = explosion.AddComponent<AudioSource>();
        audio.Clip = GameSounds.ShellExplosion;

        ShellExplosion shell = burst ? root.AddComponent<BurstExplosion>() : root.AddComponent<ShellExplosion>();
        shell.m_ExplosionRadius = burst ? BurstRadius : RegularRadius;
        shell.m_TankMask = Layers.MaskOf(GameLayers.Players);
        shell.m_ExplosionParticles = flash;
        shell.m_ExplosionAudio = audio;
        shell.trail = trail;
        shell.body = look;
    }
}
