namespace Ironclash.Platform.Audio;

/// <summary>Names of the sounds the backends can play. They are made in code, so there are no files.</summary>
public static class AudioClips
{
    public const string EngineIdling = "EngineIdling";
    public const string EngineDriving = "EngineDriving";
    public const string ShotFiring = "ShotFiring";
    public const string ShellExplosion = "ShellExplosion";
    public const string ButtonClick = "ButtonClick";
    public const string MenuMusic = "MenuMusic";

    public static IReadOnlyList<string> All { get; } = [EngineIdling, EngineDriving, ShotFiring, ShellExplosion, ButtonClick, MenuMusic];

    public static bool Exists(string? name) => name is not null && All.Contains(name);
}
