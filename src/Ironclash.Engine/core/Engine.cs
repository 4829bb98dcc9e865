using System.Numerics;

namespace Ironclash.Platform.Core;

/// <summary>
/// One running game: time, the scene manager, the component lists and the frame loop. A frame runs,
/// in order: system frame start (input), pending start steps, fixed physics steps of 0.02 s (component
/// physics step, then systems), the frame step, timed tasks, the late step, queued destroys, scene
/// loads, system frame end. Hosts (window or headless) call <see cref="Frame"/>; nothing here draws.
/// </summary>
public sealed class Engine
{
    private const int MaxFixedStepsPerFrame = 8;

    private readonly List<Component> _live = [];
    private Component[] _buffer = new Component[256];
    private readonly List<Component> _startQueue = [];
    private readonly List<GameObject> _destroyQueue = [];
    // reused batches of the two queues, so a frame that starts or destroys something allocates nothing
    private readonly List<Component> _startBatch = [];
    private readonly List<GameObject> _destroyBatch = [];
    // copies of component and child lists that activation walks; used as stacks, as activations nest
    internal readonly List<Component> ComponentScratch = [];
    internal readonly List<Transform> ChildScratch = [];
    private readonly List<IEngineSystem> _systems = [];
    // walked by the frame; replaced, never changed in place, so a system may be added from inside a step
    private IEngineSystem[] _systemOrder = [];
    private readonly Dictionary<Type, object> _services = [];
    private double _fixedTime;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Random = new GameRandom(options.Seed);
        Clock = options.Clock;
        DataDir = options.DataDir;
        Store = options.Store ?? (DataDir is null ? new KeyValueStore() : new KeyValueStore(Path.Combine(DataDir, KeyValueStore.FileName), Clock));
        DeviceId = options.DeviceId ?? DeviceIdentity.LoadOrCreate(DataDir, Store);
        Tasks = new TaskScheduler(this);
        Scenes = new SceneManager(this);
    }

    public GameTime Time { get; } = new();
    public GameRandom Random { get; }
    public TimeProvider Clock { get; }
    public string? DataDir { get; }
    public KeyValueStore Store { get; }
    public string DeviceId { get; }
    public TaskScheduler Tasks { get; }
    public SceneManager Scenes { get; }
    /// <summary>Set by the host when the game should close after this frame.</summary>
    public bool QuitRequested { get; private set; }
    public int? ExitCode { get; private set; }

    public int LiveComponentCount => _live.Count;

    /// <summary>
    /// Counts the changes that can move laid-out UI: an object on a canvas activated, deactivated,
    /// re-parented, destroyed or given a component, a canvas, button or camera going live or not, a UI
    /// rectangle or canvas changing. The UI system lays out again only when it moved (or the window did).
    /// </summary>
    internal long LayoutChanges { get; private set; }

    internal void NoteLayoutChange() => LayoutChanges++;

    /// <summary>Laid-out objects whose UI rectangle changed since the last layout: only their subtrees are placed again.</summary>
    internal List<GameObject> MovedRects { get; } = [];

    internal void NoteRectMoved(GameObject go)
    {
        if (go.RectMoved) { return; }
        go.RectMoved = true;
        MovedRects.Add(go);
    }
    /// <summary>Exceptions this engine caught from component steps and timed tasks; tests assert it stays 0.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Logs a failure caught on behalf of game code and counts it.</summary>
    internal void ReportError(string message)
    {
        ErrorCount++;
        Log.Error(message);
    }

    public void Quit(int exitCode = 0) { QuitRequested = true; ExitCode = exitCode; }

    // --- services: facilities that live beside the engine (input, physics, localisation, http, ...)

    public void AddSystem(IEngineSystem system)
    {
        if (_systems.Contains(system)) { return; }
        _systems.Add(system);
        _systemOrder = [.. _systems];
    }

    public void SetService<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        if (service is IEngineSystem s) { AddSystem(s); }
    }

    public T Service<T>() where T : class =>
        TryService<T>() ?? throw new InvalidOperationException($"engine has no {typeof(T).Name}");

    public T? TryService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // --- objects

    /// <summary>Creates a root object in the active scene (or the persistent scene when none is loaded).</summary>
    public GameObject CreateObject(string name, Vector3 position = default) =>
        (Scenes.ActiveScene ?? Scenes.Persistent).CreateObject(name, position);

    /// <summary>Builds a template's tree at a position and rotation, then activates it.</summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = InstantiateInactive(template, position, rotation, parent);
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Builds a template's tree at a position and rotation and leaves it inactive: the caller hands its
    /// components what they need, then activates it, so their first enable step already has it.
    /// </summary>
    public GameObject InstantiateInactive(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scenes.ActiveScene ?? Scenes.Persistent;
        var root = scene.CreateObject(template.Name);
        root.SetActive(false);
        template.Build(root);
        if (parent is not null) { root.Transform.SetParent(parent, worldPositionStays: false); }
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        return root;
    }

    /// <summary>First active object with that name in any loaded scene.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in ActiveObjects()) { if (go.Name == name) { return go; } }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in ActiveObjects()) { if (go.Tag == tag) { return go; } }
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in ActiveObjects()) { if (go.Tag == tag) { list.Add(go); } }
        return list;
    }

    /// <summary>Every live component of a type, in activation order.</summary>
    public List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _live) { if (c is T t) { list.Add(t); } }
        return list;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _live) { if (c is T t) { return t; } }
        return null;
    }

    /// <summary>Active objects of the persistent scene and every loaded scene, depth first.</summary>
    public IEnumerable<GameObject> ActiveObjects()
    {
        foreach (var go in Scenes.Persistent.AllObjects()) { if (go.ActiveInHierarchy) { yield return go; } }
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var go in scene.AllObjects()) { if (go.ActiveInHierarchy) { yield return go; } }
        }
    }

    /// <summary>Live components in activation order; the list the renderer and systems walk.</summary>
    public IReadOnlyList<Component> LiveComponents => _live;

    // --- lifecycle plumbing, driven by GameObject and Component

    internal void Activate(Component c)
    {
        if (c.IsDestroyed || c.IsLive) { return; }
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "awake", static c => c.Awake());
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) { return; }
        }
        if (!c.Enabled) { return; }
        c.IsLive = true;
        _live.Add(c);
        if (c.AffectsLayout) { LayoutChanges++; }
        if (!c.Started) { _startQueue.Add(c); }
        Guard(c, "enable", static c => c.OnEnable());
    }

    /// <summary>The component stops getting calls but its timed tasks go on.</summary>
    internal void Disable(Component c)
    {
        if (!c.IsLive) { return; }
        c.IsLive = false;
        _live.Remove(c);
        if (c.AffectsLayout) { LayoutChanges++; }
        Guard(c, "disable", static c => c.OnDisable());
    }

    /// <summary>The object went inactive: disable, and end the component's timed tasks.</summary>
    internal void Deactivate(Component c)
    {
        Disable(c);
        Tasks.StopAll(c);
    }

    internal void DestroyComponent(Component c)
    {
        Deactivate(c);
        if (c.Awoken) { Guard(c, "destroy", static c => c.OnDestroy()); }
        c.IsDestroyed = true;
        if (c.GameObject.InLayout) { LayoutChanges++; }
        c.GameObject.RemoveComponent(c);
    }

    internal void QueueDestroy(GameObject go)
    {
        if (go.DestroyQueued || go.IsDestroyed) { return; }
        go.DestroyQueued = true;
        _destroyQueue.Add(go);
    }

    /// <summary>
    /// Called by the scene manager just before a scene is built: the scene starts from the same random
    /// sequence and the same physics-step phase wherever in the run it is loaded, so one scene played
    /// twice in one engine with the same input plays the same.
    /// </summary>
    internal void BeginScene(int seed)
    {
        Random.Reseed(seed);
        _fixedTime = Time.Time;
    }

    // --- the frame

    /// <summary>Runs one frame of <paramref name="dt"/> seconds (clamped to 0.1 s so a stall never explodes physics). Only a host calls it.</summary>
    internal void Frame(float dt)
    {
        dt = Math.Clamp(dt, 0f, 0.1f);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = dt;
        Time.UnscaledTime += dt;
        float scaled = dt * Time.TimeScale;
        Time.Time += scaled;

        foreach (var s in _systemOrder) { s.FrameStart(this); }
        RunStarts();

        int steps = 0;
        while (_fixedTime + GameTime.FixedDeltaTime <= Time.Time + 1e-6 && steps < MaxFixedStepsPerFrame)
        {
            _fixedTime += GameTime.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            Time.DeltaTime = GameTime.FixedDeltaTime;
            ForEachLive(static c => c.FixedUpdate(), "physics step");
            foreach (var s in _systemOrder) { s.FixedStep(this, GameTime.FixedDeltaTime); }
            Time.InFixedStep = false;
        }
        if (steps == MaxFixedStepsPerFrame) { _fixedTime = Math.Max(_fixedTime, Time.Time - GameTime.FixedDeltaTime); }

        Time.DeltaTime = scaled;
        RunStarts();
        ForEachLive(static c => c.Update(), "frame step");
        Tasks.RunFrame();
        ForEachLive(static c => c.LateUpdate(), "late step");

        if (_destroyQueue.Count > 0)
        {
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            try
            {
                for (int i = 0; i < _destroyBatch.Count; i++) { _destroyBatch[i].DestroyNow(); }
            }
            finally { _destroyBatch.Clear(); }
        }
        Scenes.EndOfFrame();
        foreach (var s in _systemOrder) { s.FrameEnd(this); }
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                if (c.Started || !c.IsLive) { continue; }
                c.Started = true;
                Guard(c, "start", static c => c.Start());
            }
            _startBatch.Clear();
        }
    }

    private void ForEachLive(Action<Component> call, string phase)
    {
        int n = _live.Count;
        if (_buffer.Length < n) { _buffer = new Component[Math.Max(n, _buffer.Length * 2)]; }
        _live.CopyTo(_buffer);
        for (int i = 0; i < n; i++)
        {
            var c = _buffer[i];
            _buffer[i] = null!;
            if (!c.IsLive) { continue; }
            try { call(c); }
            catch (Exception e) { ReportError($"{phase} of {c} failed: {e}"); }
        }
    }

    // takes the component, so the callers' static lambdas are made once, not a delegate per call
    private void Guard(Component c, string phase, Action<Component> step)
    {
        try { step(c); }
        catch (Exception e) { ReportError($"{phase} of {c} failed: {e}"); }
    }
}
