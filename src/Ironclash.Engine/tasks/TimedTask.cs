using System.Collections;

namespace Ironclash.Platform.Tasks;

/// <summary>
/// A cooperative task: an iterator stepped on the main thread after the frame step. It may yield
/// null (next frame), <see cref="WaitForSeconds"/>, an <see cref="IYieldInstruction"/>, another
/// iterator (run to its end first) or another <see cref="TimedTask"/> (wait for it); anything else is
/// reported as an error and ends the task.
/// </summary>
public sealed class TimedTask : IYieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly IEnumerator _root;
    private object? _wait;
    private double _resumeAt;
    private long _startedFrame;
    private bool _stepping;

    internal TimedTask(Component owner, IEnumerator routine)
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
        _wait = null;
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
        _wait = null;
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
    private bool Ready(GameTime time) => time.FrameCount > _startedFrame && _wait switch
    {
        WaitForSeconds => time.Time >= _resumeAt - 1e-6,
        IYieldInstruction y => y.IsDone,
        _ => true,
    };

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
            object? y = top.Current;
            _startedFrame = time.FrameCount;
            switch (y)
            {
                case IEnumerator nested:
                    if (nested is Routine r) { r.Begin(); }
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    _wait = w;
                    _resumeAt = time.Time + w.Seconds;
                    return;
                case TimedTask t when t.IsFinished:
                    continue;
                case null or IYieldInstruction:
                    _wait = y;
                    return;
                default:
                    Owner.Engine.ReportError($"timed task of {Owner} yielded {y.GetType().Name} '{y}', which is no wait: yield null (next frame), a WaitForSeconds, an IYieldInstruction, an iterator or a TimedTask");
                    Stop();
                    return;
            }
        }
        if (_stack.Count == 0) { IsFinished = true; }
    }
}
