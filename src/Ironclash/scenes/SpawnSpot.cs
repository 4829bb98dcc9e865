namespace Ironclash.Scenes;

/// <summary>A roster slot's spawn point on the ground; <paramref name="Yaw"/> 90 faces up the screen (+X).</summary>
public readonly record struct SpawnSpot(float X, float Z, float Yaw, int TankIndex = 0);
