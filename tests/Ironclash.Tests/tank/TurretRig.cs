using System.Numerics;
using Ironclash.Tank;

namespace Ironclash.Tests.Tank;

/// <summary>A bare tank for aiming tests: root, "TankRenderers/TankTurret" with the aiming component and a muzzle, and the indicators.</summary>
public static class TurretRig
{
    public static TankTurretRotation Make(TankWorld w, string name, Vector3 at, int playerNumber, string turretTag, bool active = true)
    {
        TankTurretRotation? turret = null;
        var battle = w.NewSetup();
        var template = new ObjectTemplate(name, root =>
        {
            root.Tag = "Player";
            var renderers = root.CreateChild("TankRenderers");
            var turretObject = renderers.CreateChild("TankTurret", new Vector3(0, 1, 0));
            turretObject.Tag = turretTag;
            var muzzle = turretObject.CreateChild("FireTransform", new Vector3(0, 0.3f, 1.2f));
            var rapid = root.CreateChild("RapidSlider");
            rapid.SetActive(false);
            var aim = root.CreateChild("AimSlider");
            turret = turretObject.AddComponent<TankTurretRotation>();
            turret.m_PlayerNumber = playerNumber;
            turret.battle = battle;
            turret.m_FireTransform = muzzle.Transform;
            turret.rapidSlider = rapid;
            turret.aimSlider = aim;
        });
        var go = w.Engine.Instantiate(template, at, Quaternion.Identity);
        if (!active) { go.SetActive(false); }
        return turret!;
    }

    /// <summary>The round-start reset: every tank off and on again, so each enable sees the others' tags.</summary>
    public static void ResetAll(params TankTurretRotation[] turrets)
    {
        foreach (var t in turrets)
        {
            var root = t.Transform.Root.GameObject;
            root.SetActive(false);
            root.SetActive(true);
        }
    }

    public static Button PreciseShot(TankWorld w) => w.Scene.CreateObject("PreciseShot").AddComponent<Button>();

    /// <summary>The point the muzzle looks at, found where its forward ray crosses the plane through <paramref name="target"/> at the aim height.</summary>
    public static Vector3 AimPoint(TankTurretRotation t, Vector3 target)
    {
        var muzzle = t.m_FireTransform!;
        Vector3 f = muzzle.Forward;
        float y = target.Y + 0.4f;
        float s = (y - muzzle.Position.Y) / f.Y;
        return muzzle.Position + f * s;
    }
}
