

namespace Ironclash.Platform.SceneGraph;

/// <summary>
/// Base of every behaviour. Lifecycle, in order: <see cref="Awake"/> once when first active,
/// <see cref="OnEnable"/> each time it becomes active and enabled, <see cref="Start"/> once before its
/// first frame step, then <see cref="FixedUpdate"/> per physics step, <see cref="Update"/> and
/// <see cref="LateUpdate"/> per frame, <see cref="OnDisable"/> and finally <see cref="OnDestroy"/>.
/// Timed tasks started by a component keep running while it is disabled and end when its object is
/// deactivated, destroyed or its scene unloaded.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} used before it was added to an object");
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public GameTime Time => Engine.Time;
    public GameRandom Random => Engine.Random;
    public string Name => GameObject.Name;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool IsLive { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component wants per-frame calls; takes effect only while its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) { return; }
            _enabled = value;
            if (_gameObject is null || !_gameObject.ActiveInHierarchy) { return; }
            if (value) { Engine.Activate(this); } else { Engine.Disable(this); }
        }
    }

    public bool IsActiveAndEnabled => IsLive;

    /// <summary>Whether it has been added to an object yet.</summary>
    internal bool Attached => _gameObject is not null;

    /// <summary>Whether this kind's going live or not changes the UI layout (canvases, buttons, cameras).</summary>
    internal virtual bool AffectsLayout => false;

    /// <summary>A property that places laid-out UI changed: the next layout is a full one.</summary>
    internal void NoteLayoutChange()
    {
        if (_gameObject is { } go) { go.Engine.NoteLayoutChange(); }
    }

    /// <summary>The UI rectangle of a laid-out object changed: the next layout places its subtree again.</summary>
    internal void NoteRectMoved()
    {
        if (_gameObject is { InLayout: true } go) { go.Engine.NoteRectMoved(go); }
    }

    internal void Attach(GameObject go) => _gameObject = go;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a timed task owned by this component; its first step runs at once.</summary>
    public TimedTask StartTask(IEnumerator<Wait> routine) => Engine.Tasks.Start(this, routine);

    /// <summary>Starts a reusable routine (see <see cref="Routine"/>); the task object is reused too, so hold no handle to it past its end.</summary>
    public TimedTask StartTask(Routine routine) => Engine.Tasks.Start(this, routine);

    /// <summary>Makes the routines of <paramref name="task"/> and their tasks for this component now, so that starting them in play allocates nothing.</summary>
    public void PrepareTask(DoWaitUndo task, int routines = 1) => task.Prepare(r => Engine.Tasks.Prepare(this, r), routines);

    /// <summary>As <see cref="PrepareTask(DoWaitUndo, int)"/>, for a pool of routines.</summary>
    public void PrepareTask(RoutinePool pool, int routines = 1) => pool.Reserve(routines, r => Engine.Tasks.Prepare(this, r));

    /// <summary>Ends every timed task of this component.</summary>
    public void StopAllTasks() => Engine.Tasks.StopAll(this);

    public void StopTask(TimedTask? task) => task?.Stop();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name ?? "(detached)"}";
}
