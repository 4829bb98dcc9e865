
/*
 * Pins down when the engine calls components, runs tasks and physics steps, swaps scenes and moves
 * objects in the tree. Most tests take a live scene from NewScene, attach a component that records
 * or counts its callbacks, step engine.Frame by a chosen length and compare the record. The frame
 * length passed in is the only clock, which is why exact frame numbers and step counts can be
 * expected. The small components at the end each supply one behaviour: counting, adding a system
 * in mid-step, or throwing.
 */
namespace Ironclash.Tests.Platform.Core;

public class EngineLifecycleTests
{
    /// <summary>
    /// The build callback runs inside LoadNow, before the scene is live; whatever a test adds to
    /// the returned scene joins one that is already live. Tests that care about the difference pass
    /// a callback.
    /// </summary>
    private static (Engine, Scene) NewScene(Action<Scene>? build = null)
    {
        var engine = new Engine();
        engine.Scenes.Register(new SceneDefinition("test", 0, build ?? (_ => { })));
        return (engine, engine.Scenes.LoadNow("test"));
    }

    [Fact]
    public void Reactivation_reruns_enable_but_awake_and_start_run_once()
    {
        var (engine, scene) = NewScene();
        var probe = scene.CreateObject("tank").AddComponent<Probe>();
        engine.Frame(0.02f);
        probe.GameObject.SetActive(false);
        probe.GameObject.SetActive(true);
        engine.Frame(0.02f);
        Assert.Equal(["awake", "enable", "start", "disable", "enable"], probe.Calls);
    }

    [Fact]
    public void Objects_built_in_a_scene_wake_only_when_it_goes_live_with_fields_set()
    {
        Probe? probe = null;
        // Starts at -1 so that a build callback that never ran fails the check for 0.
        int seenAtEnable = -1;
        var (engine, _) = NewScene(s =>
        {
            var go = s.CreateObject("a");
            probe = go.AddComponent<Probe>();
            Assert.Empty(probe.Calls);
            go.Layer = 7;
            // Read at the end of the build, after the layer is set: 0 means that filling in fields
            // woke nothing.
            seenAtEnable = probe.Calls.Count;
        });
        Assert.Equal(0, seenAtEnable);
        // No start yet: going live gives awake and enable, while start waits for a frame.
        Assert.Equal(["awake", "enable"], probe!.Calls);
        Assert.Equal(7, probe.GameObject.Layer);
        engine.Frame(0.02f);
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void Disabled_component_gets_no_frames_but_its_tasks_go_on_until_deactivation()
    {
        var (engine, scene) = NewScene();
        var probe = scene.CreateObject("a").AddComponent<Probe>();
        var stamps = new List<double>();
        probe.StartTask(probe.Ticker(stamps, 0.1f));
        probe.Enabled = false;
        for (int i = 0; i < 30; i++) { engine.Frame(0.02f); } // 0.6 s
        Assert.Equal(0, probe.Updates);
        // One stamp per 0.1 s over 0.6 s gives 6, although the component itself got no update.
        Assert.Equal(6, stamps.Count);
        // Deactivating the object ends its tasks, and activating it again does not bring them
        // back: the stamps stay at 6 and the engine's task count falls to 0.
        probe.GameObject.SetActive(false);
        probe.GameObject.SetActive(true);
        for (int i = 0; i < 30; i++) { engine.Frame(0.02f); }
        Assert.Equal(6, stamps.Count);
        Assert.Equal(0, engine.Tasks.Count);
    }

    [Fact]
    public void Waits_resume_on_the_first_frame_past_their_time_and_nested_tasks_run_to_their_end()
    {
        var (engine, scene) = NewScene();
        var probe = scene.CreateObject("a").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator<Wait> Inner()
        {
            log.Add($"inner {probe.Time.FrameCount}");
            yield return Wait.NextFrame;
            log.Add($"inner2 {probe.Time.FrameCount}");
        }
        IEnumerator<Wait> Outer()
        {
            log.Add($"outer {probe.Time.FrameCount}");
            yield return Wait.Seconds(0.05f);
            log.Add($"after wait {probe.Time.FrameCount}");
            // Waiting on a nested task costs no frame of its own: the inner one starts in frame 3,
            // where the outer one stands, and the outer one goes on in frame 4, where the inner
            // one ends.
            yield return Wait.For(Inner());
            log.Add($"done {probe.Time.FrameCount}");
        }
        // The task runs to its first wait inside this call, before any frame is stepped, hence
        // "outer 0".
        var task = probe.StartTask(Outer());
        for (int i = 0; i < 6; i++) { engine.Frame(0.02f); }
        // started in frame 0; 0.05 s is passed in frame 3 (t = 0.06)
        Assert.Equal(["outer 0", "after wait 3", "inner 3", "inner2 4", "done 4"], log);
        Assert.True(task.IsFinished);
    }

    [Fact]
    public void Physics_steps_run_every_fixed_interval_independent_of_frame_length()
    {
        var (engine, scene) = NewScene();
        var counter = scene.CreateObject("a").AddComponent<FixedCounter>();
        for (int i = 0; i < 50; i++) { engine.Frame(1f / 60f); } // 0.8333 s
        // 41 fits a step of 0.02 s: 0.8333 / 0.02 is 41.67, and the unfinished part of a step is
        // not run.
        Assert.Equal(41, counter.Steps);
    }

    [Fact]
    public void Scene_load_replaces_objects_except_persistent_ones_and_reports_the_scene()
    {
        var engine = new Engine();
        engine.Scenes.Register(new SceneDefinition("one", 0, s => s.CreateObject("a").AddComponent<Probe>()));
        engine.Scenes.Register(new SceneDefinition("two", 1, s => s.CreateObject("b")));
        engine.Scenes.LoadNow("one");
        var keeper = engine.CreateObject("keeper").AddComponent<Probe>();
        engine.Scenes.DontDestroyOnLoad(keeper.GameObject);
        // Taken before the load, since the object cannot be found afterwards; its record of calls
        // can still be read once it is destroyed.
        var doomed = engine.Find("a")!.GetComponent<Probe>()!;
        string? loaded = null;
        engine.Scenes.SceneLoaded += s => loaded = s.Name;
        // Loads by the index given at registration, so 1 is scene "two".
        engine.Scenes.LoadScene(1);
        Assert.NotNull(engine.Find("a")); // loads happen at the end of the frame
        engine.Frame(0.02f);
        Assert.Equal("two", loaded);
        Assert.Null(engine.Find("a"));
        Assert.NotNull(engine.Find("b"));
        // The three skipped calls are awake, enable and start; start still came because the load
        // waits until the end of that frame.
        Assert.Equal("disable,destroy", string.Join(",", doomed.Calls.Skip(3)));
        Assert.True(keeper.IsActiveAndEnabled);
    }

    [Fact]
    public void Path_lookup_and_reparenting_keep_world_position()
    {
        var (_, scene) = NewScene();
        var root = scene.CreateObject("Tank", new System.Numerics.Vector3(5, 0, 0));
        var renderers = root.CreateChild("TankRenderers");
        var turret = renderers.CreateChild("TankTurret", new System.Numerics.Vector3(0, 1, 0));
        Assert.Same(turret.Transform, root.Transform.Find("TankRenderers/TankTurret"));
        var canvas = scene.CreateObject("TopMenuCanvas", new System.Numerics.Vector3(-3, 0, 0));
        turret.Transform.SetParent(canvas.Transform);
        // The turret stood at (5, 0, 0) + (0, 1, 0). Under a parent at x = -3 its local x has to
        // become 8 for the world position to stay.
        Assert.Equal(new System.Numerics.Vector3(5, 1, 0), turret.Transform.Position);
        Assert.Null(root.Transform.Find("TankRenderers/TankTurret"));
    }

    [Fact]
    public void Moving_a_tree_to_the_top_level_and_back_allocates_nothing_once_done_before()
    {
        // a destroyed tank's wreck leaves its tank for the scene's top level mid-battle
        var (_, scene) = NewScene();
        var tank = scene.CreateObject("Tank");
        var wreck = tank.CreateChild("Tracks");
        for (int i = 0; i < 4; i++) { wreck.CreateChild("Part" + i).CreateChild("Bolt"); }
        // the first time grows the lists it passes through
        wreck.Transform.SetParent(null);
        wreck.Transform.SetParent(tank.Transform);

        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result. Anything that allocates between the two readings, even an assert, would break
        // the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            wreck.Transform.SetParent(null);
            wreck.Transform.SetParent(tank.Transform);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Looks two levels down, at the bolt of the first part, to show that the whole tree still
        // belongs to the scene after the moves.
        Assert.Same(scene, wreck.Transform.GetChild(0).GetChild(0).GameObject.Scene);
    }

    [Fact]
    public void A_system_added_from_inside_a_step_joins_from_the_next_frame_and_failures_count_per_engine()
    {
        var (engine, scene) = NewScene();
        var other = new Engine();
        var late = new CountingSystem();
        // The adder calls AddSystem while the engine is in the middle of a physics step, so the
        // engine's list of systems must stand being changed then.
        scene.CreateObject("a").AddComponent<SystemAdder>().ToAdd = late;
        scene.CreateObject("b").AddComponent<Thrower>();
        engine.Frame(0.02f);
        engine.Frame(0.02f);
        // Only a lower bound, because the adder hands over the same system again in every physics
        // step.
        Assert.True(late.Starts >= 1);
        // One throw per frame over two frames. The second is reached only because the engine
        // catches the exception and goes on; the other engine's 0 rules out a shared counter.
        Assert.Equal(2, engine.ErrorCount);
        Assert.Equal(0, other.ErrorCount);
    }

    private sealed class CountingSystem : IEngineSystem
    {
        public int Starts;
        public void FrameStart(Engine engine) => Starts++;
    }

    private sealed class SystemAdder : Component
    {
        public IEngineSystem? ToAdd;
        /// <summary>
        /// The field is set only after the component has been added, so a step without it must do
        /// nothing.
        /// </summary>
        protected internal override void FixedUpdate() { if (ToAdd is not null) { Engine.AddSystem(ToAdd); } }
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }
}
