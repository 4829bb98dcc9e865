using System.Numerics;

namespace Ironclash.Platform.SceneGraph;

/// <summary>
/// A template that builds a whole object tree. The builder fills a fresh, inactive root (components,
/// fields, children); <see cref="Engine.Instantiate"/> then places it and activates it, so every
/// enable step sees the finished tree.
/// </summary>
public sealed class ObjectTemplate(string name, Action<GameObject> build)
{
    public string Name { get; } = name;
    public Action<GameObject> Build { get; } = build;

    public override string ToString() => Name;
}
