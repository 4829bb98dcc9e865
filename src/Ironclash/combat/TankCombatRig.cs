using System.Numerics;
using Ironclash.Tank;

namespace Ironclash.Combat;

/// <summary>
/// Wires the combat parts into a tank template: muzzle, gun sound, indicators, health bar, the tracks
/// that stay behind as a wreck with its fire and smoke, and the explosion. Looks the template's
/// children up by name, so the template only has to call it once it has built them.
/// </summary>
public static class TankCombatRig
{
    public static void Build(GameObject root, Color colour)
    {
        var t = root.Transform;
        EnsureBody(root);
        var turret = t.Find("TankRenderers/TankTurret");
        var muzzle = t.Find("TankRenderers/TankTurret/FireTransform");
        var rapid = t.Find("BarCanvas/RapidSlider")?.GameObject;
        var ultimate = t.Find("BarCanvas/UltimateSlider")?.GameObject;
        var healthBar = t.Find("BarCanvas/HealthSlider")?.GameObject.GetComponent<Slider>();

        var aim = turret?.GameObject.GetComponent<TankTurretRotation>();
        if (aim is not null)
        {
            aim.m_FireTransform ??= muzzle;
            aim.rapidSlider ??= rapid;
        }

        var gunAudio = root.CreateChild("GunAudio").AddComponent<AudioSource>();
        gunAudio.Clip = AudioClips.ShotFiring;
        foreach (var shooting in root.GetComponents<TankShooting>())
        {
            shooting.m_FireTransform = muzzle;
            shooting.m_ShootingAudio = gunAudio;
            shooting.m_FireClip = AudioClips.ShotFiring;
            shooting.rapidSlider = rapid;
            shooting.ultimateSlider = ultimate;
            shooting._agent = root.GetComponent<NavMeshAgent>();
        }

        var health = root.GetComponent<TankHealth>();
        if (health is null) { return; }
        health.m_Slider = healthBar;
        health.m_ExplosionTemplate = CombatEffects.TankExplosion;
        health.m_DamageText = t.Find("DamageText")?.GameObject;
        health.ultimateSlider = ultimate;
        health.tracks = BuildTracks(root, colour, health);
    }

    // shells strike the tank's body: one box over hull and turret, so a shot aimed 0.4 above the turret lands
    private static void EnsureBody(GameObject root)
    {
        if (root.GetComponent<Rigidbody>() is not null) { return; }
        var body = root.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.Upright;
        body.Mass = 20f;
        var hull = root.Transform.Find("TankRenderers/Hull")?.GameObject.GetComponent<MeshRenderer>();
        var turret = root.Transform.Find("TankRenderers/TankTurret");
        Vector3 size = hull?.Size ?? new Vector3(2.2f, 0.8f, 3f);
        float top = (turret?.LocalPosition.Y ?? 1f) + 0.9f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X + 0.8f, top, size.Z);
        box.Center = new Vector3(0f, top / 2f, 0f);
    }

    // the tracks carry the wreck (blackened hull, fire, smoke) so it stays when the tank goes
    private static GameObject BuildTracks(GameObject root, Color colour, TankHealth health)
    {
        var tracks = root.CreateChild("Tracks");
        var renderers = root.Transform.Find("TankRenderers");
        Vector3 hull = new(2.2f, 0.8f, 3f);
        foreach (var name in new[] { "LeftTrack", "RightTrack" })
        {
            var track = renderers?.Find(name);
            if (track is null) { continue; }
            track.SetParent(tracks.Transform, worldPositionStays: true);
        }
        var hullRenderer = renderers?.Find("Hull")?.GameObject.GetComponent<MeshRenderer>();
        if (hullRenderer is not null) { hull = hullRenderer.Size; }

        var box = tracks.AddComponent<BoxCollider>();
        box.Size = new Vector3(hull.X + 1f, 0.6f, hull.Z * 1.05f);
        box.Center = new Vector3(0f, 0.3f, 0f);
        box.Enabled = false;

        var fire = tracks.CreateChild("WreckFire");
        var burnt = fire.CreateChild("BurntHull", new Vector3(0f, 0.25f + hull.Y / 2f, 0f)).AddComponent<MeshRenderer>();
        burnt.Size = hull;
        burnt.Color = colour.Shade(0.18f);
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
