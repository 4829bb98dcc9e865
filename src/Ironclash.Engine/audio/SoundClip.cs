namespace Ironclash.Platform.Audio;

/// <summary>
/// A sound made in code: its name (for logs and call records), its length, and how to make its 16-bit mono
/// samples at the rate a backend asks for. The game defines its clips; the backends play whatever clip they
/// are handed, so there are no sound files and no clip names in the engine.
/// </summary>
public sealed class SoundClip
{
    private readonly Func<int, short[]> _samples;

    public SoundClip(string name, double seconds, Func<int, short[]> samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        Name = name;
        Seconds = seconds;
        _samples = samples;
    }

    public string Name { get; }
    /// <summary>Length when played at pitch 1.</summary>
    public double Seconds { get; }

    /// <summary>The clip's samples at <paramref name="sampleRate"/>, <see cref="Seconds"/> long.</summary>
    public short[] Samples(int sampleRate) => _samples(sampleRate);

    public override string ToString() => Name;
}
