/*
 * Checks particle emitters and trails by running a small engine with a fixed seed and comparing
 * counts, positions, sizes and lengths with values worked out from rate, speed and time. NewScene
 * gives an engine with one empty scene, and Smoke adds an emitter that starts playing as its
 * object is activated. Settings that must shape the first burst therefore have to be in place
 * before activation, or be followed by a clearing stop and a new play. Time passes through
 * engine.Frame, except where allocation is measured and the effects are stepped directly.
 */
using System.Numerics;

namespace Ironclash.Tests.Platform.Render;

public class EffectTests
{
    private static (Engine, Scene) NewScene(int seed = 7)
    {
        var engine = new Engine(new EngineOptions { Seed = seed });
        engine.Scenes.Register(new SceneDefinition("fx", 0, _ => { }));
        return (engine, engine.Scenes.LoadNow("fx"));
    }

    private static ParticleEmitter Smoke(Scene scene, Vector3 at)
    {
        // built inactive like a template, so the play on enable sees the finished settings
        var go = scene.CreateObject("Smoke", at);
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        // Room to spare: 40 a second living at most 1.5 s is about 60 at once, plus the burst of
        // 12, so the cap does not disturb the counts.
        e.MaxParticles = 200;
        e.Rate = 40;
        e.Burst = 12;
        e.LifetimeMin = 0.5f;
        e.LifetimeMax = 1.5f;
        e.SpreadDegrees = 40;
        e.Radius = 0.3f;
        e.Gravity = -2;
        e.Drag = 0.5f;
        go.SetActive(true);
        return e;
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        Particle[] Run(int seed)
        {
            var (engine, scene) = NewScene(seed);
            var e = Smoke(scene, new Vector3(1, 0, 2));
            for (int i = 0; i < 90; i++)
            {
                // Moving the emitter makes each particle's start depend on the frame it was born
                // in, so a difference in emission timing would show as well.
                e.Transform.Position += new Vector3(0.05f, 0, 0);
                engine.Frame(1f / 60f);
            }
            // Copied out so that the result stands on its own when the runs are compared.
            return e.Particles.ToArray();
        }
        var a = Run(7);
        var b = Run(7);
        // Two empty arrays would be equal too, so the run must first be shown to have made
        // particles.
        Assert.True(a.Length > 20);
        Assert.Equal(a, b);
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void Burst_lives_out_its_lifetime_then_the_stop_action_runs()
    {
        var (engine, scene) = NewScene();
        var go = scene.CreateObject("Boom");
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        e.Loop = false;
        e.Duration = 0.1f;
        e.Rate = 0;
        e.Burst = 30;
        e.LifetimeMin = e.LifetimeMax = 0.5f;
        e.SpreadDegrees = 180;
        e.SpeedMin = e.SpeedMax = 4;
        e.StartSize = 1;
        e.EndSize = 3;
        e.StopAction = EffectStopAction.Destroy;
        go.SetActive(true);
        // The burst comes with the activation itself, before any frame has run.
        Assert.Equal(30, e.ParticleCount);
        engine.Frame(0.25f / 3);
        engine.Frame(0.25f / 3);
        engine.Frame(0.25f / 3);
        // At 0.25 s the emission time of 0.1 s is long over, but the particles live 0.5 s, so none
        // may be missing yet.
        Assert.Equal(30, e.ParticleCount);
        foreach (var p in e.Particles)
        {
            // all flew out at speed 4 for 0.25 s, sizes halfway
            Assert.Equal(1f, Vector3.Distance(p.Position, Vector3.Zero), 2);
            Assert.Equal(2f * p.SizeFactor, e.SizeOf(p), 3);
        }
        Assert.True(e.IsAlive);
        // Another 0.67 s takes the effect past the last particle's end; only then may the stop
        // action destroy the object.
        for (int i = 0; i < 20; i++) { engine.Frame(1f / 30f); }
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
        Assert.True(e.GameObject.IsDestroyed);
    }

    [Fact]
    public void Rate_emits_steadily_and_stop_lets_particles_finish()
    {
        var (engine, scene) = NewScene();
        var e = Smoke(scene, Vector3.Zero);
        e.Burst = 0;
        e.LifetimeMin = e.LifetimeMax = 10;
        // Activation already emitted a burst of 12 with the old lifetimes. Clearing and playing
        // again leaves only particles made under the new settings.
        e.Stop(clear: true);
        e.Play();
        for (int i = 0; i < 60; i++) { engine.Frame(1f / 60f); }
        // One second at 40 a second gives 40, and none dies within its 10 s lifetime; one either
        // way allows for rounding of the summed frame times.
        Assert.InRange(e.ParticleCount, 39, 41);
        // negative gravity: the smoke rises
        foreach (var p in e.Particles) { Assert.True(p.Velocity.Y > 0); }
        // A plain stop ends emission but keeps the particles, so the effect still counts as alive;
        // the clearing stop below removes both.
        e.Stop();
        int n = e.ParticleCount;
        engine.Frame(1f / 60f);
        Assert.Equal(n, e.ParticleCount);
        Assert.True(e.IsAlive);
        e.Stop(clear: true);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void Local_space_particles_ride_along_with_the_emitter()
    {
        var (engine, scene) = NewScene();
        var e = Smoke(scene, Vector3.Zero);
        e.Space = SimulationSpace.Local;
        e.Gravity = 0;
        e.Drag = 0;
        engine.Frame(1f / 60f);
        var before = e.WorldPosition(e.Particles[0]);
        // No frame runs between the two readings, so the particle itself has not moved and the
        // whole shift of 10 comes from the emitter's transform.
        e.Transform.Position += new Vector3(10, 0, 0);
        var after = e.WorldPosition(e.Particles[0]);
        Assert.Equal(10f, after.X - before.X, 3);
    }

    [Fact]
    public void Steady_effects_do_not_allocate()
    {
        var (engine, scene) = NewScene();
        var e = Smoke(scene, Vector3.Zero);
        var shell = scene.CreateObject("Shell");
        var trail = shell.AddComponent<TrailRenderer>();
        // Two seconds of warm-up outlast the longest lifetime of 1.5 s, so births and deaths are
        // balanced and first-use allocations are over before counting starts.
        for (int i = 0; i < 120; i++) { engine.Frame(1f / 60f); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            shell.Transform.Position += new Vector3(0.2f, 0, 0);
            // Stepped directly instead of through engine.Frame, so only the effects' own work is
            // measured.
            e.Simulate(1f / 60f);
            trail.Sample();
            _ = trail.Length;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(e.ParticleCount > 20);
    }

    [Fact]
    public void Trail_keeps_the_last_seconds_of_the_path()
    {
        var (engine, scene) = NewScene();
        var shell = scene.CreateObject("Shell");
        var trail = shell.AddComponent<TrailRenderer>();
        trail.Seconds = 0.5f;
        trail.MinVertexDistance = 0.25f;
        // 12 units/s for 2 s
        for (int i = 0; i < 120; i++)
        {
            shell.Transform.Position += new Vector3(0.2f, 0, 0);
            engine.Frame(1f / 60f);
        }
        // Half a second at 12 units/s is 6 units; the range allows for points being dropped and
        // added whole. Index 0 is the oldest point and the last index is the newest, which sits on
        // the shell.
        Assert.InRange(trail.Length, 5.6f, 6.2f);
        Assert.Equal(shell.Transform.Position, trail.GetPoint(trail.PointCount - 1));
        Assert.True(trail.AgeOf(0) > trail.AgeOf(trail.PointCount - 1));
        Assert.Equal(trail.StartWidth, trail.WidthAt(trail.PointCount - 1), 3);

        // a trail that stops emitting shrinks away
        trail.Emitting = false;
        // 40 frames are 0.67 s, longer than the 0.5 s a point is kept.
        for (int i = 0; i < 40; i++) { engine.Frame(1f / 60f); }
        Assert.Equal(0, trail.PointCount);

        // a tiny ring keeps only the newest points
        trail.Emitting = true;
        trail.MaxPoints = 4;
        for (int i = 0; i < 30; i++)
        {
            // Each move of 1 exceeds the minimum vertex distance, so every frame adds a point.
            // Four points span three gaps, hence a length of 3.
            shell.Transform.Position += new Vector3(1f, 0, 0);
            engine.Frame(1f / 60f);
        }
        Assert.Equal(4, trail.PointCount);
        Assert.Equal(3f, trail.Length, 3);

        // a pooled shell reactivated elsewhere starts a fresh trail
        shell.SetActive(false);
        // Moved while inactive: if the old points survived, the trail would stretch across the
        // jump to x = -50.
        shell.Transform.Position = new Vector3(-50, 0, 0);
        shell.SetActive(true);
        engine.Frame(1f / 60f);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(0f, trail.Length);
    }
}
