namespace Ironclash.Menus;

/// <summary>
/// What a host leaves of its start-up for the loader's second (services, the process-wide objects): the loader
/// runs one step a frame while it waits, window or headless alike, and the rest at once when the second is over,
/// so the home screen never comes before any of it and a run and its replay do each step in the same frame.
/// Without this service everything was done before the first scene.
/// </summary>
public sealed class StartupSteps
{
    private readonly Queue<(string Name, Action Step)> _steps = new();

    public void Add(string name, Action step) => _steps.Enqueue((name, step));

    /// <summary>True once every step has run.</summary>
    public bool Done => _steps.Count == 0;

    /// <summary>Runs the next step; false when there was none.</summary>
    public bool RunNext()
    {
        if (!_steps.TryDequeue(out var next)) { return false; }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        next.Step();
        Log.Info($"start-up: {next.Name} in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
        return true;
    }

    /// <summary>Runs every step left.</summary>
    public void RunAll()
    {
        while (RunNext()) { }
    }
}
