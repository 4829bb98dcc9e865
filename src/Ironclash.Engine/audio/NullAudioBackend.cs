namespace Ironclash.Platform.Audio;

/// <summary>
/// Silent backend for headless runs and tests. It keeps the same voice state as the real one (a
/// clip plays for its length unless it loops) and records every call, so a test can check that the
/// gun sound played on fire.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public SoundClip? Clip;
        public bool Loop;
        public bool Playing;
        public bool Paused;
        public double Left;
        public float Volume;
        public float Pitch;
    }

    private readonly Dictionary<int, Voice> _voices = [];
    private readonly bool _record;
    private int _next = 1;

    /// <param name="recordCalls">
    /// Keep the call log (for tests). Games leave it off: the log grows with every sound, without end.
    /// </param>
    public NullAudioBackend(bool recordCalls = true) { _record = recordCalls; }

    public bool IsAvailable => false;
    /// <summary>Every call received, in order; stays empty when made without recording.</summary>
    public List<AudioCall> Calls { get; } = [];

    /// <summary>Clips started through <see cref="PlayOneShot"/>, in order.</summary>
    public IEnumerable<SoundClip> OneShots => Calls.Where(c => c.Kind == "oneshot").Select(c => c.Clip!);

    /// <summary>How many times a clip was started, on a voice or as a one-shot.</summary>
    public int PlayCount(SoundClip clip) => Calls.Count(c => (c.Kind is "play" or "oneshot") && c.Clip == clip);

    public SoundClip? ClipOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Clip : null;
    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : 0f;
    public float PitchOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Pitch : 0f;

    public int CreateVoice()
    {
        int id = _next++;
        _voices[id] = new Voice();
        return id;
    }

    public void ReleaseVoice(int voice)
    {
        _voices.Remove(voice);
        Record(new AudioCall("release", voice, null, 0, 0, false));
    }

    public void Play(int voice, SoundClip clip, bool loop, float volume, float pitch)
    {
        Record(new AudioCall("play", voice, clip, volume, pitch, loop));
        if (!_voices.TryGetValue(voice, out var v)) { return; }
        v.Clip = clip;
        v.Loop = loop;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Paused = false;
        v.Playing = true;
        v.Left = clip.Seconds / Math.Max(0.01f, pitch);
    }

    public void Stop(int voice)
    {
        Record(new AudioCall("stop", voice, ClipOf(voice), 0, 0, false));
        if (_voices.TryGetValue(voice, out var v)) { v.Playing = false; v.Paused = false; }
    }

    public void Pause(int voice)
    {
        Record(new AudioCall("pause", voice, ClipOf(voice), 0, 0, false));
        if (_voices.TryGetValue(voice, out var v) && v.Playing) { v.Paused = true; }
    }

    public void Resume(int voice)
    {
        Record(new AudioCall("resume", voice, ClipOf(voice), 0, 0, false));
        if (_voices.TryGetValue(voice, out var v)) { v.Paused = false; }
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && v.Playing && !v.Paused;

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) { v.Volume = volume; }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) { v.Pitch = pitch; }
    }

    public void PlayOneShot(SoundClip clip, float volume, float pitch) => Record(new AudioCall("oneshot", 0, clip, volume, pitch, false));

    public void Update(float dt)
    {
        foreach (var v in _voices.Values)
        {
            if (!v.Playing || v.Paused || v.Loop) { continue; }
            v.Left -= dt;
            if (v.Left <= 0) { v.Playing = false; }
        }
    }

    public void Dispose() => _voices.Clear();

    private void Record(AudioCall call)
    {
        if (_record) { Calls.Add(call); }
    }
}
