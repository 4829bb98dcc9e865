using Jitter2.Collision;

namespace Ironclash.Platform.Physics;

/// <summary>Broad-phase gate: triggers never make contacts, and the layer matrix decides the rest.</summary>
internal sealed class LayerCollisionFilter(PhysicsWorld physics) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) { return true; }
        if (a.Collider.IsTrigger || b.Collider.IsTrigger) { return false; }
        return physics.LayersCollide(a.Collider.GameObject.Layer, b.Collider.GameObject.Layer);
    }
}
