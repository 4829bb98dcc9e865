namespace Ironclash.Platform.SceneGraph;

/// <summary>
/// Loads registered scenes by name or build index. Loads requested during a frame are carried out
/// at the end of that frame, so no frame step sees half a scene. Objects marked with
/// <see cref="DontDestroyOnLoad"/> live in a scene of their own that is never unloaded.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, SceneDefinition> _byIndex = [];
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneLoadOperation> _pending = [];
    private int? _nextSeed;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene(engine, "DontDestroyOnLoad", -1) { IsLoaded = true };
        Persistent.GoLive();
    }

    /// <summary>
    /// Raised when the scenes loaded before have been unloaded and the next one is about to be built:
    /// objects kept across loads put back what the old scene left (a pool's objects still in use).
    /// </summary>
    public event Action<string>? SceneStarting;

    /// <summary>Raised on the main thread after a scene has been built and gone live.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene Persistent { get; }
    public Scene? ActiveScene { get; private set; }
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public IEnumerable<SceneDefinition> Registered => _byIndex.Values;
    public bool IsLoading => _pending.Count > 0;
    /// <summary>Scenes loaded so far in this engine.</summary>
    public int LoadCount { get; private set; }

    /// <summary>
    /// The seed the random source was restarted from when the active scene was loaded: by default drawn
    /// from the run's seed and <see cref="LoadCount"/>, or the one given to <see cref="SeedNextLoad"/>.
    /// </summary>
    public int SceneSeed { get; private set; }

    /// <summary>The seed the next scene load will start the random source from.</summary>
    public int NextLoadSeed => _nextSeed ?? GameRandom.SceneSeed(_engine.Random.RunSeed, LoadCount);

    /// <summary>The next scene load restarts the random source from <paramref name="seed"/> (a replay starting mid-run, or a battle played again).</summary>
    public void SeedNextLoad(int seed) => _nextSeed = seed;

    /// <summary>
    /// Goes on as a run that had loaded <paramref name="loadNumber"/> scenes before its next one, which
    /// starts from <paramref name="seed"/>: a replay of a recording that began at that load draws the
    /// numbers the recorded run drew, in that scene and in the ones after it.
    /// </summary>
    public void ContinueFrom(int loadNumber, int seed)
    {
        LoadCount = loadNumber;
        _nextSeed = seed;
    }

    public void Register(SceneDefinition def)
    {
        if (_byName.ContainsKey(def.Name)) { throw new ArgumentException($"scene '{def.Name}' registered twice"); }
        if (_byIndex.ContainsKey(def.BuildIndex)) { throw new ArgumentException($"build index {def.BuildIndex} registered twice"); }
        _byName[def.Name] = def;
        _byIndex[def.BuildIndex] = def;
    }

    public bool Exists(string name) => _byName.ContainsKey(name);
    public SceneDefinition? Find(string name) => _byName.GetValueOrDefault(name);
    public SceneDefinition? Find(int buildIndex) => _byIndex.GetValueOrDefault(buildIndex);

    /// <summary>Replaces every loaded scene with <paramref name="name"/> at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(string name) => Queue(Require(name), frames: 0);
    public SceneLoadOperation LoadScene(int buildIndex) => Queue(Require(buildIndex), frames: 0);

    /// <summary>
    /// Frames an asynchronous load reports rising progress in before the frame it builds the scene in: two, so a
    /// progress bar is drawn part-filled once before the switch; each is a frame later on screen for the new scene.
    /// </summary>
    public const int AsyncLoadFrames = 2;

    /// <summary>As <see cref="LoadScene(string)"/> but spread over <see cref="AsyncLoadFrames"/> frames with rising progress.</summary>
    public SceneLoadOperation LoadSceneAsync(string name) => Queue(Require(name), frames: AsyncLoadFrames);
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => Queue(Require(buildIndex), frames: AsyncLoadFrames);

    /// <summary>Builds and activates a scene immediately; for start-up and tests.</summary>
    public Scene LoadNow(string name)
    {
        var op = new SceneLoadOperation(Require(name));
        Complete(op);
        return op.Scene!;
    }

    public void Unload(Scene scene)
    {
        if (!_loaded.Remove(scene)) { return; }
        scene.Unload();
        if (ActiveScene == scene) { ActiveScene = _loaded.Count > 0 ? _loaded[^1] : null; }
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == Persistent) { return; }
        bool was = root.ActiveInHierarchy;
        root.DetachFromSceneRoots();
        Persistent.AddRoot(root);
        root.OnHierarchyActivityMaybeChanged(was);
    }

    internal void EndOfFrame()
    {
        if (_pending.Count == 0) { return; }
        var op = _pending[0];
        if (op.FramesLeft > 0)
        {
            op.FramesLeft--;
            // at most 0.9 before activation, reached in the last of those frames
            op.Progress = Math.Min(0.9f, op.Progress + 0.9f / AsyncLoadFrames);
            return;
        }
        _pending.RemoveAt(0);
        Complete(op);
    }

    private SceneLoadOperation Queue(SceneDefinition def, int frames)
    {
        var op = new SceneLoadOperation(def) { FramesLeft = frames };
        _pending.Add(op);
        return op;
    }

    private void Complete(SceneLoadOperation op)
    {
        foreach (var s in _loaded.ToArray()) { Unload(s); }
        SceneStarting?.Invoke(op.Definition.Name);
        SceneSeed = NextLoadSeed;
        _nextSeed = null;
        LoadCount++;
        _engine.BeginScene(SceneSeed);
        var scene = new Scene(_engine, op.Definition.Name, op.Definition.BuildIndex) { IsLoaded = true, LoadedAt = _engine.Time.Time };
        _loaded.Add(scene);
        ActiveScene = scene;
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        op.Definition.Build(scene);
        scene.GoLive();
        Log.Debug($"scene '{scene.Name}' built in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
        op.Scene = scene;
        op.Progress = 1f;
        op.IsDone = true;
        SceneLoaded?.Invoke(scene);
    }

    private SceneDefinition Require(string name) =>
        _byName.GetValueOrDefault(name) ?? throw new ArgumentException($"no scene named '{name}'");

    private SceneDefinition Require(int index) =>
        _byIndex.GetValueOrDefault(index) ?? throw new ArgumentException($"no scene with build index {index}");
}
