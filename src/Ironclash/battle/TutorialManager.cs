using Ironclash.Profile;

namespace Ironclash.Battle;

/// <summary>
/// Runs the tutorial scene instead of a <see cref="GameManager"/>: spawns every roster slot from one
/// template and walks the player through numbered steps (moving, aiming, shooting, abilities, leave).
/// Each step holds or releases parts of the two tanks so only the skill taught can be used, and its
/// loop repeats until the next-step button is pressed; the button unlocks 4 s into every step.
/// </summary>
public sealed class TutorialManager : Component
{
    /// <summary>Store key set once the player has seen the abilities step.</summary>
    public const string TutorialKey = "tutorial";
    public const float ButtonDelaySeconds = 4f;
    /// <summary>The step that leaves for the loader; the ones before it show an instruction.</summary>
    public const int LeaveStep = 5;
    public const int LoaderBuildIndex = 0;
    private const string TextsTable = "Texts";

    public float m_StartDelay = 1f;
    public float m_EndDelay = 1f;
    public CameraControl m_CameraControl = null!;
    public Text m_MessageText = null!;
    public ObjectTemplate m_TankTemplate = null!;
    public TankManager[] m_Tanks = [];
    public int v_humanbot;
    public int m_RoundNumber;
    public string mode = "";
    public int level;
    public int round;
    public GameObject? joystick2;
    public GameObject nextTutorial = null!;
    public Button? nextTutorialButton;
    public LocalizedString? temp;

    /// <summary>Raised when a step begins, with its number; the scene's step card listens.</summary>
    public event Action<int>? StepChanged;

    public BattleSetup Setup { get; private set; } = null!;

    private Wait _startWait = Wait.Seconds(0f);
    private Wait _endWait = Wait.Seconds(0f);
    private readonly Wait _buttonWait = Wait.Seconds(ButtonDelaySeconds);

    protected override void Start()
    {
        _startWait = Wait.Seconds(m_StartDelay);
        _endWait = Wait.Seconds(m_EndDelay);
        var profile = DataBasePlayer.dbplayer;
        Setup = BattleSetup.FromProfile(profile, DataBaseUpgrades.dbupgrades);
        v_humanbot = Setup.HumanBot;
        mode = Setup.Mode;
        level = Setup.Level;

        round = 1;
        joystick2?.SetActive(false);
        nextTutorialButton = nextTutorial.GetComponent<Button>();
        nextTutorialButton?.AddListener(NextTutorial);

        for (int i = 0; i < m_Tanks.Length; i++)
        {
            var slot = m_Tanks[i];
            // built inactive: the tank's parts get their slot and the setup before their first enable step
            var instance = Engine.InstantiateInactive(m_TankTemplate, slot.m_SpawnPoint.Position, slot.m_SpawnPoint.Rotation);
            slot.m_Instance = instance;
            slot.m_PlayerNumber = i + 1;
            slot.mode = mode;
            Setup.SetSlotTank(slot.m_PlayerNumber, slot.m_TankIndex);
            slot.Setup(Setup);
            instance.SetActive(true);
        }
        ResetAllTanks();

        var targets = new List<Transform>(m_Tanks.Length);
        foreach (var slot in m_Tanks) { targets.Add(slot.m_Instance!.Transform); }
        m_CameraControl.m_Targets = targets;

        BattleReport.TutorialStep(round);
        StepChanged?.Invoke(round);
        StartTask(GameLoop());
        StartTask(DelayButton());
    }

    public IEnumerator<Wait> DelayButton()
    {
        if (nextTutorialButton is not null) { nextTutorialButton.Interactable = false; }
        yield return _buttonWait;
        if (nextTutorialButton is not null) { nextTutorialButton.Interactable = true; }
    }

    public void NextTutorial()
    {
        StopAllTasks();
        round++;
        BattleReport.TutorialStep(round);
        StepChanged?.Invoke(round);
        StartTask(GameLoop());
        StartTask(DelayButton());
    }

    public IEnumerator<Wait> GameLoop()
    {
        // tanks are not reset between loops: a destroyed opponent stays destroyed
        while (true)
        {
            yield return Wait.For(RoundStarting());
            yield return Wait.For(RoundPlaying());
            yield return Wait.For(RoundEnding());
        }
    }

    public IEnumerator<Wait> RoundStarting()
    {
        DisableTankControl();
        m_RoundNumber++;
        yield return _startWait;
    }

    public IEnumerator<Wait> RoundPlaying()
    {
        string? key = null;
        switch (round)
        {
            case 1:
                EnableTankControl();
                Slot(1)?.DisableControl();
                Slot(0)?.DisableShooting();
                key = "_tutorial_moving";
                break;
            case 2:
                EnableTankControl();
                Slot(1)?.DisableControl();
                Slot(0)?.DisableShooting();
                Slot(0)?.EnableAim();
                key = "_tutorial_aiming";
                break;
            case 3:
                EnableTankControl();
                Slot(1)?.DisableMoving();
                Slot(0)?.EnableAim();
                key = "_tutorial_shooting";
                break;
            case 4:
                DisableTankControl();
                Engine.Store.SetInt(TutorialKey, 1);
                Engine.Store.Flush();
                key = "_tutorial_abilities";
                break;
            case LeaveStep:
                DisableTankControl();
                Engine.Scenes.LoadScene(LoaderBuildIndex);
                break;
        }
        if (key is not null) { ShowInstruction(key); }
        while (!OneTankLeft()) { yield return Wait.NextFrame; }
    }

    public IEnumerator<Wait> RoundEnding()
    {
        Slot(0)?.DisableShooting();
        yield return _endWait;
    }

    /// <summary>True when fewer than two tanks of the roster are alive.</summary>
    public bool OneTankLeft()
    {
        int alive = 0;
        foreach (var slot in m_Tanks) { if (slot.IsAlive) { alive++; } }
        return alive < 2;
    }

    public void ResetAllTanks()
    {
        foreach (var slot in m_Tanks) { slot.Reset(); }
    }

    public void EnableTankControl()
    {
        foreach (var slot in m_Tanks) { slot.EnableControl(); }
    }

    public void DisableTankControl()
    {
        foreach (var slot in m_Tanks) { slot.DisableControl(); }
    }

    private TankManager? Slot(int i) => i < m_Tanks.Length ? m_Tanks[i] : null;

    private void ShowInstruction(string key)
    {
        var localization = Engine.TryService<Localization>();
        if (localization is null)
        {
            Log.Warn($"tutorial: no localisation service, showing key {key}");
            m_MessageText.Value = key;
            return;
        }
        temp = localization.GetLocalizedString(TextsTable, key);
        temp.Completed += done => { if (!m_MessageText.IsDestroyed) { m_MessageText.Value = done.Result; } };
    }
}
