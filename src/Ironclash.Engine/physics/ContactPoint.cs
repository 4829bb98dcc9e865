using System.Numerics;

namespace Ironclash.Platform.Physics;

/// <summary>
/// One point of a contact, seen from the object that receives the callback: <see cref="Point"/> lies on
/// the surface of the other collider, <see cref="Normal"/> points out of the other collider towards the
/// receiver.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
