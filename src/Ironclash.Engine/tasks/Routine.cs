namespace Ironclash.Platform.Tasks;

/// <summary>
/// A timed-task body made once and run again and again: a fixed list of steps run in order, each
/// doing its part and returning what to wait for before the next one (<see cref="Wait.End"/> finishes
/// the routine early), or one looping step (<see cref="Loop"/>) run again after each of its waits
/// until it returns <see cref="Wait.End"/>. An iterator makes an object per start; hot paths that
/// start a body often (a shot, a bot's destination step) use a routine, from a <see cref="RoutinePool"/>
/// where starts overlap. A routine runs in one task at a time.
/// </summary>
public sealed class Routine : IEnumerator<Wait>
{
    private readonly Func<Wait>[] _steps;
    private readonly Action? _begin;
    private readonly bool _loops;
    private int _next;
    private int _run;

    /// <summary>The steps, in order: each returns the wait before the next one, or <see cref="Wait.End"/>.</summary>
    public Routine(params Func<Wait>[] steps) : this(steps, null, loops: false) { }

    private Routine(Func<Wait>[] steps, Action? begin, bool loops)
    {
        if (steps.Length == 0) { throw new ArgumentException("a routine needs a step", nameof(steps)); }
        _steps = steps;
        _begin = begin;
        _loops = loops;
    }

    /// <summary>
    /// <paramref name="begin"/> runs at each start, then <paramref name="body"/> runs, and runs again after
    /// each wait it returns, until it returns <see cref="Wait.End"/>.
    /// </summary>
    public static Routine Loop(Action begin, Func<Wait> body) => new([body], begin, loops: true);

    public bool IsRunning { get; private set; }
    public Wait Current { get; private set; }
    object System.Collections.IEnumerator.Current => Current;

    /// <summary>The task that runs this routine when it is started on its own; reused by later starts.</summary>
    internal TimedTask? OwnTask { get; set; }

    internal void Begin()
    {
        if (IsRunning) { throw new InvalidOperationException("routine started while it runs; take it from a RoutinePool"); }
        IsRunning = true;
        _next = 0;
        _run++;
        Current = default;
        _begin?.Invoke();
    }

    /// <summary>Its task was stopped: the routine is free again and starts from the top next time.</summary>
    internal void Abandon()
    {
        IsRunning = false;
        Current = default;
    }

    public bool MoveNext()
    {
        if (!IsRunning) { return false; }
        if (_next >= _steps.Length)
        {
            Abandon();
            return false;
        }
        int run = _run;
        Wait w = _steps[_next]();
        if (!_loops) { _next++; }
        // the step stopped its own task (and maybe started the routine anew): leave the new run alone
        if (run != _run || !IsRunning) { return false; }
        if (w.IsEnd)
        {
            Abandon();
            return false;
        }
        Current = w;
        return true;
    }

    public static implicit operator Wait(Routine routine) => Wait.For(routine);

    void System.Collections.IEnumerator.Reset() => throw new NotSupportedException("a routine restarts when it is started again");

    void IDisposable.Dispose() { }
}
