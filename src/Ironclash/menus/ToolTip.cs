
/*
 * Turns an element name into a localized text and shows it in a panel for a limited time.
 * ShowToolTip stores the lookup in temp and starts ShowHide, which reveals the panel, fills the
 * label once the lookup completes, then waits and hides the panel. Update separately eases the
 * active panel's scale up to full size.
 */
namespace Ironclash.Menus;

/// <summary>
/// A timed tooltip panel keyed by element name: every call shows the panel and restarts its 7-second
/// timer. An unlisted name shows the panel again with the previous text.
/// </summary>
public sealed class ToolTip : Component
{
    public const string Table = "Texts";
    public const float VisibleSeconds = 7f;
    private const float PopFrom = 0.86f;
    private const float PopSpeed = 16f;

    /// <summary>
    /// The digit keys match the tank number UltimateShot sends as text, so tank 2 finds the hunter
    /// entry; matching is case-sensitive.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Keys = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["1"] = "_tooltip_special_classic",
        ["2"] = "_tooltip_special_hunter",
        ["3"] = "_tooltip_special_tough",
        ["4"] = "_tooltip_special_redneck",
        ["5"] = "_tooltip_special_shadow",
        ["6"] = "_tooltip_special_xt18",
        ["PreciseShot"] = "_tooltip_preciseshots",
        ["RapidShot"] = "_tooltip_rapidshots",
        ["BurstShot"] = "_tooltip_burstshots",
        ["HPImage"] = "_tooltip_armor",
        ["DMGImage"] = "_tooltip_damage",
        ["AccuracyImage"] = "_tooltip_accuracy",
        ["CritCImage"] = "_tooltip_crit",
        ["SpeedImage"] = "_tooltip_speed",
    };

    public Text? tooltip;
    public GameObject? tooltipcanvas;
    public LocalizedString? temp;
    public bool disable = true;

    private TimedTask? _showHide;

    public void ShowToolTip(string button)
    {
        // Without this stop, the earlier timer would hide the panel partway through the new
        // display.
        StopTask(_showHide);
        if (Keys.TryGetValue(button, out var key) && Engine.TryService<Localization>() is { } loc)
        {
            temp = loc.GetLocalizedString(Table, key);
        }
        disable = false;
        _showHide = StartTask(ShowHide());
    }

    private IEnumerator<Wait> ShowHide()
    {
        disable = true;
        if (tooltipcanvas is not null)
        {
            bool wasHidden = !tooltipcanvas.ActiveSelf;
            tooltipcanvas.SetActive(true);
            // A panel already on screen keeps its scale, so repeated calls do not replay the pop.
            if (wasHidden && tooltipcanvas.GetComponent<UiRect>() is { } r) { r.Scale = PopFrom; }
        }
        var lookup = temp;
        if (lookup is not null && tooltip is not null)
        {
            var label = tooltip;
            lookup.Completed += done => label.Value = done.Result;
        }
        yield return Wait.Seconds(VisibleSeconds);
        if (disable) { tooltipcanvas?.SetActive(false); }
    }

    // the panel pops open rather than snapping in
    protected override void Update()
    {
        if (tooltipcanvas is not { ActiveSelf: true } || tooltipcanvas.GetComponent<UiRect>() is not { } r || r.Scale >= 1f) { return; }
        // The added 0.002 closes the last gap, which proportional easing alone only approaches;
        // after 1/60 s, 0.86 becomes about 0.899.
        r.Scale = MathF.Min(1f, r.Scale + (1f - r.Scale) * Math.Clamp(PopSpeed * Time.UnscaledDeltaTime, 0f, 1f) + 0.002f);
    }
}
