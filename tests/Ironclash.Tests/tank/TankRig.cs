using System.Numerics;
using Ironclash.Tank;

namespace Ironclash.Tests.Tank;

/// <summary>A bare driving tank: a body and box collider on the players' layer, a turret child, the indicators and the driving component.</summary>
public static class TankRig
{
    public static TankMovement Make(TankWorld w, string name, Vector3 at, int playerNumber, Quaternion? rotation = null, Action<TankMovement>? setup = null)
    {
        PhysicsWorld.Install(w.Engine);
        TankMovement? movement = null;
        var template = new ObjectTemplate(name, root =>
        {
            root.Tag = "Player";
            root.Layer = Layers.Players;
            var body = root.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Constraints = RigidbodyConstraints.Upright;
            var box = root.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 1f, 3f);
            box.Center = new Vector3(0f, 0.5f, 0f);
            var turret = root.CreateChild("TankRenderers").CreateChild("TankTurret", new Vector3(0f, 1f, 0f));
            turret.Tag = playerNumber == 1 ? "Friend" : "Foe";
            var rapid = root.CreateChild("RapidSlider");
            rapid.SetActive(false);
            var ult = root.CreateChild("UltimateSlider");
            ult.SetActive(false);
            var agent = root.AddComponent<NavMeshAgent>();
            agent.Speed = 7f;
            agent.Acceleration = 30f;
            agent.AngularSpeed = 360f;
            movement = root.AddComponent<TankMovement>();
            movement._agent = agent;
            movement.m_PlayerNumber = playerNumber;
            movement.m_turret = turret.Transform;
            movement.rapidSlider = rapid;
            movement.ultimateSlider = ult;
            setup?.Invoke(movement);
        });
        w.Engine.Instantiate(template, at, rotation ?? Quaternion.Identity);
        return movement!;
    }

    /// <summary>A static wall block on the walls layer, reaching from below the ground to above the turrets.</summary>
    public static GameObject Wall(TankWorld w, Vector3 centre, Vector3 size)
    {
        PhysicsWorld.Install(w.Engine);
        var go = w.Scene.CreateObject("Wall", centre);
        go.Layer = Layers.Walls;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Bakes the navigation mesh over the test arena from the walls made so far.</summary>
    public static NavMesh Bake(TankWorld w) =>
        NavMesh.Bake(w.Scene, new Vector3(-40, 0, -40), new Vector3(40, 0, 40), 0.5f, 1f, Layers.MaskOf(Layers.Walls));

    public static Button Button(TankWorld w, string name) => w.Scene.CreateObject(name).AddComponent<Button>();

    /// <summary>Times at which a flag changes over <paramref name="seconds"/> of frames, the first reading included when true.</summary>
    public static List<float> Switches(TankWorld w, float seconds, Func<bool> flag)
    {
        var at = new List<float>();
        bool last = false;
        for (int i = 0; i < (int)MathF.Round(seconds / TankWorld.Dt); i++)
        {
            w.Frame();
            bool now = flag();
            if (now != last) { at.Add((float)w.Engine.Time.Time); last = now; }
        }
        return at;
    }
}
