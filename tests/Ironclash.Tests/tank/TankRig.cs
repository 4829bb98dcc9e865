using System.Numerics;
using Ironclash.Combat;
using Ironclash.Scenes;
using Ironclash.Tank;

namespace Ironclash.Tests.Tank;

/// <summary>
/// The shipped tank with only its driving live: health, aim and gun are switched off, so a driving
/// test sees the template's own agent, body and indicators and nothing else that draws random numbers.
/// </summary>
public static class TankRig
{
    public static TankMovement Make(TankWorld w, string name, Vector3 at, int playerNumber, Quaternion? rotation = null, Action<TankMovement>? setup = null, int model = TankModels.Classic) =>
        MakeParts(w, name, at, playerNumber, rotation, setup, model).Movement;

    public static TankParts MakeParts(TankWorld w, string name, Vector3 at, int playerNumber, Quaternion? rotation = null, Action<TankMovement>? setup = null, int model = TankModels.Classic)
    {
        PhysicsWorld.Install(w.Engine);
        TankParts? parts = null;
        var battle = w.NewSetup();
        var template = new ObjectTemplate(name, root =>
        {
            parts = TankTemplates.Assemble(root, model);
            parts.Turret.Tag = playerNumber == 1 ? "Friend" : "Foe";
            parts.Health.Enabled = false;
            parts.Shooting.Enabled = false;
            parts.Aim.Enabled = false;
            parts.Movement.m_PlayerNumber = playerNumber;
            parts.Movement.battle = parts.Health.battle = parts.Aim.battle = battle;
            parts.Shooting.battle = battle;
            setup?.Invoke(parts.Movement);
        });
        w.Engine.Instantiate(template, at, rotation ?? Quaternion.Identity);
        return parts!;
    }

    /// <summary>A static wall block on the walls layer, reaching from below the ground to above the turrets.</summary>
    public static GameObject Wall(TankWorld w, Vector3 centre, Vector3 size)
    {
        PhysicsWorld.Install(w.Engine);
        var go = w.Scene.CreateObject("Wall", centre);
        go.Layer = GameLayers.Walls;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Bakes the navigation mesh over the test arena from the walls made so far.</summary>
    public static NavMesh Bake(TankWorld w) =>
        NavMesh.Bake(w.Scene, new Vector3(-40, 0, -40), new Vector3(40, 0, 40), 0.5f, 1f, Layers.MaskOf(GameLayers.Walls));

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
