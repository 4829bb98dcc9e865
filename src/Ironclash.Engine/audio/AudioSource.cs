namespace Ironclash.Platform.Audio;

/// <summary>
/// A sound emitter on an object: one clip at a time on its own voice, plus one-shots that overlap.
/// Changing <see cref="Clip"/> takes effect at the next <see cref="Play"/>. Volume and pitch changes
/// apply at once. Disabling the object stops the sound.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioSystem? _system;
    private int _voice;
    private float _volume = 1f;
    private float _pitch = 1f;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Starts the clip each time the object is enabled.</summary>
    public bool PlayOnAwake { get; set; }
    public AudioChannel Channel { get; set; } = AudioChannel.Sfx;

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    /// <summary>Playback speed and pitch together; 1 is as made.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0.05f, 4f);
            if (_voice != 0) { Audio.Backend.SetPitch(_voice, _pitch); }
        }
    }

    public bool IsPlaying => _voice != 0 && Audio.Backend.IsPlaying(_voice);

    private AudioSystem Audio => _system ??= AudioSystem.Install(Engine);

    public void Play()
    {
        if (Clip is null) { return; }
        PrepareVoice();
        Audio.Backend.Play(_voice, Clip, Loop, FinalVolume, _pitch);
    }

    /// <summary>Makes this source's voice now, as its first <see cref="Play"/> would, for a sound first played in the middle of play.</summary>
    public void PrepareVoice()
    {
        if (_voice != 0) { return; }
        _voice = Audio.Backend.CreateVoice();
        Audio.Track(this);
    }

    public void Stop()
    {
        if (_voice != 0) { Audio.Backend.Stop(_voice); }
    }

    public void Pause()
    {
        if (_voice != 0) { Audio.Backend.Pause(_voice); }
    }

    public void UnPause()
    {
        if (_voice != 0) { Audio.Backend.Resume(_voice); }
    }

    /// <summary>Plays a clip over whatever this source is playing, at this source's volume and pitch.</summary>
    public void PlayOneShot(SoundClip clip, float volumeScale = 1f) =>
        Audio.Backend.PlayOneShot(clip, FinalVolume * Math.Clamp(volumeScale, 0f, 1f), _pitch);

    internal void ApplyVolume()
    {
        if (_voice != 0) { Audio.Backend.SetVolume(_voice, FinalVolume); }
    }

    private float FinalVolume => _volume * Audio.ChannelVolume(Channel);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) { Play(); }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        if (_voice == 0) { return; }
        Audio.Backend.ReleaseVoice(_voice);
        Audio.Untrack(this);
        _voice = 0;
    }
}
