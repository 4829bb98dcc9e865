namespace Ironclash.Battle;

/// <summary>
/// The battle's pause: Esc or a gamepad's start button, or the window losing focus outside the duel,
/// freezes simulated time (physics, timed tasks, the round loop) and shows the pause card; Esc, start
/// or Resume go on. Not while the result is shown: there Esc belongs to the result card.
/// </summary>
public sealed class BattlePause : Component
{
    /// <summary>The battle's manager; none in the tutorial, which has no result cards and no duel.</summary>
    public GameManager? m_GameManager;
    /// <summary>The pause card's root; shown exactly while paused.</summary>
    public GameObject m_PauseCard = null!;
    /// <summary>Build index of the scene "Quit to menu" loads.</summary>
    public int m_MenuSceneIndex = 1;

    private float _scaleBefore = 1f;
    private bool _hadFocus = true;

    public bool IsPaused { get; private set; }

    private bool ResultShown => m_GameManager?.messageCanvas is { } c && c.ActiveInHierarchy;
    private bool IsDuel => m_GameManager?.Setup is { IsDuel: true };

    protected override void Update()
    {
        bool toggle = Engine.TryService<InputState>() is { } input && PauseKeys.Pressed(input);
        bool focus = Engine.TryService<Screen>()?.HasFocus ?? true;
        bool focusLost = _hadFocus && !focus;
        _hadFocus = focus;

        if (ResultShown)
        {
            if (IsPaused) { Resume(); }
            return;
        }
        if (toggle)
        {
            if (IsPaused) { Resume(); } else { Pause(); }
        }
        else if (focusLost && !IsPaused && !IsDuel && (m_GameManager is null || m_GameManager.Setup is not null))
        {
            Pause();
        }
    }

    public void Pause()
    {
        if (IsPaused) { return; }
        IsPaused = true;
        _scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        m_PauseCard.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) { return; }
        IsPaused = false;
        Time.TimeScale = _scaleBefore;
        m_PauseCard.SetActive(false);
    }

    /// <summary>The way home through the menus' hub (its orientation, banner and screen view), set by the scene; null loads the home scene itself.</summary>
    public Func<bool>? goHome;

    public void QuitToMenu()
    {
        Resume();
        if (goHome?.Invoke() == true) { return; }
        Engine.TryService<Screen>()?.SetOrientation(ScreenOrientation.Portrait);
        Engine.Scenes.LoadScene(m_MenuSceneIndex);
    }

    // time must never stay frozen after the battle scene is gone
    protected override void OnDisable() => Resume();
}
