namespace Ironclash.Sounds;

/// <summary>The game's sounds, each made in code by a recipe of <see cref="SoundSynth"/>, so there are no sound files.</summary>
public static class GameSounds
{
    public static readonly SoundClip EngineIdling = new("EngineIdling", 1.0,
        rate => SoundSynth.EngineLoop(rate, 1.0, Seed("EngineIdling"), fundamental: 44f, pulse: 11f, brightness: 0.35f));
    public static readonly SoundClip EngineDriving = new("EngineDriving", 1.0,
        rate => SoundSynth.EngineLoop(rate, 1.0, Seed("EngineDriving"), fundamental: 72f, pulse: 18f, brightness: 0.55f));
    public static readonly SoundClip ShotFiring = new("ShotFiring", 0.45,
        rate => SoundSynth.Burst(rate, 0.45, Seed("ShotFiring"), noiseDecay: 14f, thumpFrom: 140f, thumpTo: 45f, thumpDecay: 9f, cutoff: 3200f));
    public static readonly SoundClip ShellExplosion = new("ShellExplosion", 1.4,
        rate => SoundSynth.Burst(rate, 1.4, Seed("ShellExplosion"), noiseDecay: 3.2f, thumpFrom: 90f, thumpTo: 28f, thumpDecay: 2.6f, cutoff: 900f));
    public static readonly SoundClip ButtonClick = new("ButtonClick", 0.06, rate => SoundSynth.Tick(rate, 0.06));
    public static readonly SoundClip MenuMusic = new("MenuMusic", SoundSynth.TuneSeconds, SoundSynth.Tune);

    public static IReadOnlyList<SoundClip> All { get; } = [EngineIdling, EngineDriving, ShotFiring, ShellExplosion, ButtonClick, MenuMusic];

    // each clip's noise has a seed of its own, fixed, so a clip sounds the same on every run
    private static uint Seed(string name) => 0x1C0FFEEu + (uint)name.Length;
}
