namespace Ironclash.Sounds;

/// <summary>
/// The recipes of <see cref="GameSounds"/>: each makes a clip as 16-bit mono PCM, so the game ships without
/// sound files. The loops (the engines and the menu tune) hold whole cycles, so they repeat without a click.
/// The noise comes from a generator seeded by the clip, so each clip comes out the same on every run.
/// </summary>
public static class SoundSynth
{
    private const float Peak = 0.8f;

    /// <summary>A pulsing engine loop: a sawtooth at <paramref name="fundamental"/> Hz, pulsing <paramref name="pulse"/> times a second.</summary>
    public static short[] EngineLoop(int rate, double seconds, uint seed, float fundamental, float pulse, float brightness) =>
        Render(rate, seconds, buf => Engine(buf, rate, fundamental, pulse, brightness, new Noise(seed)));

    /// <summary>A shot or an explosion: a noise burst through a low-pass plus a falling thump.</summary>
    public static short[] Burst(int rate, double seconds, uint seed, float noiseDecay, float thumpFrom, float thumpTo, float thumpDecay, float cutoff) =>
        Render(rate, seconds, buf => Blast(buf, rate, new Noise(seed), noiseDecay, thumpFrom, thumpTo, thumpDecay, cutoff));

    /// <summary>A short two-tone click.</summary>
    public static short[] Tick(int rate, double seconds) => Render(rate, seconds, buf => Click(buf, rate));

    /// <summary>Length of the menu tune.</summary>
    public static double TuneSeconds => MusicBars * 4 * 60.0 / MusicBpm;

    /// <summary>The menu tune, <see cref="TuneSeconds"/> long.</summary>
    public static short[] Tune(int rate) => Render(rate, TuneSeconds, buf => Music(buf, rate));

    private static short[] Render(int rate, double seconds, Action<float[]> fill)
    {
        var buf = new float[(int)Math.Round(seconds * rate)];
        fill(buf);
        return ToPcm(buf);
    }

    // --- engines: a pulsing sawtooth at the firing rate with a little rough noise

    private static void Engine(float[] buf, int rate, float fundamental, float pulse, float brightness, Noise noise)
    {
        float lp = 0;
        float a = 1f - MathF.Exp(-2f * MathF.PI * 400f / rate);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)rate;
            float phase = fundamental * t % 1f;
            float saw = 2f * phase - 1f;
            float sub = MathF.Sin(2f * MathF.PI * fundamental * 0.5f * t);
            lp += a * (noise.Next() - lp);
            float env = 0.65f + 0.35f * MathF.Sin(2f * MathF.PI * pulse * t);
            buf[i] = env * (brightness * saw + (1f - brightness) * sub + 0.25f * lp);
        }
    }

    // --- shot and explosion: a noise burst through a low-pass plus a falling thump

    private static void Blast(float[] buf, int rate, Noise noise, float noiseDecay, float thumpFrom, float thumpTo, float thumpDecay, float cutoff)
    {
        float lp = 0, lp2 = 0, phase = 0;
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);
        float len = buf.Length / (float)rate;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)rate;
            lp += a * (noise.Next() - lp);
            lp2 += a * (lp - lp2);
            float f = thumpTo + (thumpFrom - thumpTo) * MathF.Exp(-6f * t / len);
            phase += f / rate;
            float attack = Math.Min(1f, t * 400f);
            buf[i] = attack * (MathF.Exp(-noiseDecay * t) * lp2 * 1.6f + MathF.Exp(-thumpDecay * t) * MathF.Sin(2f * MathF.PI * phase));
        }
    }

    private static void Click(float[] buf, int rate)
    {
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)rate;
            buf[i] = MathF.Exp(-70f * t) * (MathF.Sin(2f * MathF.PI * 1400f * t) + 0.4f * MathF.Sin(2f * MathF.PI * 2900f * t));
        }
    }

    // --- menu tune: Am F C G, a bass on the beats and a lead of chord tones in eighths

    private const int MusicBpm = 112;
    private const int MusicBars = 8;

    private static readonly int[][] Chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
    // which chord tone (and octave) each eighth of a bar plays; -1 rests
    private static readonly int[] LeadPattern = [0, 1, 2, 4, 2, 1, 3, -1];
    private static readonly int[] LeadPatternB = [2, 3, 4, 3, 1, 2, 0, -1];

    private static void Music(float[] buf, int rate)
    {
        float beat = 60f / MusicBpm;
        for (int bar = 0; bar < MusicBars; bar++)
        {
            int[] chord = Chords[bar / 2 % Chords.Length];
            float barStart = bar * 4 * beat;
            for (int b = 0; b < 4; b++)
            {
                int note = chord[0] - 12 + (b == 2 ? 7 : 0);
                Note(buf, rate, barStart + b * beat, beat * 0.9f, note, 0.55f, Wave.Triangle);
            }
            int[] pattern = bar % 2 == 0 ? LeadPattern : LeadPatternB;
            for (int e = 0; e < 8; e++)
            {
                int step = pattern[e];
                if (step < 0) { continue; }
                int note = chord[step % 3] + 12 * (1 + step / 3);
                Note(buf, rate, barStart + e * beat / 2f, beat * 0.45f, note, 0.22f, Wave.Square);
            }
        }
    }

    private enum Wave { Triangle, Square }

    private static void Note(float[] buf, int rate, float start, float length, int midi, float gain, Wave wave)
    {
        float freq = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        int from = (int)(start * rate);
        int count = (int)(length * rate);
        for (int k = 0; k < count && from + k < buf.Length; k++)
        {
            float t = k / (float)rate;
            float p = freq * t % 1f;
            float s = wave == Wave.Triangle ? 4f * MathF.Abs(p - 0.5f) - 1f : (p < 0.5f ? 1f : -1f);
            // short attack, exponential fall, and a fade at the end so notes never click
            float env = Math.Min(1f, t * 200f) * MathF.Exp(-3f * t / length) * Math.Min(1f, (count - k) / (0.005f * rate));
            buf[from + k] += gain * env * s;
        }
    }

    private static short[] ToPcm(float[] buf)
    {
        float max = 0;
        foreach (float v in buf) { max = Math.Max(max, MathF.Abs(v)); }
        float scale = max > 0 ? Peak / max : 0;
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++) { pcm[i] = (short)Math.Clamp(MathF.Round(buf[i] * scale * short.MaxValue), short.MinValue, short.MaxValue); }
        return pcm;
    }

    /// <summary>xorshift32 white noise in -1..1.</summary>
    private sealed class Noise(uint seed)
    {
        private uint _s = seed == 0 ? 1u : seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return _s / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
