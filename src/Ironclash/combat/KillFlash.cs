using System.Numerics;

namespace Ironclash.Combat;

/// <summary>
/// On a tank explosion: each time the explosion is set off, a bright sphere swells and fades over
/// the wreck and the battle camera gets a short shake. The explosion object is made active once and
/// parked at creation; that first enable is not a kill.
/// </summary>
public sealed class KillFlash : Component
{
    public const float Seconds = 0.4f;
    public float startSize = 2.5f;
    public float endSize = 9f;
    public Color colour = new(255, 196, 90, 235);
    public MeshRenderer? sphere;

    private bool _parked;
    private float _age = -1f;

    protected override void OnEnable()
    {
        if (!_parked) { return; }
        _age = 0f;
        Show(0f);
        Engine.FindComponent<Battle.CameraShake>()?.Kick();
    }

    protected override void OnDisable()
    {
        _parked = true;
        _age = -1f;
        if (sphere is not null) { sphere.GameObject.SetActive(false); }
    }

    protected override void Update()
    {
        if (_age < 0f) { return; }
        _age += Time.DeltaTime;
        if (_age >= Seconds)
        {
            _age = -1f;
            if (sphere is not null) { sphere.GameObject.SetActive(false); }
            return;
        }
        Show(_age / Seconds);
    }

    private void Show(float t)
    {
        if (sphere is null) { return; }
        if (!sphere.GameObject.ActiveSelf) { sphere.GameObject.SetActive(true); }
        // fast at first, then slowing: a blast, not a balloon
        float grow = 1f - (1f - t) * (1f - t);
        float d = startSize + (endSize - startSize) * grow;
        sphere.Size = new Vector3(d, d * 0.8f, d);
        sphere.Color = colour.WithAlpha(colour.A / 255f * (1f - t));
    }
}
