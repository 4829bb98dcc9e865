/*
 * Builds the particle emitters and mesh pieces of combat explosions and burning wrecks, each as a
 * child of the object it is given. Shell explosions combine Flash, Sparks and DustRing under one
 * parent, so that a single Replay call on that parent restarts them together. TankExplosion
 * instead pairs one enlarged flash with pieces that KillFlash moves. Emitters come from OneShot or
 * Steady, which leave them idle until played, and the public methods then set the look and return
 * the emitter for further tuning.
 */
using System.Numerics;
using Ironclash.Sounds;

namespace Ironclash.Combat;

/// <summary>The particle effects of combat: shell explosions (flash, sparks, dust ring), tank explosions, wreck fire and smoke.</summary>
public static class CombatEffects
{
    /// <summary>The tank explosion: a big flash, a swelling fire sphere, sparks and a dust ring, and its sound.</summary>
    public static readonly ObjectTemplate TankExplosion = new("TankExplosion", root =>
    {
        var flash = Flash(root, burst: true);
        // Set after Flash returns, because Flash has already written its own burst sizes of 2.5
        // and 5.
        flash.StartSize = 4.5f;
        flash.EndSize = 7f;
        // the tank's death plays only the first emitter (the flash); the rest of the blast is
        // drawn by KillFlash on fixed paths, so it draws nothing from the battle's random source
        var kill = root.AddComponent<KillFlash>();
        kill.sphere = Piece(root, "FlashSphere", MeshShape.Sphere);
        kill.sparks = new MeshRenderer[18];
        // KillFlash loops over the array's length, so the count can change here alone; every slot
        // must be filled, as it does not check for null.
        for (int i = 0; i < kill.sparks.Length; i++) { kill.sparks[i] = Piece(root, "Spark", MeshShape.Box); }
        kill.dust = new MeshRenderer[16];
        // The count also sets the spacing: KillFlash divides the full circle by it, so 16 puffs
        // stand about 22.5 degrees apart before jitter.
        for (int i = 0; i < kill.dust.Length; i++) { kill.dust[i] = Piece(root, "Dust", MeshShape.Sphere); }
        var audio = root.AddComponent<AudioSource>();
        audio.Clip = GameSounds.ShellExplosion;
    });

    private static MeshRenderer Piece(GameObject root, string name, MeshShape shape)
    {
        // The height of 1 lasts for the sphere, whose position KillFlash leaves alone; sparks and
        // dust get a new position whenever they are shown.
        var piece = root.CreateChild(name, new Vector3(0f, 1f, 0f)).AddComponent<MeshRenderer>();
        piece.Shape = shape;
        piece.Unlit = true;
        piece.Color = Color.White.WithAlpha(0f);
        // Must start hidden, since KillFlash ignores its first enable and would leave visible
        // pieces standing there.
        piece.GameObject.SetActive(false);
        return piece;
    }

    /// <summary>Stops, clears and replays every emitter under <paramref name="root"/>.</summary>
    public static void Replay(GameObject root)
    {
        // every shell explosion comes here, always on the main thread: one list serves them all
        root.GetComponentsInChildren(s_replayScratch, includeInactive: true);
        foreach (var e in s_replayScratch)
        {
            // Shells are pooled, so particles of an earlier explosion are cleared before the new
            // one starts.
            e.Stop(clear: true);
            e.Play();
        }
        // Emptied so the static list does not keep emitters of destroyed objects alive.
        s_replayScratch.Clear();
    }

    private static readonly List<ParticleEmitter> s_replayScratch = [];

    public static ParticleEmitter Flash(GameObject parent, bool burst)
    {
        var e = OneShot(parent, "Flash");
        e.Burst = 1;
        // With no speed and equal lifetimes, the flash is a single particle that swells in place.
        e.SpeedMin = e.SpeedMax = 0f;
        e.LifetimeMin = e.LifetimeMax = burst ? 0.45f : 0.3f;
        e.StartSize = burst ? 2.5f : 1.2f;
        e.EndSize = burst ? 5f : 2.4f;
        e.SizeVariance = 0f;
        e.StartColor = burst ? new Color(255, 170, 60, 255) : new Color(255, 240, 200, 255);
        e.EndColor = burst ? new Color(255, 90, 20, 0) : new Color(255, 180, 80, 0);
        e.Additive = true;
        return e;
    }

    public static ParticleEmitter Sparks(GameObject parent, bool burst)
    {
        var e = OneShot(parent, "Sparks");
        e.Burst = burst ? 36 : 16;
        e.SpreadDegrees = 180f;
        e.SpeedMin = 4f;
        e.SpeedMax = burst ? 12f : 8f;
        e.LifetimeMin = 0.2f;
        e.LifetimeMax = 0.6f;
        e.Gravity = 9f;
        e.StartSize = 0.18f;
        e.EndSize = 0.05f;
        e.StartColor = burst ? new Color(255, 160, 40) : new Color(255, 230, 140);
        e.EndColor = new Color(255, 80, 20, 0);
        e.Additive = true;
        return e;
    }

    public static ParticleEmitter DustRing(GameObject parent, bool burst)
    {
        var e = OneShot(parent, "DustRing");
        e.Burst = burst ? 28 : 14;
        e.Direction = Vector3.UnitZ;
        e.SpreadDegrees = 180f;
        e.SpeedMin = burst ? 3f : 1.5f;
        e.SpeedMax = burst ? 6f : 3f;
        e.Drag = 2.5f;
        e.LifetimeMin = 0.6f;
        // Ends within ShellExplosion.ExplosionSeconds (1.6 s), after which the shell is
        // deactivated; a longer life would be cut off.
        e.LifetimeMax = 1.2f;
        e.StartSize = burst ? 1.1f : 0.7f;
        e.EndSize = burst ? 2.2f : 1.4f;
        e.StartColor = new Color(150, 130, 100, 170);
        e.EndColor = new Color(150, 130, 100, 0);
        return e;
    }

    /// <summary>Flickering flames on a wreck.</summary>
    public static ParticleEmitter Fire(GameObject parent)
    {
        var e = Steady(parent, "FireParticles");
        e.Rate = 30f;
        e.SpreadDegrees = 20f;
        e.Radius = 0.6f;
        e.SpeedMin = 1f;
        e.SpeedMax = 2.5f;
        e.Gravity = -1f;
        e.LifetimeMin = 0.3f;
        e.LifetimeMax = 0.7f;
        e.StartSize = 0.8f;
        e.EndSize = 0.2f;
        e.StartColor = new Color(255, 190, 60, 230);
        e.EndColor = new Color(230, 60, 20, 0);
        e.Additive = true;
        return e;
    }

    /// <summary>Dark smoke rising from a wreck.</summary>
    public static ParticleEmitter Smoke(GameObject parent)
    {
        var e = Steady(parent, "SmokeParticles");
        e.Rate = 8f;
        e.SpreadDegrees = 15f;
        e.Radius = 0.4f;
        e.SpeedMin = 1f;
        e.SpeedMax = 1.8f;
        e.Gravity = -0.5f;
        e.Drag = 0.3f;
        e.LifetimeMin = 2f;
        e.LifetimeMax = 3f;
        e.StartSize = 0.7f;
        e.EndSize = 2.4f;
        // Not additive, unlike the flames: adding such a dark colour would barely show.
        e.StartColor = new Color(40, 40, 40, 190);
        e.EndColor = new Color(90, 90, 90, 0);
        return e;
    }

    private static ParticleEmitter OneShot(GameObject parent, string name)
    {
        var e = parent.CreateChild(name).AddComponent<ParticleEmitter>();
        e.PlayOnEnable = false;
        e.Loop = false;
        // Nothing streams out, so the caller's Burst supplies the particles and must fit the cap
        // of 64; the largest here is 36.
        e.Rate = 0f;
        e.Duration = 0.1f;
        e.MaxParticles = 64;
        return e;
    }

    private static ParticleEmitter Steady(GameObject parent, string name)
    {
        var e = parent.CreateChild(name).AddComponent<ParticleEmitter>();
        e.PlayOnEnable = false;
        e.Loop = true;
        // Leaves ample room: smoke at 8 per second living up to 3 s holds about 24 particles, fire
        // about 21.
        e.MaxParticles = 96;
        return e;
    }
}
