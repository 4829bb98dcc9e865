using System.Numerics;

namespace Ironclash.Menus;

/// <summary>
/// Draws a new player's eye to a button: while enabled the element breathes between its own scale and
/// 1.2 in one-second halves, white with red captions. Disabling freezes it where it is.
/// </summary>
public sealed class UIhighlight : Component
{
    public static readonly Vector3 PulseScale = new(1.2f, 1.2f, 1f);
    public static readonly Color CaptionRed = Color.FromFloats(0.83137256f, 0.22745098f, 0.22745098f);
    public const float PhaseSeconds = 1f;

    public float speed;
    /// <summary>True in the growing phase.</summary>
    public bool run;
    /// <summary>True when no phase timer is running.</summary>
    public bool corout;
    public Vector3 savedScale;
    public Vector3 targetScale;
    public List<Text> txt = [];
    public Image? img;

    protected override void OnEnable()
    {
        targetScale = PulseScale;
        savedScale = WidgetScale.Get(GameObject);
        speed = 1f;
        run = true;
        corout = true;
        img = GetComponent<Image>();
        if (img is not null) { img.Color = Color.White; }
        txt = GameObject.GetComponentsInChildren<Text>(includeInactive: true);
        foreach (var t in txt) { t.Color = CaptionRed; }
    }

    protected override void Update()
    {
        if (run)
        {
            if (corout) { StartTask(EndGrowing()); }
            WidgetScale.Set(GameObject, WidgetScale.EaseToward(WidgetScale.Get(GameObject), targetScale, speed, Time.DeltaTime));
        }
        else
        {
            if (corout) { StartTask(EndShrinking()); }
            WidgetScale.Set(GameObject, WidgetScale.EaseToward(WidgetScale.Get(GameObject), savedScale, speed, Time.DeltaTime));
        }
    }

    private IEnumerator<Wait> EndGrowing()
    {
        corout = false;
        yield return Wait.Seconds(PhaseSeconds);
        run = false;
        corout = true;
    }

    private IEnumerator<Wait> EndShrinking()
    {
        corout = false;
        yield return Wait.Seconds(PhaseSeconds);
        run = true;
        corout = true;
    }
}
