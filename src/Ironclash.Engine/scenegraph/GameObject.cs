using System.Numerics;

namespace Ironclash.Platform.SceneGraph;

/// <summary>
/// A scene object: a name, tag and layer, a transform, components and an active flag. An object is
/// active in the hierarchy when it and all its parents are active and its scene is live.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public Engine Engine => Scene.Engine;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }
    /// <summary>Laid out by the UI system's last full layout: a change to it or its children moves the UI.</summary>
    internal bool InLayout { get; set; }
    /// <summary>Its place in the UI system's node list, while <see cref="InLayout"/>.</summary>
    internal int LayoutNode { get; set; }
    /// <summary>Listed in <see cref="Engine.MovedRects"/>.</summary>
    internal bool RectMoved { get; set; }

    // a change of this object's activity, children or components that the UI layout may show
    private void NoteLayoutChange()
    {
        if (InLayout || Transform.Parent?.GameObject.InLayout == true) { Engine.NoteLayoutChange(); }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf) { return false; }
            }
            return Scene.IsLive && !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public override string ToString() => Name;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Adds a component. On an object that is active in a live scene it wakes and enables at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        if (InLayout) { Engine.NoteLayoutChange(); }
        if (ActiveInHierarchy) { Engine.Activate(c); }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) { if (c is T t && !c.IsDestroyed) { return t; } }
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) { if (c is T t && !c.IsDestroyed) { list.Add(t); } }
        return list;
    }

    /// <summary>First matching component on this object or a descendant, depth first; inactive ones skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene.IsLive) { return null; }
        var own = GetComponent<T>();
        if (own is not null) { return own; }
        var children = Transform.Children;
        // by index: foreach over the read-only list would box an enumerator per call
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!includeInactive && !child.GameObject._activeSelf) { continue; }
            var hit = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) { return hit; }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>As above into a list the caller keeps (cleared first), for lookups made every frame or shot.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) { return; }
        foreach (var c in _components) { if (c is T t && !c.IsDestroyed) { into.Add(t); } }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) { children[i].GameObject.CollectInChildren(into, includeInactive); }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var hit = t.GameObject.GetComponent<T>();
            if (hit is not null) { return hit; }
        }
        return null;
    }

    /// <summary>Activates or deactivates the object. Deactivation disables its components and ends their timed tasks.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) { return; }
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        NoteLayoutChange();
        OnHierarchyActivityMaybeChanged(was);
    }

    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) { return; }
        if (now) { PropagateActivate(isRoot: true); } else { PropagateDeactivate(isRoot: true); }
    }

    // the object whose flag changed is passed as root; below it, inactive children were and stay dormant
    internal void PropagateActivate(bool isRoot = false)
    {
        if (!isRoot && !_activeSelf) { return; }
        ForEachComponentCopy(static (go, c) => { if (!c.IsDestroyed && go.ActiveInHierarchy) { go.Engine.Activate(c); } });
        ForEachChildCopy(static child => child.PropagateActivate());
    }

    internal void PropagateDeactivate(bool isRoot = false)
    {
        if (!isRoot && !_activeSelf) { return; }
        ForEachComponentCopy(static (go, c) => go.Engine.Deactivate(c));
        ForEachChildCopy(static child => child.PropagateDeactivate());
    }

    // over a copy of the components taken now (an enable step may add components), kept on the
    // engine's scratch stack, as activations nest
    private void ForEachComponentCopy(Action<GameObject, Component> step)
    {
        var comps = Engine.ComponentScratch;
        int start = comps.Count;
        comps.AddRange(_components);
        int end = comps.Count;
        try
        {
            for (int i = start; i < end; i++) { step(this, comps[i]); }
        }
        finally { comps.RemoveRange(start, end - start); }
    }

    // over a copy of the children taken now, on the engine's scratch stack (calls nest down the tree)
    private void ForEachChildCopy(Action<GameObject> step)
    {
        var kids = Engine.ChildScratch;
        int start = kids.Count;
        kids.AddRange(Transform.Children);
        int end = kids.Count;
        try
        {
            for (int i = start; i < end; i++) { step(kids[i].GameObject); }
        }
        finally { kids.RemoveRange(start, end - start); }
    }

    /// <summary>Queues the object and its subtree for destruction at the end of the frame.</summary>
    public void Destroy() => Engine.QueueDestroy(this);

    internal void DestroyNow()
    {
        if (IsDestroyed) { return; }
        NoteLayoutChange();
        if (ActiveInHierarchy) { PropagateDeactivate(isRoot: true); }
        foreach (var child in Transform.Children.ToArray()) { child.GameObject.DestroyNow(); }
        foreach (var c in _components.ToArray()) { Engine.DestroyComponent(c); }
        IsDestroyed = true;
        Transform.DetachFromParentForDestroy();
        DetachFromSceneRoots();
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void DetachFromSceneRoots() => Scene.RemoveRoot(this);

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        // by index: foreach over the read-only list would box an enumerator per object (a wreck moved to the top level mid-battle)
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) { children[i].GameObject.MoveToScene(scene); }
    }

    /// <summary>Creates a child object.</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        var go = Scene.CreateObject(name);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
