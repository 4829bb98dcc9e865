namespace Ironclash.Platform.Physics;

/// <summary>
/// Implemented by components that react when their object's collider, or a collider of their object's
/// rigidbody, starts touching a solid collider. Called on the main thread right after the physics step
/// that found the contact, once per collider pair, on enabled components of active objects.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}
