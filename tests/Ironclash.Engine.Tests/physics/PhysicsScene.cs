/*
 * Sets up the world the physics tests run in and steps it at a fixed 0.02 s a frame. A test
 * creates one, adds bodies with Wall, Shell and Tank, advances it with Run or Engine.Frame and
 * disposes it at the end. The bodies live in the single scene loaded by the constructor.
 */
using System.Numerics;

namespace Ironclash.Tests.Platform.Physics;

/// <summary>An engine with physics installed and one empty live scene, plus builders for the usual bodies.</summary>
public sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// Layers come first, as Layers.Mask throws on names not yet defined. The world is installed
    /// before the scene loads, so physics is there for whatever is created in it.
    /// </summary>
    public PhysicsScene()
    {
        TestLayers.Define();
        Engine = new Engine();
        World = PhysicsWorld.Install(Engine);
        Engine.Scenes.Register(new SceneDefinition("arena", 0, _ => { }));
        Scene = Engine.Scenes.LoadNow("arena");
    }

    public Engine Engine { get; }
    public PhysicsWorld World { get; }
    public Scene Scene { get; }

    public void Run(float seconds)
    {
        // Rounded, because float division can land just under a whole number and a plain cast
        // would then drop a frame: 0.1 gives 5.
        int frames = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < frames; i++) { Engine.Frame(0.02f); }
    }

    public BoxCollider Wall(string name, Vector3 at, Vector3 size, int layer = TestLayers.Walls)
    {
        var go = Scene.CreateObject(name, at);
        go.Layer = layer;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A light, fast body: simulated with continuous collision, or <paramref name="swept"/> as the game's shells fly.</summary>
    public Rigidbody Shell(string name, Vector3 at, Vector3 velocity, float radius = 0.2f, bool swept = false, bool trigger = false)
    {
        var go = Scene.CreateObject(name, at);
        // Kept inactive while it is set up, so the body goes live with its layer, radius,
        // collision mode and velocity already in place.
        go.SetActive(false);
        go.Layer = TestLayers.Shells;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 0.01f;
        rb.UseGravity = false;
        rb.ContinuousCollision = !swept;
        rb.Swept = swept;
        rb.Velocity = velocity;
        go.SetActive(true);
        return rb;
    }

    public Rigidbody Tank(string name, Vector3 at, bool kinematic = false)
    {
        var go = Scene.CreateObject(name, at);
        go.Layer = TestLayers.Players;
        go.Tag = "Player";
        go.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1.2f, 2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.Upright;
        rb.IsKinematic = kinematic;
        return rb;
    }

    public void Dispose() => World.Dispose();
}
