namespace Ironclash.Platform.Tasks;

/// <summary>
/// The common timed task "do, wait some seconds, undo", made once per use and started again and again
/// without garbage: <see cref="Start"/> hands out a free routine to start as a task or to yield. Made
/// with <see cref="If(Func{bool}, float, Action)"/>, the do step may decline (return false), which
/// ends the task at once without the undo.
/// </summary>
public sealed class DoWaitUndo
{
    private static readonly Func<bool> Always = () => true;

    private readonly Func<bool> _do;
    private readonly Func<float>? _seconds;
    private readonly float _fixedSeconds;
    private readonly Action _undo;
    private readonly RoutinePool _routines;

    public DoWaitUndo(Action @do, float seconds, Action undo) : this(() => { @do(); return true; }, null, seconds, undo) { }

    private DoWaitUndo(Func<bool> @do, Func<float>? seconds, float fixedSeconds, Action undo)
    {
        _do = @do;
        _seconds = seconds;
        _fixedSeconds = fixedSeconds;
        _undo = undo;
        _routines = new RoutinePool(() => new Routine(Do, Undo));
    }

    /// <summary>Only the wait and the undo: "in <paramref name="seconds"/>, <paramref name="then"/>".</summary>
    public static DoWaitUndo After(float seconds, Action then) => new(Always, null, seconds, then);

    /// <summary>A do step that may decline: false ends the task at once, without the wait or the undo.</summary>
    public static DoWaitUndo If(Func<bool> tryDo, float seconds, Action undo) => new(tryDo, null, seconds, undo);

    /// <summary>As <see cref="If(Func{bool}, float, Action)"/>, with a wait read after the do step, for lengths that change.</summary>
    public static DoWaitUndo If(Func<bool> tryDo, Func<float> seconds, Action undo) => new(tryDo, seconds, 0f, undo);

    public Routine Start() => _routines.Get();

    /// <summary>Makes <paramref name="routines"/> routines ahead (for starts that overlap) and hands each to <paramref name="each"/>.</summary>
    internal void Prepare(Action<Routine> each, int routines) => _routines.Reserve(routines, each);

    private Wait Do() => _do() ? Wait.Seconds(_seconds?.Invoke() ?? _fixedSeconds) : Wait.End;

    private Wait Undo()
    {
        _undo();
        return Wait.End;
    }
}
