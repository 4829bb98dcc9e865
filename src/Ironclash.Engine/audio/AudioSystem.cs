namespace Ironclash.Platform.Audio;

/// <summary>
/// The engine's sound: owns the backend, applies the music and effects volumes from the settings to
/// every source, and steps the backend once per frame. With no sound device it is silent, and
/// everything still works.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    private readonly HashSet<AudioSource> _sources = [];
    private float _music = 1f;
    private float _sfx = 1f;

    public AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    /// <summary>Settings volume of music, 0..1.</summary>
    public float MusicVolume
    {
        get => _music;
        set { _music = Math.Clamp(value, 0f, 1f); Reapply(); }
    }

    /// <summary>Settings volume of effects (engines, shots, clicks), 0..1.</summary>
    public float SfxVolume
    {
        get => _sfx;
        set { _sfx = Math.Clamp(value, 0f, 1f); Reapply(); }
    }

    /// <summary>
    /// Registers the audio system with <paramref name="backend"/> (a silent recording one when null).
    /// If the engine already has one, that one is returned and the backend passed in is not used.
    /// </summary>
    public static AudioSystem Install(Engine engine, IAudioBackend? backend = null)
    {
        var system = engine.TryService<AudioSystem>();
        if (system is not null) { return system; }
        system = new AudioSystem(backend ?? new NullAudioBackend());
        engine.SetService(system);
        return system;
    }

    public float ChannelVolume(AudioChannel channel) => channel == AudioChannel.Music ? _music : _sfx;

    /// <summary>A sound not tied to a source, such as a button click.</summary>
    public void PlayOneShot(SoundClip clip, float volume = 1f, float pitch = 1f, AudioChannel channel = AudioChannel.Sfx) =>
        Backend.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f) * ChannelVolume(channel), pitch);

    public void FrameEnd(Engine engine) => Backend.Update(engine.Time.UnscaledDeltaTime);

    public void Dispose() => Backend.Dispose();

    internal void Track(AudioSource s) => _sources.Add(s);
    internal void Untrack(AudioSource s) => _sources.Remove(s);

    private void Reapply()
    {
        foreach (var s in _sources) { s.ApplyVolume(); }
    }
}
