
/*
 * Tests audio sources, the volume settings and the clip generator without a sound device. Sources
 * pass their requests to the engine's AudioSystem, which hands them to a NullAudioBackend that
 * keeps a list of calls and the volume of each voice. Since nothing is heard, the tests read that
 * list, or step the engine and ask whether a source still counts as playing. The generated clips
 * are checked directly on their samples.
 */
namespace Ironclash.Tests.Platform.Audio;

public class AudioTests
{
    private static (Engine, AudioSystem, NullAudioBackend) NewEngine()
    {
        var engine = new Engine();
        var backend = new NullAudioBackend();
        var audio = AudioSystem.Install(engine, backend);
        // Sources find the system through the engine's services, so installing it must also
        // register that same instance.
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
        source.Clip = AudioClips.EngineIdling;
        source.Loop = true;
        source.Play();
        Assert.True(source.IsPlaying);

        // the engine sound upkeep: driving clip at a new pitch
        source.Clip = AudioClips.EngineDriving;
        source.Pitch = 1.15f;
        source.Play();
        source.PlayOneShot(AudioClips.ShotFiring, 0.8f);

        var plays = backend.Calls.Where(c => c.Kind == "play").ToList();
        Assert.Equal([AudioClips.EngineIdling, AudioClips.EngineDriving], plays.Select(c => c.Clip));
        Assert.Equal(1.15f, plays[1].Pitch);
        Assert.Equal(0.5f, plays[1].Volume);
        Assert.Equal([AudioClips.ShotFiring], backend.OneShots);
        // A one-shot multiplies its own scale by the effects volume: 0.8 × 0.5 = 0.4. The looped
        // clip has no scale of its own and plays at 0.5.
        Assert.Equal(0.4f, backend.Calls.Single(c => c.Kind == "oneshot").Volume, 5);
        Assert.Equal(1, backend.PlayCount(AudioClips.ShotFiring));
    }

    [Fact]
    public void Looped_clips_keep_playing_others_end_after_their_length_and_disabling_stops()
    {
        var (engine, _, _) = NewEngine();
        var go = engine.CreateObject("fx");
        var boom = go.AddComponent<AudioSource>();
        boom.Clip = AudioClips.ShellExplosion;
        var hum = engine.CreateObject("hum").AddComponent<AudioSource>();
        hum.Clip = AudioClips.EngineIdling;
        hum.Loop = true;
        boom.Play();
        hum.Play();
        double length = SoundSynth.DurationOf(AudioClips.ShellExplosion);
        // Stops one to two frames short of the clip's end. A clip of 1.52 s, for example, gives 30
        // - 1 = 29 frames, or 1.45 s, and the three frames that follow reach 1.6 s.
        int frames = (int)(length / 0.05) - 1;
        for (int i = 0; i < frames; i++) { engine.Frame(0.05f); }
        Assert.True(boom.IsPlaying);
        for (int i = 0; i < 3; i++) { engine.Frame(0.05f); }
        Assert.False(boom.IsPlaying);
        Assert.True(hum.IsPlaying);
        // A loop has no end of its own, so deactivating its object has to stop it.
        hum.GameObject.SetActive(false);
        Assert.False(hum.IsPlaying);
    }

    [Fact]
    public void Music_and_effects_volumes_apply_to_their_own_sources_at_once_and_pause_resumes()
    {
        var (engine, audio, backend) = NewEngine();
        var music = engine.CreateObject("MenuAudio").AddComponent<AudioSource>();
        music.Clip = AudioClips.MenuMusic;
        music.Channel = AudioChannel.Music;
        music.Loop = true;
        music.Volume = 0.8f;
        var engineSound = engine.CreateObject("tank").AddComponent<AudioSource>();
        engineSound.Clip = AudioClips.EngineIdling;
        // The order of the two Play calls matters, because the backend is asked below for voice 1
        // as the music and voice 2 as the engine sound.
        music.Play();
        engineSound.Play();

        // Both volumes change while the sounds are playing and must reach the running voices.
        // Music gets 0.8 × 0.25 = 0.2, and the effects volume of 2 is cut to 1.
        audio.MusicVolume = 0.25f;
        audio.SfxVolume = 2f; // clamped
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
        // Skips NewEngine on purpose, because that helper would install a system. Here the
        // source's own use has to bring one into being.
        var engine = new Engine();
        var s = engine.CreateObject("x").AddComponent<AudioSource>();
        s.Clip = AudioClips.ButtonClick;
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.IsType<NullAudioBackend>(engine.Service<AudioSystem>().Backend);
    }

    [Theory]
    [InlineData(AudioClips.EngineIdling, true)]
    [InlineData(AudioClips.EngineDriving, true)]
    [InlineData(AudioClips.ShotFiring, false)]
    [InlineData(AudioClips.ShellExplosion, false)]
    [InlineData(AudioClips.ButtonClick, false)]
    [InlineData(AudioClips.MenuMusic, true)]
    public void Synthesised_clips_are_audible_unclipped_repeatable_and_loops_wrap_smoothly(string clip, bool loops)
    {
        short[] pcm = SoundSynth.Generate(clip);
        // The sample count follows from the stated duration, so timing based on DurationOf matches
        // the generated data.
        Assert.Equal((int)Math.Round(SoundSynth.DurationOf(clip) * SoundSynth.SampleRate), pcm.Length);
        // Widened to int first, since Math.Abs throws on the smallest short, which has no positive
        // counterpart.
        int peak = pcm.Max(s => Math.Abs((int)s));
        // On the 16-bit scale this allows peaks from about 24575 to 26541, loud but clear of the
        // limit of 32767.
        Assert.InRange(peak, 0.75 * short.MaxValue, 0.81 * short.MaxValue);
        // The root mean square shows that the clip carries sound over its length. A lone spike in
        // silence would pass the peak check but not this one.
        double rms = Math.Sqrt(pcm.Average(s => (double)s * s)) / short.MaxValue;
        Assert.True(rms > 0.03, $"{clip} rms {rms}");
        // Generating the clip again must give identical samples, so any noise in it has to come
        // from a repeatable sequence.
        Assert.Equal(pcm, SoundSynth.Generate(clip));
        if (loops)
        {
            // the step from the last sample back to the first is no bigger than steps inside the clip
            int wrap = Math.Abs(pcm[^1] - pcm[0]);
            int inside = 0;
            // Finds the largest jump between neighbouring samples. A bigger jump at the loop's
            // seam would be heard as a click on each round.
            for (int i = 1; i < pcm.Length; i++) { inside = Math.Max(inside, Math.Abs(pcm[i] - pcm[i - 1])); }
            Assert.True(wrap <= inside, $"{clip}: wrap step {wrap}, largest inner step {inside}");
        }
        Assert.Throws<ArgumentException>(() => SoundSynth.Generate("NoSuchClip"));
    }
}
