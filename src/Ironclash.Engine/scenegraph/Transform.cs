using System.Numerics;

namespace Ironclash.Platform.SceneGraph;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// derived on demand from the parent chain. Axes (right-handed, Y up): local +Z is forward, +Y up and
/// -X right; a positive yaw turns counter-clockwise seen from above.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root => _parent is null ? this : _parent.Root;

    public Vector3 Position
    {
        get
        {
            if (_parent is null) { return LocalPosition; }
            _parent.GetWorld(out var pos, out var rot, out var scale);
            return pos + Vector3.Transform(LocalPosition * scale, rot);
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? LocalRotation : Quaternion.Normalize(_parent.Rotation * LocalRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    /// <summary>Product of the scales up the chain; exact for uniform scales, which is all the game uses.</summary>
    public Vector3 LossyScale => _parent is null ? LocalScale : _parent.LossyScale * LocalScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Rotation about world up, in degrees; 0 faces +Z, 90 faces +X.</summary>
    public float YawDegrees
    {
        get { var f = Forward; return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI; }
        set => Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, value * MathF.PI / 180f);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        GetWorld(out var pos, out var rot, out var scale);
        return pos + Vector3.Transform(local * scale, rot);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        GetWorld(out var pos, out var rot, out var scale);
        return Vector3.Transform(world - pos, Quaternion.Inverse(rot)) / scale;
    }

    // one walk up the chain for all three; the same operations in the same order as the single getters
    private void GetWorld(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (_parent is null)
        {
            position = LocalPosition;
            rotation = LocalRotation;
            scale = LocalScale;
            return;
        }
        _parent.GetWorld(out var pos, out var rot, out var sc);
        position = pos + Vector3.Transform(LocalPosition * sc, rot);
        rotation = Quaternion.Normalize(rot * LocalRotation);
        scale = sc * LocalScale;
    }
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>Turns the object so its forward points at <paramref name="target"/> (yaw and pitch, up kept).</summary>
    public void LookAt(Vector3 target)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) { return; }
        Rotation = LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    /// <summary>The rotation whose forward (+Z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) { r = Vector3.Cross(Vector3.UnitX, f); }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // rows are the images of X, Y, Z (row-vector convention)
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Re-parents this transform; by default the world position and rotation stay where they are.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) { return; }
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this) { throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{parent!.Name}'"); }
        }
        bool wasActive = GameObject.ActiveInHierarchy;
        if (GameObject.InLayout || _parent?.GameObject.InLayout == true || parent?.GameObject.InLayout == true) { GameObject.Engine.NoteLayoutChange(); }
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        _parent?._children.Remove(this);
        GameObject.DetachFromSceneRoots();
        _parent = parent;
        if (parent is null) { GameObject.Scene.AddRoot(GameObject); }
        else
        {
            parent._children.Add(this);
            GameObject.MoveToScene(parent.GameObject.Scene);
        }
        if (worldPositionStays) { Position = pos; Rotation = rot; }
        GameObject.OnHierarchyActivityMaybeChanged(wasActive);
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "TankRenderers/TankTurret"; inactive objects included.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (string part in path.Split('/'))
        {
            if (cur is null) { return null; }
            Transform? next = null;
            foreach (var c in cur._children) { if (c.Name == part) { next = c; break; } }
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of the whole subtree (this included) for an object named <paramref name="name"/>.</summary>
    public Transform? FindDeep(string name)
    {
        if (Name == name) { return this; }
        foreach (var c in _children)
        {
            var hit = c.FindDeep(name);
            if (hit is not null) { return hit; }
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent) { if (p == other) { return true; } }
        return false;
    }
}
