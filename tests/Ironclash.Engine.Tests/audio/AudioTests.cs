
/*
 * Checks sound playback without a sound device: the tests drive sources and the audio system, then
 * read what the null backend recorded or what the source says of itself. NewEngine wires an
 * engine, a system and a backend together for the tests, except the last, which starts from a bare
 * engine to see what a source does alone. Time moves only through engine.Frame, so a clip reaches
 * its end by stepped frames and not by waiting.
 */
namespace Ironclash.Tests.Platform.Audio;

public class AudioTests
{
    // silent clips of the engine's tests: the backends play any clip they are handed
    private static readonly SoundClip Hum = Silence("hum", 1.0);
    private static readonly SoundClip Drive = Silence("drive", 1.0);
    private static readonly SoundClip Shot = Silence("shot", 0.45);
    private static readonly SoundClip Boom = Silence("boom", 1.4);
    private static readonly SoundClip Click = Silence("click", 0.06);
    private static readonly SoundClip Tune = Silence("tune", 17.1);

    /// <summary>
    /// The samples are made only when a rate is asked for, and a new array is all zeros, hence
    /// silent. At 44100 Hz the 0.45 s shot comes to 19845 samples.
    /// </summary>
    private static SoundClip Silence(string name, double seconds) => new(name, seconds, rate => new short[(int)Math.Round(seconds * rate)]);

    private static (Engine, AudioSystem, NullAudioBackend) NewEngine()
    {
        var engine = new Engine();
        var backend = new NullAudioBackend();
        var audio = AudioSystem.Install(engine, backend);
        Assert.Same(audio, engine.Service<AudioSystem>());
        return (engine, audio, backend);
    }

    [Fact]
    public void Source_plays_switches_clip_and_records_one_shots_at_the_settings_volume()
    {
        var (engine, audio, backend) = NewEngine();
        audio.SfxVolume = 0.5f;
        var tank = engine.CreateObject("tank");
        var source = tank.AddComponent<AudioSource>();
        source.Clip = Hum;
        source.Loop = true;
        source.Play();
        Assert.True(source.IsPlaying);

        // the engine sound upkeep: driving clip at a new pitch
        source.Clip = Drive;
        source.Pitch = 1.15f;
        source.Play();
        source.PlayOneShot(Shot, 0.8f);

        var plays = backend.Calls.Where(c => c.Kind == "play").ToList();
        // A one-shot is recorded under its own kind, so the shot must not appear among the plays.
        Assert.Equal([Hum, Drive], plays.Select(c => c.Clip));
        Assert.Equal(1.15f, plays[1].Pitch);
        Assert.Equal(0.5f, plays[1].Volume);
        Assert.Equal([Shot], backend.OneShots);
        // The one-shot's own 0.8 times the effects volume of 0.5, compared to five decimals
        // because the product is a float.
        Assert.Equal(0.4f, backend.Calls.Single(c => c.Kind == "oneshot").Volume, 5);
        Assert.Equal(1, backend.PlayCount(Shot));
    }

    [Fact]
    public void Looped_clips_keep_playing_others_end_after_their_length_and_disabling_stops()
    {
        var (engine, _, _) = NewEngine();
        var go = engine.CreateObject("fx");
        var boom = go.AddComponent<AudioSource>();
        boom.Clip = Boom;
        var hum = engine.CreateObject("hum").AddComponent<AudioSource>();
        hum.Clip = Hum;
        hum.Loop = true;
        boom.Play();
        hum.Play();
        double length = Boom.Seconds;
        // The division may truncate to 27 or 28, so one frame less stops at 1.35 s at the latest,
        // before the 1.4 s end. Three more frames reach at least 1.45 s.
        int frames = (int)(length / 0.05) - 1;
        for (int i = 0; i < frames; i++) { engine.Frame(0.05f); }
        Assert.True(boom.IsPlaying);
        for (int i = 0; i < 3; i++) { engine.Frame(0.05f); }
        Assert.False(boom.IsPlaying);
        Assert.True(hum.IsPlaying);
        hum.GameObject.SetActive(false);
        Assert.False(hum.IsPlaying);
    }

    [Fact]
    public void Music_and_effects_volumes_apply_to_their_own_sources_at_once_and_pause_resumes()
    {
        var (engine, audio, backend) = NewEngine();
        var music = engine.CreateObject("MenuAudio").AddComponent<AudioSource>();
        music.Clip = Tune;
        music.Channel = AudioChannel.Music;
        music.Loop = true;
        music.Volume = 0.8f;
        var engineSound = engine.CreateObject("tank").AddComponent<AudioSource>();
        engineSound.Clip = Hum;
        music.Play();
        engineSound.Play();

        audio.MusicVolume = 0.25f;
        audio.SfxVolume = 2f; // clamped
        // Number 1 is the music source, created and started first: 0.8 times 0.25 gives 0.2.
        // Neither source is played again, so the new volumes must reach sounds already running.
        Assert.Equal(0.2f, backend.VolumeOf(1), 5);
        Assert.Equal(1f, backend.VolumeOf(2), 5);

        music.Pause();
        Assert.False(music.IsPlaying);
        music.UnPause();
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void A_source_without_an_installed_system_gets_a_silent_one()
    {
        var engine = new Engine();
        var s = engine.CreateObject("x").AddComponent<AudioSource>();
        s.Clip = Click;
        s.Play();
        Assert.True(s.IsPlaying);
        // Nothing was installed here, so the service lookup succeeds only if the source brought a
        // system in itself.
        Assert.IsType<NullAudioBackend>(engine.Service<AudioSystem>().Backend);
    }
}
