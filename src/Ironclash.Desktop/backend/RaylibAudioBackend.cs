using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironclash.Desktop.Backend;

/// <summary>
/// Sound through raylib, from the samples each <see cref="SoundClip"/> makes at <see cref="SampleRate"/>. Each voice gets its own alias of
/// a clip, so sources set their own volume and pitch. One-shots rotate through a few aliases, so shots
/// overlap. With no sound device (or none likely, which skips the driver's noisy probe) it keeps the
/// same state silently through a <see cref="NullAudioBackend"/>.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private const int OneShotAliases = 4;
    /// <summary>The rate every clip is made at.</summary>
    public const int SampleRate = 22050;

    private sealed class Voice
    {
        /// <summary>
        /// One alias per clip this voice has played, kept until the voice is released, so going
        /// back to an earlier clip loads nothing.
        /// </summary>
        public readonly Dictionary<SoundClip, Sound> Aliases = [];
        public SoundClip? Clip;
        public bool Loop;
        /// <summary>
        /// True from a successful Play until Stop, or until Update finds a non-looping clip
        /// finished. IsPlaying reads this flag rather than raylib, so a loop waiting for its
        /// restart still counts as playing.
        /// </summary>
        public bool Wanted;
        public bool Paused;
    }

    /// <summary>
    /// Shared by all instances: Dispose leaves the device open, so a later instance skips the probe
    /// and the opening and only checks that the device is ready.
    /// </summary>
    private static bool s_deviceOpened;

    private readonly NullAudioBackend? _silent;
    private readonly Dictionary<SoundClip, Sound> _clips = [];
    /// <summary>
    /// Next is the index of the alias the following shot will use.
    /// </summary>
    private readonly Dictionary<SoundClip, (Sound[] Ring, int Next)> _oneShots = [];
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly HashSet<SoundClip> _warned = [];
    private int _nextVoice = 1;

    /// <param name="probe">Skip opening the device when the machine plainly has no sound (no ALSA card or config, no pulse server).</param>
    public RaylibAudioBackend(bool probe = true)
    {
        if (!s_deviceOpened)
        {
            if (probe && !SoundDeviceLikely())
            {
                Log.Info("audio: no sound device found, running silent");
                _silent = new NullAudioBackend(recordCalls: false);
                return;
            }
            SetTraceLogLevel(TraceLogLevel.Warning);
            InitAudioDevice();
            s_deviceOpened = true;
        }
        if (!IsAudioDeviceReady())
        {
            Log.Info("audio: the sound device did not start, running silent");
            _silent = new NullAudioBackend(recordCalls: false);
        }
    }

    public bool IsAvailable => _silent is null;

    public int CreateVoice()
    {
        if (_silent is not null) { return _silent.CreateVoice(); }
        // Ids count up from 1 and a released id is not handed out again, so calls with a stale id
        // find no voice and do nothing.
        int id = _nextVoice++;
        _voices[id] = new Voice();
        return id;
    }

    public void ReleaseVoice(int voice)
    {
        if (_silent is not null) { _silent.ReleaseVoice(voice); return; }
        if (!_voices.Remove(voice, out var v)) { return; }
        foreach (var alias in v.Aliases.Values)
        {
            StopSound(alias);
            UnloadSoundAlias(alias);
        }
    }

    public void Play(int voice, SoundClip clip, bool loop, float volume, float pitch)
    {
        if (_silent is not null) { _silent.Play(voice, clip, loop, volume, pitch); return; }
        if (!_voices.TryGetValue(voice, out var v)) { return; }
        // Must run before Clip changes, since the other methods reach only the current clip's
        // alias and the old one would play on.
        if (v.Clip is not null && v.Aliases.TryGetValue(v.Clip, out var old)) { StopSound(old); }
        v.Clip = clip;
        v.Loop = loop;
        v.Paused = false;
        // Cleared before loading, so a clip that fails to load leaves the voice not playing.
        v.Wanted = false;
        if (!AliasOf(v, clip, out var s)) { return; }
        SetSoundVolume(s, volume);
        SetSoundPitch(s, pitch);
        PlaySound(s);
        v.Wanted = true;
    }

    public void Stop(int voice)
    {
        if (_silent is not null) { _silent.Stop(voice); return; }
        if (!Current(voice, out var v, out var s)) { return; }
        StopSound(s);
        v.Wanted = false;
        v.Paused = false;
    }

    public void Pause(int voice)
    {
        if (_silent is not null) { _silent.Pause(voice); return; }
        // A paused sound reads as not playing in raylib; the Paused flag keeps Update from taking
        // it for finished.
        if (!Current(voice, out var v, out var s) || !v.Wanted) { return; }
        PauseSound(s);
        v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (_silent is not null) { _silent.Resume(voice); return; }
        if (!Current(voice, out var v, out var s) || !v.Paused) { return; }
        ResumeSound(s);
        v.Paused = false;
    }

    public bool IsPlaying(int voice)
    {
        if (_silent is not null) { return _silent.IsPlaying(voice); }
        return Current(voice, out var v, out _) && v.Wanted && !v.Paused;
    }

    /// <summary>
    /// Reaches only the current clip's alias. Before the first Play there is none and the call does
    /// nothing; Play sets its own volume and pitch anyway.
    /// </summary>
    public void SetVolume(int voice, float volume)
    {
        if (_silent is not null) { _silent.SetVolume(voice, volume); return; }
        if (Current(voice, out _, out var s)) { SetSoundVolume(s, volume); }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_silent is not null) { _silent.SetPitch(voice, pitch); return; }
        if (Current(voice, out _, out var s)) { SetSoundPitch(s, pitch); }
    }

    public void PlayOneShot(SoundClip clip, float volume, float pitch)
    {
        if (_silent is not null) { _silent.PlayOneShot(clip, volume, pitch); return; }
        if (!_oneShots.TryGetValue(clip, out var ring))
        {
            if (!ClipSound(clip, out var baseSound)) { return; }
            var aliases = new Sound[OneShotAliases];
            for (int i = 0; i < aliases.Length; i++) { aliases[i] = LoadSoundAlias(baseSound); }
            ring = (aliases, 0);
        }
        var s = ring.Ring[ring.Next];
        // The tuple is a copy, so the advanced index has to be stored back. With 4 aliases the
        // index runs 0, 1, 2, 3, 0, so a fifth shot cuts off the first if it still sounds.
        _oneShots[clip] = (ring.Ring, (ring.Next + 1) % ring.Ring.Length);
        StopSound(s);
        SetSoundVolume(s, volume);
        SetSoundPitch(s, pitch);
        PlaySound(s);
    }

    public void Update(float dt)
    {
        if (_silent is not null) { _silent.Update(dt); return; }
        foreach (var v in _voices.Values)
        {
            if (!v.Wanted || v.Paused || v.Clip is null || !v.Aliases.TryGetValue(v.Clip, out var s) || IsSoundPlaying(s)) { continue; }
            // raylib sounds do not loop by themselves: restart a finished loop, retire anything else
            if (v.Loop) { PlaySound(s); } else { v.Wanted = false; }
        }
    }

    public void Dispose()
    {
        if (_silent is not null) { _silent.Dispose(); return; }
        // The keys are copied because ReleaseVoice removes entries from the dictionary during the
        // loop.
        foreach (int id in _voices.Keys.ToArray()) { ReleaseVoice(id); }
        foreach (var (ring, _) in _oneShots.Values) { foreach (var s in ring) { UnloadSoundAlias(s); } }
        _oneShots.Clear();
        foreach (var s in _clips.Values) { UnloadSound(s); }
        _clips.Clear();
    }

    private bool Current(int voice, out Voice v, out Sound s)
    {
        // Set up front because the chain below may stop before its last lookup assigns it.
        s = default;
        return _voices.TryGetValue(voice, out v!) && v.Clip is not null && v.Aliases.TryGetValue(v.Clip, out s);
    }

    private bool AliasOf(Voice v, SoundClip clip, out Sound alias)
    {
        if (v.Aliases.TryGetValue(clip, out alias)) { return true; }
        if (!ClipSound(clip, out var baseSound)) { return false; }
        alias = LoadSoundAlias(baseSound);
        v.Aliases[clip] = alias;
        return true;
    }

    private unsafe bool ClipSound(SoundClip clip, out Sound sound)
    {
        if (_clips.TryGetValue(clip, out sound)) { return true; }
        short[] pcm = clip.Samples(SampleRate);
        // raylib copies the samples into its own buffer, so the array is pinned only for the call
        fixed (short* p = pcm)
        {
            // 16 bits matches the short array, and with one channel the array length is also the
            // frame count.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = LoadSoundFromWave(wave);
        }
        if (!IsSoundValid(sound))
        {
            // A failed clip is not cached, so each later play tries again; the set limits the
            // warning to one per clip.
            if (_warned.Add(clip)) { Log.Warn($"audio: clip '{clip}' could not be loaded"); }
            return false;
        }
        _clips[clip] = sound;
        return true;
    }

    /// <summary>Whether a sound device may exist; opening ALSA with none prints dozens of error lines.</summary>
    private static bool SoundDeviceLikely()
    {
        // A wrong yes costs only the noisy opening, as the constructor still checks readiness; a
        // wrong no leaves the instance silent.
        if (!OperatingSystem.IsLinux()) { return true; }
        if (Directory.Exists("/dev/snd") || File.Exists("/etc/asound.conf")) { return true; }
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) { return true; }
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (home is { Length: > 0 } && File.Exists(Path.Combine(home, ".asoundrc"))) { return true; }
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime is { Length: > 0 } && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
