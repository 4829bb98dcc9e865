namespace Ironclash.Platform.Core;

/// <summary>
/// The one random source of the game. Float ranges include both ends, integer ranges exclude the
/// upper bound, as the game's rules assume. Seeded, so a run can be replayed.
/// </summary>
public sealed class GameRandom
{
    private Random _rng;

    public GameRandom(int seed) { Seed = seed; RunSeed = seed; _rng = new Random(seed); }
    public GameRandom() : this(Environment.TickCount) { }

    /// <summary>The seed the sequence was last started from.</summary>
    public int Seed { get; private set; }

    /// <summary>The seed the run was started with; each scene's seed is drawn from it (<see cref="SceneSeed"/>).</summary>
    public int RunSeed { get; }

    public void Reseed(int seed) { Seed = seed; _rng = new Random(seed); }

    /// <summary>
    /// The seed of the scene loaded <paramref name="loadNumber"/>-th in a run (0 for the first): the run's
    /// seed itself for the first, then a mix of the two, so every scene of a run draws its own numbers and
    /// the same run seed and load number always give the same ones.
    /// </summary>
    public static int SceneSeed(int runSeed, int loadNumber)
    {
        if (loadNumber == 0) { return runSeed; }
        // SplitMix64's finaliser over the pair: neighbouring load numbers give unrelated seeds
        ulong z = ((ulong)(uint)runSeed << 32) | (uint)loadNumber;
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(uint)z;
    }

    /// <summary>Uniform integer in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    /// <summary>Uniform float in [min, max], both ends reachable.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) { return minInclusive; }
        // 2^24 + 1 evenly spaced values so that max itself can come out
        const int steps = 1 << 24;
        float t = _rng.Next(steps + 1) / (float)steps;
        return minInclusive + (maxInclusive - minInclusive) * t;
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
