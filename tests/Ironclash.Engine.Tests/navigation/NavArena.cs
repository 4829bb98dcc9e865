/*
 * Builds a small world for navigation tests and steps it in fixed frames. The constructor's order
 * matters: the scene is registered, then loaded so that its boxes exist, and only then baked into
 * the mesh. Tests place agents on it, advance time with Run or Engine.Frame, and check positions
 * against Mesh.
 */
using System.Numerics;

namespace Ironclash.Tests.Platform.Navigation;

/// <summary>
/// A 40 x 40 arena on a floor box: a wall across the middle (x = 0, z from -8 to 8) and a closed pen of
/// four walls around (12, 0, 12). Baked with 0.5 cells for agents of radius 0.5.
/// </summary>
public sealed class NavArena : IDisposable
{
    public static readonly Vector3 PenCenter = new(12, 0, 12);

    public NavArena()
    {
        Engine = new Engine();
        Physics = PhysicsWorld.Install(Engine);
        Engine.Scenes.Register(new SceneDefinition("arena", 0, scene =>
        {
            // Centred half a metre down and 1 high, so its top is at y = 0, where the walls begin.
            Box(scene, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), TestLayers.Ground);
            Box(scene, "wall", new Vector3(0, 1, 0), new Vector3(1, 2, 16), TestLayers.Walls);
            // Each pen wall is 6.5 long and set 3 from the centre, so it reaches 3.25 either way
            // and overlaps its neighbours at the corners, leaving no gap.
            Box(scene, "pen n", PenCenter + new Vector3(3, 1, 0), new Vector3(0.5f, 2, 6.5f), TestLayers.Walls);
            Box(scene, "pen s", PenCenter + new Vector3(-3, 1, 0), new Vector3(0.5f, 2, 6.5f), TestLayers.Walls);
            Box(scene, "pen e", PenCenter + new Vector3(0, 1, 3), new Vector3(6.5f, 2, 0.5f), TestLayers.Walls);
            Box(scene, "pen w", PenCenter + new Vector3(0, 1, -3), new Vector3(6.5f, 2, 0.5f), TestLayers.Walls);
            var dirt = Box(scene, "dirt", new Vector3(-10, 0, -10), new Vector3(4, 1, 4), Layers.Default);
            dirt.IsTrigger = true; // triggers never block walking
        }));
        Scene = Engine.Scenes.LoadNow("arena");
        Mesh = NavMesh.Bake(Scene, new Vector3(-20, 0, -20), new Vector3(20, 0, 20), cellSize: 0.5f, agentRadius: 0.5f);
    }

    public Engine Engine { get; }
    public PhysicsWorld Physics { get; }
    public Scene Scene { get; }
    public NavMesh Mesh { get; }

    private static BoxCollider Box(Scene scene, string name, Vector3 at, Vector3 size, int layer)
    {
        var go = scene.CreateObject(name, at);
        go.Layer = layer;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public NavMeshAgent Agent(Vector3 at, float speed = 7f)
    {
        var go = Scene.CreateObject("tank", at);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Acceleration = 20f;
        agent.AngularSpeed = 720f;
        return agent;
    }

    public void Run(float seconds)
    {
        // Rounding keeps float error in the division from dropping a frame: 1 s gives 50.
        int frames = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < frames; i++) { Engine.Frame(0.02f); }
    }

    /// <summary>Whether every point along the corners, every few centimetres, is on a free cell.</summary>
    public bool StaysOnFreeCells(ReadOnlySpan<Vector3> corners)
    {
        for (int i = 1; i < corners.Length; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            // A 1 m leg gives n = 20, so 21 points are tested, both ends included.
            int n = (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.05f);
            for (int k = 0; k <= n; k++)
            {
                // For two equal corners n is 0, and Math.Max avoids 0 / 0; the one point is still
                // tested.
                if (!Mesh.IsWalkable(Vector3.Lerp(a, b, k / (float)Math.Max(1, n)))) { return false; }
            }
        }
        return true;
    }

    public void Dispose() => Physics.Dispose();
}
