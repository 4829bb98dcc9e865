using System.Collections;

namespace Ironclash.Platform.Tasks;

/// <summary>
/// A timed-task body made once and run again and again: <c>step(0)</c> runs when the task starts,
/// <c>step(1)</c> at its first resume, and so on; each returns what to wait for, as an iterator would
/// yield it, or <see cref="End"/>. A routine runs in one task at a time; hot paths that start a routine
/// often (a shot, a bot's destination step) take them from a <see cref="RoutinePool"/> instead of
/// making an iterator object per start.
/// </summary>
public sealed class Routine(Func<int, object?> step) : IEnumerator
{
    /// <summary>Returned by a step to finish the routine there and then.</summary>
    public static readonly object End = new();

    private int _next;
    private int _run;

    public bool IsRunning { get; private set; }
    public object? Current { get; private set; }

    /// <summary>The task that runs this routine when it is started on its own; reused by later starts.</summary>
    internal TimedTask? OwnTask { get; set; }

    internal void Begin()
    {
        if (IsRunning) { throw new InvalidOperationException("routine started while it runs; take it from a RoutinePool"); }
        IsRunning = true;
        _next = 0;
        _run++;
        Current = null;
    }

    /// <summary>Its task was stopped: the routine is free again and starts from the top next time.</summary>
    internal void Abandon()
    {
        IsRunning = false;
        Current = null;
    }

    public bool MoveNext()
    {
        if (!IsRunning) { return false; }
        int run = _run;
        object? y = step(_next++);
        // the step stopped its own task (and maybe started the routine anew): leave the new run alone
        if (run != _run || !IsRunning) { return false; }
        if (ReferenceEquals(y, End))
        {
            Abandon();
            return false;
        }
        Current = y;
        return true;
    }

    void IEnumerator.Reset() => throw new NotSupportedException("a routine restarts when it is started again");
}
