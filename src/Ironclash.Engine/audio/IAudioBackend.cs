namespace Ironclash.Platform.Audio;

/// <summary>
/// Plays the <see cref="SoundClip"/>s it is handed. A voice is one source's channel, and it plays
/// one clip at a time. Volumes arrive already scaled by the settings. Every call is safe without a
/// sound device: nothing is heard and nothing fails.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound actually reaches a device.</summary>
    bool IsAvailable { get; }
    int CreateVoice();
    void ReleaseVoice(int voice);
    void Play(int voice, SoundClip clip, bool loop, float volume, float pitch);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    /// <summary>Playing and not paused.</summary>
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Fire and forget, overlapping earlier ones of the same clip.</summary>
    void PlayOneShot(SoundClip clip, float volume, float pitch);
    /// <summary>Once per frame: keeps loops going and retires finished sounds.</summary>
    void Update(float dt);
}
