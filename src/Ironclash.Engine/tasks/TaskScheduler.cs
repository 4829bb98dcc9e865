namespace Ironclash.Platform.Tasks;

/// <summary>Runs the timed tasks of one engine, once per frame after the frame step of the components.</summary>
public sealed class TaskScheduler
{
    private readonly List<TimedTask> _tasks = [];
    private TimedTask[] _buffer = new TimedTask[64];
    private readonly Engine _engine;

    internal TaskScheduler(Engine engine) { _engine = engine; }

    public int Count => _tasks.Count;

    internal TimedTask Start(Component owner, IEnumerator<Wait> routine)
    {
        if (routine is Routine reusable) { return Start(owner, reusable); }
        var task = new TimedTask(owner, routine);
        return Launch(owner, task);
    }

    /// <summary>Starts a reusable routine in its own task, which is made on the first start and reused after.</summary>
    internal TimedTask Start(Component owner, Routine routine)
    {
        routine.Begin();
        var task = routine.OwnTask;
        if (task is null || task.Owner != owner)
        {
            task = new TimedTask(owner, routine);
            routine.OwnTask = task;
        }
        else
        {
            // a task that finished this frame still sits in the list; a restart goes to the end, as a new task would
            if (task.InList) { _tasks.Remove(task); task.InList = false; }
            task.Restart();
        }
        return Launch(owner, task);
    }

    /// <summary>Makes a routine's own task for <paramref name="owner"/> ahead of its first start.</summary>
    internal void Prepare(Component owner, Routine routine)
    {
        if (routine.IsRunning || routine.OwnTask?.Owner == owner) { return; }
        routine.OwnTask = new TimedTask(owner, routine);
    }

    // a task of an inactive owner never runs; otherwise it runs to its first wait at once
    private TimedTask Launch(Component owner, TimedTask task)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warn($"timed task not started: {owner} is inactive");
            task.Stop();
            return task;
        }
        Add(task);
        task.Step(_engine.Time, first: true);
        return task;
    }

    private void Add(TimedTask task)
    {
        _tasks.Add(task);
        task.InList = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var t in _tasks) { if (t.Owner == owner) { t.Stop(); } }
    }

    internal void RunFrame()
    {
        int n = _tasks.Count;
        if (_buffer.Length < n) { _buffer = new TimedTask[Math.Max(n, _buffer.Length * 2)]; }
        _tasks.CopyTo(_buffer);
        for (int i = 0; i < n; i++)
        {
            var t = _buffer[i];
            _buffer[i] = null!;
            t.Step(_engine.Time, first: false);
        }
        int kept = 0;
        for (int i = 0; i < _tasks.Count; i++)
        {
            var t = _tasks[i];
            if (t.IsFinished) { t.InList = false; }
            else { _tasks[kept++] = t; }
        }
        _tasks.RemoveRange(kept, _tasks.Count - kept);
    }
}
