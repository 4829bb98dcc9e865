namespace Ironclash.Platform.Tasks;

/// <summary>
/// A cooperative task: an iterator of <see cref="Wait"/>s stepped on the main thread after the frame
/// step. It waits for what each yielded <see cref="Wait"/> says: the next frame, some seconds, an
/// <see cref="IYieldInstruction"/> (another task among them), a condition, or a nested body run to
/// its end first.
/// </summary>
public sealed class TimedTask : IYieldInstruction
{
    private readonly Stack<IEnumerator<Wait>> _stack = new();
    private readonly IEnumerator<Wait> _root;
    private Wait _wait;
    private double _resumeAt;
    private long _startedFrame;
    private bool _stepping;

    internal TimedTask(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        _root = routine;
        _stack.Push(routine);
    }

    /// <summary>Whether the scheduler's list holds this task (finished ones leave it at the end of the frame).</summary>
    internal bool InList { get; set; }

    /// <summary>Runs the same root routine again from the top (a <see cref="Routine"/>'s own task).</summary>
    internal void Restart()
    {
        _stack.Clear();
        _stack.Push(_root);
        _wait = default;
        _resumeAt = 0;
        _startedFrame = 0;
        IsFinished = false;
    }

    public Component Owner { get; }
    public bool IsFinished { get; private set; }
    public bool IsDone => IsFinished;

    /// <summary>Ends the task where it stands; it never resumes.</summary>
    public void Stop()
    {
        IsFinished = true;
        foreach (var e in _stack) { if (e is Routine r) { r.Abandon(); } }
        _stack.Clear();
        _wait = default;
    }

    internal void Step(GameTime time, bool first)
    {
        if (IsFinished) { return; }
        if (_stepping) { throw new InvalidOperationException($"timed task of {Owner} re-entered from its own step"); }
        if (!first && !Ready(time)) { return; }
        _stepping = true;
        try { Advance(time); }
        finally { _stepping = false; }
    }

    // every wait lasts at least until the next frame
    private bool Ready(GameTime time) => time.FrameCount > _startedFrame && _wait.What switch
    {
        Wait.Kind.Seconds => time.Time >= _resumeAt - 1e-6,
        Wait.Kind.Instruction => ((IYieldInstruction)_wait.On!).IsDone,
        Wait.Kind.Condition => ((Func<bool>)_wait.On!)(),
        _ => true,
    };

    public static implicit operator Wait(TimedTask task) => Wait.For(task);

    private void Advance(GameTime time)
    {
        while (!IsFinished && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Owner.Engine.ReportError($"timed task of {Owner} failed: {e}");
                Stop();
                return;
            }
            if (IsFinished) { return; }
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            Wait y = top.Current;
            _startedFrame = time.FrameCount;
            switch (y.What)
            {
                case Wait.Kind.Nested:
                    var nested = (IEnumerator<Wait>)y.On!;
                    if (nested is Routine r) { r.Begin(); }
                    _stack.Push(nested);
                    continue;
                case Wait.Kind.End:
                    _stack.Pop();
                    continue;
                case Wait.Kind.Seconds:
                    _wait = y;
                    _resumeAt = time.Time + y.Length;
                    return;
                case Wait.Kind.Instruction when y.On is TimedTask { IsFinished: true }:
                    continue;
                default:
                    _wait = y;
                    return;
            }
        }
        if (_stack.Count == 0) { IsFinished = true; }
    }
}
