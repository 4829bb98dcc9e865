namespace Ironclash.Platform.Tasks;

/// <summary>Routines of one kind for a component: a free one, or a new one when all are running (rare overlaps).</summary>
public sealed class RoutinePool(Func<Routine> make)
{
    private readonly List<Routine> _routines = [];

    /// <summary>Makes routines until there are <paramref name="count"/>, and hands each of them to <paramref name="each"/>.</summary>
    public void Reserve(int count, Action<Routine> each)
    {
        while (_routines.Count < count) { _routines.Add(make()); }
        for (int i = 0; i < _routines.Count; i++) { each(_routines[i]); }
    }

    public Routine Get()
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (!_routines[i].IsRunning) { return _routines[i]; }
        }
        var fresh = make();
        _routines.Add(fresh);
        return fresh;
    }
}
