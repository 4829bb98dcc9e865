namespace Ironclash.Platform.Physics;

/// <summary>
/// Implemented by components that react to trigger contacts: a trigger collider and any other collider
/// (one of the two on a rigidbody) began or ended to overlap. Both sides are told, with the other collider
/// as argument. Every enter is followed by exactly one exit, also when either side is deactivated,
/// disabled or destroyed while inside. Called on the main thread after the physics step, on enabled
/// components of active objects.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}
