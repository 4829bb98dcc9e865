using System.Numerics;
using Ironclash.Combat;
using Ironclash.Profile;
using Ironclash.Tank;
using Ironclash.Tests.Profile;

namespace Ironclash.Tests.Combat;

/// <summary>
/// A battle scene with real physics, the profile and the shell pool, and small test tanks: a body on
/// the tanks' layer with health and firing, a turret that aims, a muzzle and the indicators.
/// </summary>
public sealed class CombatWorld : IDisposable
{
    public const float Dt = 0.02f;
    private readonly ProfileWorld _profile;

    /// <param name="audio">The sound backend; by default the tests' silent one that logs every call.</param>
    public CombatWorld(string mode = "forestLevel", int level = 1, int seed = 1, int current = 1, bool withButtons = true, IAudioBackend? audio = null)
    {
        _profile = new ProfileWorld(beforeCreate: audio is null ? null : e => AudioSystem.Install(e, audio));
        Engine.Random.Reseed(seed);
        Player.mode = mode;
        Player.HumanBot = 0;
        Player.current = current;
        Player.forestLevel = level;
        Player.desertLevel = level;
        Engine.Scenes.Register(new SceneDefinition("battle", 2, scene =>
        {
            var canvas = scene.CreateObject("TopMenuCanvas");
            canvas.AddComponent<Canvas>();
            if (!withButtons) { return; }
            foreach (var name in new[] { "PreciseShot", "RapidShot", "BurstShot", "UltimateShot" })
            {
                var b = scene.CreateObject(name);
                b.Transform.SetParent(canvas.Transform);
                b.AddComponent<UiRect>();
                b.AddComponent<Button>();
            }
        }));
        Scene = Engine.Scenes.LoadNow("battle");
        InputSystem.Install(Engine, Input);
        Physics = PhysicsWorld.Install(Engine);
        Pool = ShellsPool.Ensure(Engine);
    }

    public Engine Engine => _profile.Engine;
    public DataBasePlayer Player => _profile.Player;
    public DataBaseUpgrades Upgrades => _profile.Upgrades;
    public Scene Scene { get; }
    public PhysicsWorld Physics { get; }
    public ShellsPool Pool { get; }
    public ScriptedInputDevice Input { get; } = ScriptedInputDevice.Parse("");

    /// <summary>Input script lines that happen in the next frame.</summary>
    public void Then(params string[] events)
    {
        long next = Engine.Time.FrameCount + 1;
        Input.Append(string.Join("\n", events.Select(e => $"@{next} {e}")));
    }

    public Button ButtonOf(string name) => Engine.Find(name)!.GetComponent<Button>()!;

    public void Frame() => Engine.Frame(Dt);

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) { Engine.Frame(Dt); }
    }

    /// <summary>Runs frames until the condition holds or the time is up; returns the seconds it took, or null.</summary>
    public double? RunUntil(Func<bool> condition, float maxSeconds)
    {
        double start = Engine.Time.Time;
        int frames = (int)MathF.Round(maxSeconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) { return Engine.Time.Time - start; }
            Engine.Frame(Dt);
        }
        return condition() ? Engine.Time.Time - start : null;
    }

    /// <summary>
    /// A tank at <paramref name="position"/> facing +X, numbered like a roster slot. Slot 1 is the
    /// player (turret "Friend", stick "Floating Joystick1"); others are bots (turret "Foe").
    /// </summary>
    public TestTank Tank(int playerNumber, Vector3 position, int tankIndex = 1, bool withShooting = true)
    {
        var root = Engine.CreateObject("Tank" + playerNumber, position);
        root.SetActive(false);
        root.Tag = "Player";
        root.Layer = Layers.Players;
        root.Transform.YawDegrees = 90f;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.2f, 2f, 3f);
        box.Center = new Vector3(0f, 1f, 0f);

        var health = root.AddComponent<TankHealth>();
        health.m_PlayerNumber = playerNumber;
        health.m_TankIndex = tankIndex;
        TankShooting? shooting = null;
        if (withShooting)
        {
            shooting = root.AddComponent<TankShooting>();
            shooting.m_PlayerNumber = playerNumber;
        }

        var renderers = root.CreateChild("TankRenderers");
        var turret = renderers.CreateChild("TankTurret", new Vector3(0f, 1.2f, 0f));
        turret.Tag = playerNumber == 1 ? "Friend" : "Foe";
        var aim = turret.AddComponent<TankTurretRotation>();
        aim.m_PlayerNumber = playerNumber;
        var muzzle = turret.CreateChild("FireTransform", new Vector3(0f, 0.3f, 2.6f));
        aim.m_FireTransform = muzzle.Transform;

        var bars = root.CreateChild("BarCanvas", new Vector3(0f, 2.4f, 0f));
        bars.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var healthBar = bars.CreateChild("HealthSlider").AddComponent<Slider>();
        var rapid = bars.CreateChild("RapidSlider");
        rapid.AddComponent<Slider>();
        rapid.SetActive(false);
        var ultimate = bars.CreateChild("UltimateSlider");
        ultimate.AddComponent<Slider>();
        ultimate.SetActive(false);
        var aimBar = bars.CreateChild("AimSlider");
        aimBar.SetActive(false);
        aim.aimSlider = aimBar;

        var damage = root.CreateChild("DamageText", new Vector3(0f, 3f, 0f));
        damage.AddComponent<UiRect>();
        damage.AddComponent<Text>();
        health.m_DamageText = damage;
        health.m_Slider = healthBar;

        TankCombatRig.Build(root, new Color(150, 184, 89));

        if (playerNumber == 1 && Engine.Find("Floating Joystick1") is null)
        {
            var canvas = Engine.Find("TopMenuCanvas")!;
            canvas.CreateChild("Floating Joystick1").AddComponent<FloatingJoystick>();
        }
        root.SetActive(true);
        // the roster moves the label under the screen canvas
        damage.Transform.SetParent(Engine.Find("TopMenuCanvas")!.Transform);
        _tanks.Add(root);
        return new TestTank(root, health, shooting, aim);
    }

    private readonly List<GameObject> _tanks = [];

    /// <summary>The roster's reset of every tank: off and on again, so each turret sees all its enemies.</summary>
    public void ResetTanks()
    {
        foreach (var t in _tanks)
        {
            t.SetActive(false);
            t.SetActive(true);
        }
    }

    public int ShellsInFlight => Pool.pooledShells.Count(s => !s.IsDestroyed && s.ActiveInHierarchy);
    public int BurstsInFlight => Pool.pooledShellsBurst.Count(s => !s.IsDestroyed && s.ActiveInHierarchy);

    public void Dispose()
    {
        Physics.Dispose();
        _profile.Dispose();
    }
}

public sealed record TestTank(GameObject Root, TankHealth Health, TankShooting? Shooting, TankTurretRotation Aim)
{
    public GameObject Rapid => Root.Transform.Find("BarCanvas/RapidSlider")!.GameObject;
    public GameObject Ultimate => Root.Transform.Find("BarCanvas/UltimateSlider")!.GameObject;
}
