using System.Numerics;

namespace Ironclash.Platform.Render;

/// <summary>
/// A simple particle effect: a burst at play start and/or a steady rate, particles flying out in a
/// cone around <see cref="Direction"/> with gravity and drag, colour and size eased from start to end
/// over each particle's life. Simulated in the frame step from the engine's random source, so a
/// seeded run repeats exactly; the particle store is allocated once (<see cref="MaxParticles"/>).
/// The backend draws each particle as a soft camera-facing dot.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _elapsed;
    private float _accumulator;
    private bool _played;

    /// <summary>Capacity; emissions beyond it are dropped. Changing it clears the effect.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == _particles.Length) { return; }
            _particles = new Particle[n];
            _count = 0;
        }
    }

    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Keeps emitting at <see cref="Rate"/> until stopped; otherwise stops after <see cref="Duration"/>.</summary>
    public bool Loop { get; set; } = true;
    public float Duration { get; set; } = 1f;
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 10f;
    /// <summary>Particles emitted at once when the effect starts playing.</summary>
    public int Burst { get; set; }
    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 2f;
    /// <summary>Centre of the emission cone, in the emitter's local space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Half angle of the cone in degrees; 180 sprays in every direction.</summary>
    public float SpreadDegrees { get; set; } = 25f;
    /// <summary>Particles start anywhere inside a sphere of this radius around the emitter.</summary>
    public float Radius { get; set; }
    /// <summary>Downward acceleration in units/s²; negative makes particles rise (smoke, fire).</summary>
    public float Gravity { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float StartSize { get; set; } = 0.5f;
    public float EndSize { get; set; } = 0.5f;
    /// <summary>Each particle's size is scaled by a factor drawn from 1 ± this.</summary>
    public float SizeVariance { get; set; } = 0.25f;
    public SimulationSpace Space { get; set; } = SimulationSpace.World;
    /// <summary>Drawn with additive blending (fire, flashes, sparks).</summary>
    public bool Additive { get; set; }
    public EffectStopAction StopAction { get; set; } = EffectStopAction.None;

    public bool IsEmitting { get; private set; }
    /// <summary>True while emitting or while any particle is still alive.</summary>
    public bool IsAlive => IsEmitting || _count > 0;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) { Play(); }
    }

    protected internal override void OnDisable() => Clear();

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Starts (or restarts) emitting: the burst at once, then the rate.</summary>
    public void Play()
    {
        IsEmitting = true;
        _played = true;
        _elapsed = 0f;
        _accumulator = 0f;
        if (Burst > 0) { Emit(Burst); }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) { Clear(); }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, whether or not the effect is playing.</summary>
    public void Emit(int n)
    {
        var rot = Transform.Rotation;
        var origin = Transform.Position;
        var dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        for (int i = 0; i < n && _count < _particles.Length; i++)
        {
            Vector3 local = RandomInSphere() * Radius;
            Vector3 v = RandomInCone(dir) * Random.Range(SpeedMin, SpeedMax);
            ref var p = ref _particles[_count++];
            if (Space == SimulationSpace.World)
            {
                p.Position = origin + Vector3.Transform(local, rot);
                p.Velocity = Vector3.Transform(v, rot);
            }
            else
            {
                p.Position = local;
                p.Velocity = v;
            }
            p.Age = 0f;
            p.Lifetime = Random.Range(LifetimeMin, LifetimeMax);
            p.SizeFactor = SizeVariance > 0f ? Random.Range(1f - SizeVariance, 1f + SizeVariance) : 1f;
        }
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the frame step calls this).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) { return; }
        // an effect with nothing alive has nothing to move: only its stop action may be due
        if (!IsEmitting && _count == 0)
        {
            RunStopAction();
            return;
        }
        if (IsEmitting)
        {
            _elapsed += dt;
            _accumulator += Rate * dt;
            int n = (int)_accumulator;
            if (n > 0) { _accumulator -= n; Emit(n); }
            if (!Loop && _elapsed >= Duration) { IsEmitting = false; }
        }

        Vector3 g = new(0f, -Gravity, 0f);
        if (Space == SimulationSpace.Local) { g = Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation)); }
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // swap the last one in; order does not matter for drawing soft dots
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!IsAlive) { RunStopAction(); }
    }

    private void RunStopAction()
    {
        if (!_played || StopAction == EffectStopAction.None) { return; }
        _played = false;
        if (StopAction == EffectStopAction.Destroy) { GameObject.Destroy(); }
        else { GameObject.SetActive(false); }
    }

    public Vector3 WorldPosition(in Particle p) =>
        Space == SimulationSpace.World ? p.Position : Transform.Position + Vector3.Transform(p.Position, Transform.Rotation);

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life01);

    public float SizeOf(in Particle p) => (StartSize + (EndSize - StartSize) * p.Life01) * p.SizeFactor;

    private Vector3 RandomInSphere()
    {
        if (Radius <= 0f) { return Vector3.Zero; }
        for (int tries = 0; tries < 8; tries++)
        {
            var v = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) { return v; }
        }
        return Vector3.Zero;
    }

    /// <summary>A unit vector uniformly inside the cone of <see cref="SpreadDegrees"/> around <paramref name="axis"/>.</summary>
    private Vector3 RandomInCone(Vector3 axis)
    {
        float spread = Math.Clamp(SpreadDegrees, 0f, 180f) * MathF.PI / 180f;
        float cosT = Random.Range(MathF.Cos(spread), 1f);
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = Random.Range(0f, 2f * MathF.PI);
        Vector3 helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 u = Vector3.Normalize(Vector3.Cross(axis, helper));
        Vector3 w = Vector3.Cross(axis, u);
        return axis * cosT + (u * MathF.Cos(phi) + w * MathF.Sin(phi)) * sinT;
    }
}
