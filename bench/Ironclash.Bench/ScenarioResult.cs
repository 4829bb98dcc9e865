namespace Ironclash.Bench;

/// <summary>What one scenario measured over all its runs.</summary>
public sealed record ScenarioResult(
    BattleScenario Scenario,
    int Runs,
    int Frames,
    double MedianMicros,
    double MinMicros,
    double MaxMicros,
    double MedianCpuMicros,
    double ThreadBytesPerFrame,
    double AllBytesPerFrame,
    int Gen0Collections,
    long PeakWorkingSet,
    int TanksAlive,
    string? BattleEnd,
    ColdStart? Cold);
