using System.Numerics;

namespace Ironclash.Combat;

/// <summary>
/// On a tank explosion: each time the explosion is set off, a bright sphere swells and fades over
/// the wreck, sparks fly out and fall, a ring of dust rolls out along the ground, and the battle
/// camera gets a short shake. The explosion object is made active once and parked at creation; that
/// first enable is not a kill. Every piece moves on fixed paths, with no random draws, so a seed still
/// replays the same battle.
/// </summary>
public sealed class KillFlash : Component
{
    public const float Seconds = 0.4f;
    public const float SparkSeconds = 0.7f;
    public const float DustSeconds = 1.0f;
    private const float Gravity = 22f;
    private const float GoldenAngle = 2.39996323f;

    public float startSize = 2.5f;
    public float endSize = 9f;
    // a deep orange: a pale yellow disappeared on the desert floor
    public Color colour = new(255, 140, 30, 240);
    // red-orange sparks read on sand and grass alike; yellow ones vanished on the desert
    public Color sparkColour = new(255, 84, 16, 255);
    public Color dustColour = new(140, 120, 92, 140);
    public MeshRenderer? sphere;
    public MeshRenderer[] sparks = [];
    public MeshRenderer[] dust = [];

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
        Hide();
    }

    protected override void Update()
    {
        if (_age < 0f) { return; }
        _age += Time.DeltaTime;
        if (_age >= DustSeconds)
        {
            _age = -1f;
            Hide();
            return;
        }
        Show(_age);
    }

    /// <summary>Whether the explosion is still playing (for tests and the look).</summary>
    public bool Playing => _age >= 0f;

    private void Hide()
    {
        if (sphere is not null) { sphere.GameObject.SetActive(false); }
        foreach (var s in sparks) { s.GameObject.SetActive(false); }
        foreach (var d in dust) { d.GameObject.SetActive(false); }
    }

    private void Show(float age)
    {
        ShowSphere(age / Seconds);
        for (int i = 0; i < sparks.Length; i++) { ShowSpark(sparks[i], i, age); }
        for (int i = 0; i < dust.Length; i++) { ShowDust(dust[i], i, age); }
    }

    private void ShowSphere(float t)
    {
        if (sphere is null) { return; }
        if (t >= 1f) { SetActive(sphere, false); return; }
        SetActive(sphere, true);
        // fast at first, then slowing: a blast, not a balloon
        float grow = 1f - (1f - t) * (1f - t);
        float d = startSize + (endSize - startSize) * grow;
        sphere.Size = new Vector3(d, d * 0.8f, d);
        sphere.Color = colour.WithAlpha(colour.A / 255f * (1f - t));
    }

    /// <summary>Spark <paramref name="i"/> of a fan spread by the golden angle, each its own speed, thrown up and falling.</summary>
    private void ShowSpark(MeshRenderer spark, int i, float age)
    {
        // later sparks start a touch later and live a touch shorter, so they do not all vanish at once
        float share = Frac(i * 0.618034f);
        float life = SparkSeconds * (0.6f + 0.4f * share);
        if (age >= life) { SetActive(spark, false); return; }
        SetActive(spark, true);
        float angle = i * GoldenAngle;
        float out_ = 7f + 8f * Frac(i * 0.381966f);
        float up = 5f + 6f * share;
        float y = MathF.Max(0.15f, 1f + up * age - 0.5f * Gravity * age * age);
        spark.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * out_ * age, y, MathF.Sin(angle) * out_ * age);
        float t = age / life;
        float size = 0.75f * (1f - 0.5f * t);
        spark.Size = new Vector3(size, size, size);
        spark.Color = sparkColour.WithAlpha(1f - t * t);
    }

    /// <summary>Dust puff <paramref name="i"/> of a ring rolling outwards along the ground and slowing.</summary>
    private void ShowDust(MeshRenderer puff, int i, float age)
    {
        SetActive(puff, true);
        // evenly round, each puff a little nearer or further and larger or smaller, so it reads as dust
        float jitter = Frac(i * 0.618034f);
        float angle = (i + 0.5f * jitter) * (2f * MathF.PI / dust.Length);
        float t = age / DustSeconds;
        // quick out, then dragged to a stop
        float r = 1.2f + (3.8f + 1.6f * jitter) * (1f - MathF.Exp(-4f * age));
        puff.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * r, 0.35f, MathF.Sin(angle) * r);
        float d = (1.4f + 0.8f * Frac(i * 0.381966f)) * (1f + 1.4f * t);
        puff.Size = new Vector3(d, d * 0.5f, d);
        puff.Color = dustColour.WithAlpha(dustColour.A / 255f * (1f - t));
    }

    private static void SetActive(MeshRenderer r, bool on)
    {
        if (r.GameObject.ActiveSelf != on) { r.GameObject.SetActive(on); }
    }

    private static float Frac(float x) => x - MathF.Floor(x);
}
