using System.Numerics;

namespace Ironclash.Combat;

/// <summary>
/// The process-wide pool of regular and burst shells, reached through <see cref="currenta"/>. Shells are
/// made up front and reused by activation; a list grows by one when every shell of its kind is in flight.
/// </summary>
public sealed class ShellsPool : Component
{
    public static ShellsPool? currenta;

    public ObjectTemplate? pooledShell;
    public int pooledAmountS = 16;
    public ObjectTemplate? pooledShellBurst;
    public bool willGrowS = true;
    public bool willGrowSB = true;
    public List<GameObject> pooledShells = [];
    public List<GameObject> pooledShellsBurst = [];

    private bool _filled;

    /// <summary>The live pool of <paramref name="engine"/>, made with the standard shell templates when there is none yet.</summary>
    public static ShellsPool Ensure(Engine engine)
    {
        var pool = currenta;
        if (pool is not null && !pool.IsDestroyed && pool.Engine == engine) { return pool; }
        // explosions play sounds from physics callbacks, where no system may be added any more
        AudioSystem.Install(engine);
        var holder = engine.CreateObject("ShellsPool");
        holder.SetActive(false);
        pool = holder.AddComponent<ShellsPool>();
        pool.pooledShell = ShellTemplates.Regular;
        pool.pooledShellBurst = ShellTemplates.Burst;
        engine.Scenes.DontDestroyOnLoad(holder);
        holder.SetActive(true);
        pool.Fill();
        return pool;
    }

    protected override void Awake() => currenta = this;

    protected override void Start() => Fill();

    // runs once; Ensure fills at once so a shot in the pool's first frame already finds shells
    private void Fill()
    {
        if (_filled) { return; }
        _filled = true;
        Engine.Scenes.DontDestroyOnLoad(GameObject);
        Engine.Scenes.SceneStarting += TakeBackAll;
        pooledShells = [];
        pooledShellsBurst = [];
        for (int i = 0; i < pooledAmountS; i++)
        {
            pooledShells.Add(MakeKept(pooledShell));
            pooledShellsBurst.Add(MakeKept(pooledShellBurst));
        }
    }

    protected override void OnDestroy() => Engine.Scenes.SceneStarting -= TakeBackAll;

    // a shell still flying when its battle's scene went would otherwise land in the next battle
    private void TakeBackAll(string nextScene)
    {
        TakeBack(pooledShells);
        TakeBack(pooledShellsBurst);
    }

    private static void TakeBack(List<GameObject> list)
    {
        list.RemoveAll(static shell => shell.IsDestroyed);
        foreach (var shell in list) { if (shell.ActiveSelf) { shell.SetActive(false); } }
    }

    public GameObject? GetPooledShell() => Lookup(pooledShells, pooledShell, willGrowS);

    public GameObject? GetPooledShellBurst() => Lookup(pooledShellsBurst, pooledShellBurst, willGrowSB);

    private GameObject? Lookup(List<GameObject> list, ObjectTemplate? template, bool mayGrow)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var shell = list[i];
            // a grown shell went with its scene: its entry goes too, or every battle would leave its
            // growth behind in the list for each later shot to walk past
            if (shell.IsDestroyed) { list.RemoveAt(i--); continue; }
            if (!shell.ActiveInHierarchy) { return shell; }
        }
        if (!mayGrow || template is null) { return null; }
        // a grown shell lives in the current scene and goes with it; it is made inactive like the kept ones,
        // so its enable step runs at its launch, once the firing tank has armed it
        var grown = Engine.InstantiateInactive(template, Vector3.Zero, Quaternion.Identity);
        list.Add(grown);
        return grown;
    }

    private GameObject MakeKept(ObjectTemplate? template)
    {
        if (template is null) { throw new InvalidOperationException("shell pool has no shell template"); }
        var shell = Engine.InstantiateInactive(template, Vector3.Zero, Quaternion.Identity);
        Engine.Scenes.DontDestroyOnLoad(shell);
        return shell;
    }
}
