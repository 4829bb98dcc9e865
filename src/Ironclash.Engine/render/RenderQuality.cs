namespace Ironclash.Platform.Render;

/// <summary>
/// Rendering quality: a named level and the individual items a level sets. Selecting a level sets
/// every item to that level's values; callers may then override single items. The renderer reads
/// <see cref="ParticleDensity"/> (share of particles drawn) and <see cref="ShadowSoftness"/> (layers of
/// a blob shadow); the remaining items describe real-time shadow maps, level of detail and lights,
/// which this renderer does not have, and are kept so a setting reads back as it was set.
/// </summary>
public sealed class RenderQuality
{
    /// <summary>Best first: a fresh store (level 0) draws the full look.</summary>
    public static readonly IReadOnlyList<string> LevelNames = ["High", "Medium", "Low"];

    public int Level { get; private set; }
    public float ParticleDensity { get; set; } = 1f;
    public int ShadowSoftness { get; set; } = 3;
    public bool Shadows { get; set; } = true;
    public int ShadowResolution { get; set; } = 2;
    public int ShadowCascades { get; set; } = 2;
    public bool SoftParticles { get; set; } = true;
    public int VSyncCount { get; set; } = 1;
    public int AntiAliasing { get; set; } = 4;
    public int MaximumLodLevel { get; set; }
    public int PixelLightCount { get; set; } = 4;

    /// <summary>Raised after a level was selected.</summary>
    public event Action<int>? LevelChanged;

    /// <summary>
    /// Selects a level (clamped to the known ones) and sets its items. With
    /// <paramref name="applyExpensiveChanges"/> false the anti-aliasing, which would need a new
    /// window surface, keeps its value.
    /// </summary>
    public void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        Level = Math.Clamp(level, 0, LevelNames.Count - 1);
        (ParticleDensity, ShadowSoftness) = Level switch { 0 => (1f, 3), 1 => (0.7f, 2), _ => (0.4f, 1) };
        Shadows = Level < 2;
        ShadowResolution = 2 - Level;
        ShadowCascades = Level == 0 ? 2 : 0;
        SoftParticles = Level == 0;
        VSyncCount = Level == 2 ? 0 : 1;
        if (applyExpensiveChanges) { AntiAliasing = Level == 2 ? 0 : 4; }
        MaximumLodLevel = Level;
        PixelLightCount = Level == 2 ? 1 : 4;
        LevelChanged?.Invoke(Level);
    }

    /// <summary>The engine's quality, made on first use.</summary>
    public static RenderQuality Of(Engine engine)
    {
        var q = engine.TryService<RenderQuality>();
        if (q is null)
        {
            q = new RenderQuality();
            engine.SetService(q);
        }
        return q;
    }
}
