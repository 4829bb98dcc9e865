using System.Globalization;

namespace Ironclash.Battle;

/// <summary>
/// On a shot button: while it cools down a dark sweep drains clockwise over its face with the whole
/// seconds left in the middle, and the button pops briefly when it is ready again.
/// </summary>
public sealed class ShotCooldownView : Component
{
    private const float PulseSeconds = 0.3f;
    private const float PulseGrowth = 0.22f;
    private static readonly string[] s_seconds = MakeSeconds(100);

    /// <summary>Seconds until the shot is back; 0 when it is available.</summary>
    public Func<float> secondsLeft = () => 0f;
    /// <summary>The full cooldown, for the share still to drain.</summary>
    public Func<float> cooldown = () => 1f;
    public Image sweep = null!;
    public Text seconds = null!;
    public Image ring = null!;

    private bool _cooling;
    private float _pulse = -1f;
    private UiRect? _rect;

    protected override void Start() => _rect = GetComponent<UiRect>();

    protected override void Update()
    {
        float left = secondsLeft();
        bool cooling = left > 0f;
        if (_cooling && !cooling) { _pulse = 0f; }
        _cooling = cooling;

        if (sweep.GameObject.ActiveSelf != cooling) { sweep.GameObject.SetActive(cooling); }
        if (seconds.GameObject.ActiveSelf != cooling) { seconds.GameObject.SetActive(cooling); }
        if (cooling)
        {
            float total = MathF.Max(cooldown(), 1e-3f);
            sweep.FillAmount = Math.Clamp(left / total, 0f, 1f);
            int whole = (int)MathF.Ceiling(left);
            seconds.Value = whole < s_seconds.Length ? s_seconds[whole] : whole.ToString(CultureInfo.InvariantCulture);
        }

        bool pulsing = _pulse >= 0f;
        if (ring.GameObject.ActiveSelf != pulsing) { ring.GameObject.SetActive(pulsing); }
        if (!pulsing)
        {
            if (_rect is not null) { _rect.Scale = 1f; }
            return;
        }
        _pulse += Time.DeltaTime;
        float t = Math.Clamp(_pulse / PulseSeconds, 0f, 1f);
        // up and back down once, and a ring that grows and fades
        if (_rect is not null) { _rect.Scale = 1f + PulseGrowth * MathF.Sin(t * MathF.PI); }
        ring.OutlineColor = ring.OutlineColor.WithAlpha(1f - t);
        if (ring.GameObject.GetComponent<UiRect>() is { } r) { r.Scale = 1f + 0.4f * t; }
        if (t >= 1f) { _pulse = -1f; }
    }

    private static string[] MakeSeconds(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) { texts[i] = i.ToString(CultureInfo.InvariantCulture); }
        return texts;
    }
}
