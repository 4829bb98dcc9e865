namespace Ironclash.Platform.Physics;

/// <summary>Optional partner of <see cref="ICollisionHandler"/>: the pair stopped touching, or one side left the simulation.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
