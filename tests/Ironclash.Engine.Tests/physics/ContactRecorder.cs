
namespace Ironclash.Tests.Platform.Physics;

/// <summary>Writes down every physics callback it gets, in order.</summary>
public sealed class ContactRecorder : Component, ICollisionHandler, ICollisionExitHandler, ITriggerHandler
{
    public List<string> Log { get; } = [];
    public List<Collision> Hits { get; } = [];

    // the collision is lent for the callback only, so keep a copy
    public void OnCollisionEnter(Collision collision) { Hits.Add(collision.Copy()); Log.Add("hit " + collision.GameObject.Name); }
    public void OnCollisionExit(Collision collision) => Log.Add("unhit " + collision.GameObject.Name);
    public void OnTriggerEnter(Collider other) => Log.Add("enter " + other.GameObject.Name);
    public void OnTriggerExit(Collider other) => Log.Add("exit " + other.GameObject.Name);
}
