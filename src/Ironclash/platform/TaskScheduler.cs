/*
 * Holds the running tasks of an engine and steps them. Start takes in a task whose owner is active
 * and gives it its first step at once; RunFrame steps the tasks present when it begins, then
 * removes the finished ones. StopAll stops an owner's tasks but leaves them in the list until that
 * sweep.
 */
using System.Collections;

namespace Ironclash.Platform;

/// <summary>Runs the timed tasks of one engine, once per frame after the frame step of the components.</summary>
public sealed class TaskScheduler
{
    private readonly List<TimedTask> _tasks = [];
    private TimedTask[] _buffer = new TimedTask[64];
    private readonly Engine _engine;

    internal TaskScheduler(Engine engine) { _engine = engine; }

    public int Count => _tasks.Count;

    internal TimedTask Start(Component owner, IEnumerator routine)
    {
        var task = new TimedTask(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warn($"timed task not started: {owner} is inactive");
            task.Stop();
            return task;
        }
        _tasks.Add(task);
        task.Step(_engine.Time, first: true);
        return task;
    }

    internal void StopAll(Component owner)
    {
        foreach (var t in _tasks) { if (t.Owner == owner) { t.Stop(); } }
    }

    internal void RunFrame()
    {
        int n = _tasks.Count;
        if (_buffer.Length < n) { _buffer = new TimedTask[Math.Max(n, _buffer.Length * 2)]; }
        // A step may start tasks and so change the list; looping over a copy allows that, and
        // newcomers wait for the next frame.
        _tasks.CopyTo(_buffer);
        for (int i = 0; i < n; i++)
        {
            var t = _buffer[i];
            // Cleared so that the buffer does not keep finished tasks alive.
            _buffer[i] = null!;
            t.Step(_engine.Time, first: false);
        }
        _tasks.RemoveAll(static t => t.IsFinished);
    }
}
