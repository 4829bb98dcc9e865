namespace Ironclash.Platform.Audio;

/// <summary>Which settings volume a sound follows.</summary>
public enum AudioChannel
{
    Sfx,
    Music,
}
