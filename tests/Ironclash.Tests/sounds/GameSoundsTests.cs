/*
 * Synthesises game clips at the desktop backend's sample rate and measures the PCM that comes
 * back. Clips feeds the theory a name and a loop flag, the name is looked up in GameSounds.All,
 * and the same clip is rendered twice to prove that both renders match. Only looping clips go on
 * to the wrap check.
 */
using Ironclash.Sounds;

namespace Ironclash.Tests.Sounds;

public class GameSoundsTests
{
    // the rate the desktop's sound backend makes clips at
    private const int SampleRate = Ironclash.Desktop.Backend.RaylibAudioBackend.SampleRate;

    public static TheoryData<string, bool> Clips => new()
    {
        { nameof(GameSounds.EngineIdling), true },
        { nameof(GameSounds.EngineDriving), true },
        { nameof(GameSounds.ShotFiring), false },
        { nameof(GameSounds.ShellExplosion), false },
        { nameof(GameSounds.ButtonClick), false },
        { nameof(GameSounds.MenuMusic), true },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Synthesised_clips_are_audible_unclipped_repeatable_and_loops_wrap_smoothly(string name, bool loops)
    {
        var clip = GameSounds.All.Single(c => c.Name == name);
        short[] pcm = clip.Samples(SampleRate);
        Assert.Equal((int)Math.Round(clip.Seconds * SampleRate), pcm.Length);
        // Widening to int matters: Math.Abs on a short throws for -32768, whereas the int version
        // gives 32768 and lets the range check below reject it.
        int peak = pcm.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 0.75 * short.MaxValue, 0.81 * short.MaxValue);
        double rms = Math.Sqrt(pcm.Average(s => (double)s * s)) / short.MaxValue;
        Assert.True(rms > 0.03, $"{clip} rms {rms}");
        Assert.Equal(pcm, clip.Samples(SampleRate));
        if (loops)
        {
            // the step from the last sample back to the first is no bigger than steps inside the clip
            int wrap = Math.Abs(pcm[^1] - pcm[0]);
            int inside = 0;
            for (int i = 1; i < pcm.Length; i++) { inside = Math.Max(inside, Math.Abs(pcm[i] - pcm[i - 1])); }
            Assert.True(wrap <= inside, $"{clip}: wrap step {wrap}, largest inner step {inside}");
        }
    }
}
