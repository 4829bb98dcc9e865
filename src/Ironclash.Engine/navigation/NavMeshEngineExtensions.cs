namespace Ironclash.Platform.Navigation;

/// <summary>Typed shortcut to the navigation mesh of the running scene.</summary>
public static class NavMeshEngineExtensions
{
    /// <summary>The engine's baked <see cref="Platform.NavMesh"/>, or null before a bake.</summary>
    public static NavMesh? NavMesh(this Engine engine) => engine.TryService<NavMesh>();
}
