namespace Ironclash.Platform.Physics;

/// <summary>Typed shortcut to the physics service.</summary>
public static class PhysicsEngineExtensions
{
    /// <summary>The engine's <see cref="PhysicsWorld"/>; fails clearly when <see cref="PhysicsWorld.Install"/> was never called.</summary>
    public static PhysicsWorld Physics(this Engine engine) => engine.Service<PhysicsWorld>();
}
