namespace Ironclash.Platform;

/// <summary>Which settings volume a sound follows.</summary>
public enum AudioChannel
{
    Sfx,
    Music,
}
