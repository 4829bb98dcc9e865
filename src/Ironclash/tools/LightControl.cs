namespace Ironclash.Tools;

/// <summary>A flickering light: every frame the light on this object gets a new intensity drawn from 4 to 5.</summary>
public sealed class LightControl : Component
{
    public const float Low = 4f;
    public const float High = 5f;

    /// <summary>The last intensity drawn.</summary>
    public float nRand;

    private Light? _light;

    protected override void Awake() => _light = GetComponent<Light>();

    protected override void Update()
    {
        nRand = Random.Range(Low, High);
        _light ??= GetComponent<Light>();
        if (_light is not null) { _light.Intensity = nRand; }
    }
}
