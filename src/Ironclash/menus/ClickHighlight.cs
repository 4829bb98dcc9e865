/*
 * Enabling the object resets its scale and colour and starts the task that deactivates it;
 * meanwhile Update eases the scale and derives the fade from it, so a replay needs a fresh
 * activation.
 */
using System.Numerics;

namespace Ironclash.Menus;

/// <summary>The tap ripple: each activation grows it from 3 toward 9 and hides it after 0.3 s, fading as it spreads.</summary>
public sealed class ClickHighlight : Component
{
    public static readonly Vector3 StartScale = new(3f, 3f, 1f);
    public static readonly Vector3 EndScale = new(9f, 9f, 1f);
    public const float LifeSeconds = 0.3f;
    public const float Speed = 10f;

    public float speed;
    public Vector3 savedScale;
    public Vector3 targetScale;

    private Graphic? _graphic;
    private Color _baseColor;

    protected override void OnEnable()
    {
        WidgetScale.Set(GameObject, StartScale);
        targetScale = EndScale;
        savedScale = StartScale;
        speed = Speed;
        _graphic ??= GetComponent<Graphic>();
        if (_graphic is not null)
        {
            // Captured only while unset: Update leaves the graphic faded, so reading its colour
            // again on a later activation would start that ripple dimmer.
            if (_baseColor == default) { _baseColor = _graphic.Color; }
            _graphic.Color = _baseColor;
        }
        StartTask(Vanish());
    }

    protected override void Update()
    {
        var s = WidgetScale.EaseToward(WidgetScale.Get(GameObject), targetScale, speed, Time.DeltaTime);
        WidgetScale.Set(GameObject, s);
        if (_graphic is null) { return; }
        // Fade follows size, not time: at X scale 6 this is (6 - 3) / (9 - 3) = 0.5, leaving half
        // the base alpha.
        float grown = Math.Clamp((s.X - StartScale.X) / (EndScale.X - StartScale.X), 0f, 1f);
        _graphic.Color = _baseColor.WithAlpha(_baseColor.Af * (1f - grown));
    }

    private IEnumerator<Wait> Vanish()
    {
        yield return Wait.Seconds(LifeSeconds);
        GameObject.SetActive(false);
    }
}
