namespace Ironclash.Bench;

/// <summary>
/// The first battle a fresh process plays, timed from its first frame: the JIT compiles and re-tiers
/// the hot code meanwhile, so these frames cost more than steady play. Slices of 5 s.
/// </summary>
public sealed record ColdStart(double Seconds, double MeanMicros, double[] SliceMeanMicros, double WorstFrameMicros)
{
    public const int SliceFrames = 300;
}
