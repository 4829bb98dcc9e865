namespace Ironclash.Scenes;

/// <summary>
/// Everything that differs between battle scenes: the theme, the floor's half extents (x runs up the
/// screen, z across), the obstacles, the roster's spawn points and whether the screen is landscape.
/// </summary>
public sealed record ArenaLayout(
    string Name,
    ArenaTheme Theme,
    float HalfX,
    float HalfZ,
    IReadOnlyList<Obstacle> Obstacles,
    IReadOnlyList<SpawnSpot> Spawns,
    bool Landscape = false,
    float StartDelay = 3f);
