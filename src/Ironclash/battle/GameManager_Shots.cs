/*
 * Drives the special-shot buttons through their cooldowns. OnEnable binds each button to its
 * handler; a press starts a coroutine that clears the flag, notes the ready time, waits and sets
 * the flag again. Update copies the flags to the buttons every frame, so a flag changed elsewhere,
 * as RoundPlaying does, shows without further calls. The ultimate shot has no flag here: it is
 * held whenever PlayRunning is false.
 */
using Ironclash.Combat;

namespace Ironclash.Battle;

/// <summary>The special-shot buttons: one availability flag each, cleared by a press, set again after the button's cooldown.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// Simulated times, meaningful only while the matching flag is false; SecondsLeft ignores them
    /// otherwise.
    /// </summary>
    private double _preciseReadyAt, _rapidReadyAt, _burstReadyAt;

    /// <summary>Seconds until "PreciseShot" is back, for the button's draining fill; 0 when it is available.</summary>
    public float PreciseSecondsLeft => SecondsLeft(canPrecise, _preciseReadyAt);
    public float RapidSecondsLeft => SecondsLeft(canRapid, _rapidReadyAt);
    public float BurstSecondsLeft => SecondsLeft(canBurst, _burstReadyAt);

    /// <summary>
    /// Ready at 20 with the clock at 17.5 gives 2.5. The floor of 0 covers the moment when the time
    /// has passed but the coroutine has not yet set the flag.
    /// </summary>
    private float SecondsLeft(bool available, double readyAt) => available ? 0f : (float)Math.Max(0, readyAt - Time.Time);

    protected override void OnEnable()
    {
        BindShot(preciseShot, PreciseShot);
        BindShot(rapidShot, RapidShot);
        BindShot(burstShot, BurstShot);
        MirrorShotFlags();
    }

    private static void BindShot(GameObject? shot, Action handler)
    {
        var button = shot?.GetComponent<Button>();
        if (button is null) { return; }
        // Removing first keeps one binding when the component is enabled again; otherwise a single
        // press would call the handler twice.
        button.RemoveListener(handler);
        button.AddListener(handler);
    }

    public void PreciseShot() { if (canPrecise) { StartTask(DoPrecise()); } }
    public void RapidShot() { if (canRapid) { StartTask(DoRapid()); } }
    public void BurstShot() { if (canBurst) { StartTask(DoBurst()); } }

    public IEnumerator<Wait> DoPrecise()
    {
        canPrecise = false;
        // Uses the same cooldown as the wait below, so the button's fill runs out as the shot
        // returns.
        _preciseReadyAt = Time.Time + preciseCooldown;
        yield return Wait.Seconds(preciseCooldown);
        canPrecise = true;
    }

    public IEnumerator<Wait> DoRapid()
    {
        canRapid = false;
        _rapidReadyAt = Time.Time + rapidCooldown;
        yield return Wait.Seconds(rapidCooldown);
        canRapid = true;
    }

    public IEnumerator<Wait> DoBurst()
    {
        canBurst = false;
        _burstReadyAt = Time.Time + burstCooldown;
        yield return Wait.Seconds(burstCooldown);
        canBurst = true;
    }

    protected override void Update()
    {
        MirrorShotFlags();
        // The slow-server note depends on this per-frame check, as the report's coroutine is
        // suspended while it waits for its reply.
        WatchLevelReport();
    }

    private UltimateShotCombat? _ultimateLock;

    /// <summary>True from the start of a round's play to its end: before it (the ROUND freeze) no shot may be spent.</summary>
    public bool PlayRunning { get; private set; }

    private void MirrorShotFlags()
    {
        if (Setup is null || Setup.IsDuel) { return; }
        // Looked up until found, then kept.
        _ultimateLock ??= ultimateShot?.GetComponent<UltimateShotCombat>();
        // Held is the opposite of PlayRunning, so equal values mean it is out of date; it is
        // written only then.
        if (_ultimateLock is not null && _ultimateLock.Held == PlayRunning) { _ultimateLock.Held = !PlayRunning; }
        if (preciseShotB is not null) { preciseShotB.Interactable = canPrecise; }
        if (rapidShotB is not null) { rapidShotB.Interactable = canRapid; }
        if (burstShotB is not null) { burstShotB.Interactable = canBurst; }
    }
}
