namespace Ironclash.Scenes;

/// <summary>One placed obstacle: kind, ground position (x up the screen, z), size and turn about the vertical.</summary>
public readonly record struct Obstacle(ObstacleKind Kind, float X, float Z, float Size = 1f, float Yaw = 0f);
