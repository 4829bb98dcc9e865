namespace Ironclash.Menus;

/// <summary>
/// The settings screen's quality and human/bot choices. At start it shows the stored values, selects
/// the stored quality level and applies the fixed low-cost settings (<see cref="QHelper"/>), which win
/// over whatever a level would set for the same items. The stored "HumanBot" is only the screen's
/// own choice: battles take the profile's, which the hub sets per mode.
/// </summary>
public sealed class QualitySet : Component
{
    public const float FarClip = 100f;

    public Dropdown quality = null!;
    public Dropdown humanbot = null!;
    public RenderQuality mQuality = new();
    public Camera? cam;
    public int v_quality;
    public int v_humanbot;

    protected override void Start()
    {
        Engine.TryService<Screen>()?.SetOrientation(ScreenOrientation.Portrait);
        cam ??= Engine.FindComponent<Camera>();
        v_quality = Engine.Store.GetInt(GameSettings.QualityKey);
        v_humanbot = Engine.Store.GetInt(GameSettings.HumanBotKey);
        quality.SetValueWithoutNotify(v_quality);

        mQuality = RenderQuality.Of(Engine);
        // the level shown is the level in force: the stored one, not level 0 behind a stored "High"
        mQuality.SetQualityLevel(quality.Value, applyExpensiveChanges: false);
        QHelper();

        // a stored value outside 0..1 shows the first entry and stays stored until changed here
        humanbot.SetValueWithoutNotify(v_humanbot is 0 or 1 ? v_humanbot : 0);
        quality.ValueChanged += SetQuality;
        humanbot.ValueChanged += SetHumanBot;
    }

    protected override void OnDestroy()
    {
        if (quality is not null) { quality.ValueChanged -= SetQuality; }
        if (humanbot is not null) { humanbot.ValueChanged -= SetHumanBot; }
    }

    public void SetQuality(int qualityIndex)
    {
        mQuality.SetQualityLevel(qualityIndex, applyExpensiveChanges: false);
        v_quality = qualityIndex;
        GameSettings.SetInt(Engine, GameSettings.QualityKey, qualityIndex);
        QHelper();
    }

    public void SetHumanBot(int hbIndex)
    {
        v_humanbot = hbIndex;
        GameSettings.SetInt(Engine, GameSettings.HumanBotKey, hbIndex);
    }

    /// <summary>The fixed low-cost settings, applied after every level change.</summary>
    public void QHelper()
    {
        if (cam is not null)
        {
            cam.Enabled = false;
            cam.AllowHdr = false;
            cam.AllowMsaa = false;
            cam.AllowDynamicResolution = false;
            cam.FarClipPlane = FarClip;
        }
        LowCost(mQuality);
        if (cam is not null) { cam.Enabled = true; }
    }

    /// <summary>
    /// The quality items <see cref="QHelper"/> fixes, also applied at start-up with the stored level. The
    /// anti-aliasing is the level's (4x, off at Low): the window is opened with it, so a change of level
    /// reaches it at the next start.
    /// </summary>
    public static void LowCost(RenderQuality q)
    {
        q.ShadowResolution = 0;
        q.ShadowCascades = 0;
        q.SoftParticles = false;
        q.VSyncCount = 0;
        q.MaximumLodLevel = 1;
        q.PixelLightCount = 1;
        q.Shadows = false;
    }
}
