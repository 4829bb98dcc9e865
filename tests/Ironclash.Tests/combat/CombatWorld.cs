using System.Numerics;
using Ironclash.Battle;
using Ironclash.Combat;
using Ironclash.Profile;
using Ironclash.Scenes;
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

    /// <summary>The battle's setup, read from the profile when first asked for (so a test sets the profile first), as a battle's start reads it.</summary>
    public BattleSetup Setup => _setup ??= BattleSetup.FromProfile(Player, Upgrades);

    private BattleSetup? _setup;

    /// <summary>Launches a pooled shell as a tank of slot <paramref name="firer"/> does: armed with the battle's setup, then active.</summary>
    public void Launch(GameObject shell, int firer = 1, float critBoost = 0f)
    {
        shell.GetComponent<ShellExplosion>()!.Arm(Setup, firer, critBoost);
        shell.SetActive(true);
    }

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
    /// The shipped tank of model <paramref name="tankIndex"/> at <paramref name="position"/> facing +X,
    /// numbered like a roster slot: slot 1 is the player (turret "Friend", stick "Floating Joystick1"),
    /// others are bots (turret "Foe"). Its driving is off, as the roster leaves a tank between rounds,
    /// so it stands where it is put; without shooting its gun stays off too.
    /// </summary>
    public TestTank Tank(int playerNumber, Vector3 position, int tankIndex = 1, bool withShooting = true)
    {
        var root = Engine.CreateObject("Tank" + playerNumber, position);
        root.SetActive(false);
        root.Transform.YawDegrees = 90f;
        var parts = TankTemplates.Assemble(root, tankIndex);
        parts.Movement.m_PlayerNumber = playerNumber;
        parts.Movement.Enabled = false;
        parts.Agent.Enabled = false;
        parts.Body.IsKinematic = true;
        parts.Health.m_PlayerNumber = playerNumber;
        parts.Health.m_TankIndex = tankIndex;
        parts.Shooting.m_PlayerNumber = playerNumber;
        parts.Shooting.Enabled = withShooting;
        parts.Aim.m_PlayerNumber = playerNumber;
        // as spawning does: the slot's tank is recorded in the setup, which every part is handed
        Setup.SetSlotTank(playerNumber, tankIndex);
        parts.Movement.battle = parts.Health.battle = parts.Shooting.battle = parts.Aim.battle = Setup;
        parts.Turret.Tag = playerNumber == 1 ? "Friend" : "Foe";

        if (playerNumber == 1 && Engine.Find("Floating Joystick1") is null)
        {
            var canvas = Engine.Find("TopMenuCanvas")!;
            canvas.CreateChild("Floating Joystick1").AddComponent<FloatingJoystick>();
        }
        root.SetActive(true);
        // the roster moves the label under the screen canvas
        parts.DamageText.Transform.SetParent(Engine.Find("TopMenuCanvas")!.Transform);
        _tanks.Add(root);
        return new TestTank(parts, withShooting ? parts.Shooting : null);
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

public sealed record TestTank(TankParts Parts, TankShooting? Shooting)
{
    public GameObject Root => Parts.Root;
    public TankHealth Health => Parts.Health;
    public TankTurretRotation Aim => Parts.Aim;
    public GameObject Rapid => Parts.RapidBar;
    public GameObject Ultimate => Parts.UltimateBar;
}
