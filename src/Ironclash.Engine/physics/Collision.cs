using System.Numerics;

namespace Ironclash.Platform.Physics;

/// <summary>
/// What a collision callback is told: the other collider and its body, the contact points (on the
/// other collider's surface, normals pointing towards the receiver) and the relative velocity of the two
/// bodies at the moment of first contact (receiver minus other). Exit callbacks carry no contacts.
/// An enter callback's collision is lent for the callback only: the world fills it again for a later
/// contact, so a handler that keeps one keeps a <see cref="Copy"/>.
/// </summary>
public sealed class Collision
{
    /// <summary>The engine reports at most four points per contact.</summary>
    internal const int MaxContacts = 4;

    private readonly ContactPoint[] _contacts;
    private int _count;

    internal Collision(Collider collider, Vector3 relativeVelocity, int capacity)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        _contacts = capacity == 0 ? [] : new ContactPoint[capacity];
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }
    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 RelativeVelocity { get; private set; }
    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, _count);
    public int ContactCount => _count;

    /// <summary>The i-th contact; 0 is the first point the engine found.</summary>
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)_count ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>A copy of its own, for a handler that keeps what it was told past the callback.</summary>
    public Collision Copy()
    {
        var copy = new Collision(Collider, RelativeVelocity, _count);
        _contacts.AsSpan(0, _count).CopyTo(copy._contacts);
        copy._count = _count;
        return copy;
    }

    internal void Reset(Collider collider, Vector3 relativeVelocity)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        _count = 0;
    }

    internal void Add(ContactPoint point) => _contacts[_count++] = point;
}
