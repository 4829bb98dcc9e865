using System.Numerics;

namespace Ironclash.Platform.Render;

/// <summary>One live particle; its position is in the emitter's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Per-particle size factor drawn at emission (0.75..1.25 with the default variance).</summary>
    public float SizeFactor;

    public readonly float Life01 => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
