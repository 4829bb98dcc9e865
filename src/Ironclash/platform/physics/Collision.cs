using System.Numerics;

namespace Ironclash.Platform;

/// <summary>
/// What a collision callback is told: the other collider and its body, the contact points (on the
/// other collider's surface, normals pointing towards the receiver) and the relative velocity of the two
/// bodies at the moment of first contact (receiver minus other). Exit callbacks carry no contacts.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    internal Collision(Collider collider, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        _contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 RelativeVelocity { get; }
    public IReadOnlyList<ContactPoint> Contacts => _contacts;
    public int ContactCount => _contacts.Length;

    /// <summary>The i-th contact; 0 is the first point the engine found.</summary>
    public ContactPoint GetContact(int index) => _contacts[index];
}
