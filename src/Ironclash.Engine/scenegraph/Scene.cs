using System.Numerics;

namespace Ironclash.Platform.SceneGraph;

/// <summary>A loaded scene: its root objects. Objects made while the scene is being built stay dormant until it goes live.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Engine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    /// <summary>True once built and activated, false again after unload.</summary>
    public bool IsLive { get; private set; }
    public bool IsLoaded { get; internal set; }
    /// <summary>The engine's simulated time when the scene was built: times within a scene count from it.</summary>
    public double LoadedAt { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => _roots;

    public override string ToString() => Name;

    /// <summary>Creates a root object in this scene.</summary>
    public GameObject CreateObject(string name, Vector3 position = default)
    {
        var go = new GameObject(name, this);
        go.Transform.LocalPosition = position;
        _roots.Add(go);
        return go;
    }

    internal void AddRoot(GameObject go)
    {
        go.MoveToScene(this);
        if (!_roots.Contains(go)) { _roots.Add(go); }
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal void GoLive()
    {
        IsLive = true;
        foreach (var root in _roots.ToArray()) { root.PropagateActivate(); }
    }

    internal void Unload()
    {
        foreach (var root in _roots.ToArray()) { root.DestroyNow(); }
        _roots.Clear();
        IsLive = false;
        IsLoaded = false;
    }

    /// <summary>Every object of the scene, depth first, inactive ones included.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = _roots.Count - 1; i >= 0; i--) { stack.Push(_roots[i].Transform); }
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) { stack.Push(t.GetChild(i)); }
        }
    }
}
