using System.Numerics;
using Ironclash.Sounds;
using Ironclash.Tank;

namespace Ironclash.Combat;

/// <summary>
/// Wires the combat parts of a tank: the aim's muzzle and indicators, the gun and its sound, the
/// health bar, the tracks that stay behind as a wreck with its fire and smoke, and the explosion.
/// Owns every field it sets; the driving rig sets none of them.
/// </summary>
public static class TankCombatRig
{
    public static void Build(TankParts parts)
    {
        var aim = parts.Aim;
        aim.m_FireTransform = parts.Muzzle;
        aim.rapidSlider = parts.RapidBar;
        aim.aimSlider = parts.AimBar;

        var gunAudio = parts.Root.CreateChild("GunAudio").AddComponent<AudioSource>();
        gunAudio.Clip = GameSounds.ShotFiring;
        var shooting = parts.Shooting;
        shooting.m_FireTransform = parts.Muzzle;
        shooting.m_ShootingAudio = gunAudio;
        shooting.m_FireClip = GameSounds.ShotFiring;
        shooting.rapidSlider = parts.RapidBar;
        shooting.ultimateSlider = parts.UltimateBar;
        shooting.ttr = parts.Aim;
        shooting._agent = parts.Agent;

        var health = parts.Health;
        health.m_Slider = parts.HealthBar;
        health.m_ExplosionTemplate = CombatEffects.TankExplosion;
        health.m_DamageText = parts.DamageText;
        health.ultimateSlider = parts.UltimateBar;
        health.tracks = BuildTracks(parts);
    }

    // the tracks carry the wreck (blackened hull, fire, smoke) so it stays when the tank goes
    private static GameObject BuildTracks(TankParts parts)
    {
        var health = parts.Health;
        var tracks = parts.Root.CreateChild("Tracks");
        parts.LeftTrack.Transform.SetParent(tracks.Transform, worldPositionStays: true);
        parts.RightTrack.Transform.SetParent(tracks.Transform, worldPositionStays: true);
        Vector3 hull = parts.Hull.Size;

        var box = tracks.AddComponent<BoxCollider>();
        box.Size = new Vector3(hull.X + 1f, 0.6f, hull.Z * 1.05f);
        box.Center = new Vector3(0f, 0.3f, 0f);
        box.Enabled = false;
        // enabled when the tank dies, in the middle of play: its body is made now, with the tank
        box.Prebuild();

        var fire = tracks.CreateChild("WreckFire");
        var burnt = fire.CreateChild("BurntHull", new Vector3(0f, 0.25f + hull.Y / 2f, 0f)).AddComponent<MeshRenderer>();
        burnt.Size = hull;
        burnt.Color = parts.Colour.Shade(0.18f);
        var flames = fire.CreateChild("Flames", new Vector3(0f, 0.3f + hull.Y, 0f));
        health.m_FireParticles = CombatEffects.Fire(flames);
        health.m_FlameParticles = CombatEffects.Fire(fire.CreateChild("Embers", new Vector3(0.4f, 0.3f + hull.Y, -0.5f)));
        health.m_FlameParticles.Rate = 12f;
        health.m_FlameParticles.StartSize = 0.45f;
        fire.SetActive(false);
        health.m_Fire = fire;

        var smoke = tracks.CreateChild("WreckSmoke", new Vector3(0f, 0.5f + hull.Y, 0f));
        CombatEffects.Smoke(smoke);
        smoke.SetActive(false);
        health.m_Smoke = smoke;
        return tracks;
    }
}
