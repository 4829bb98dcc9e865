using System.Numerics;

namespace Ironclash.Menus;

/// <summary>
/// The idle sway of a showcase tank's turret: after a pause of x seconds (1–4, fixed per turret) it
/// swings by a random 1–54 degrees about the vertical, holds, and swings back.
/// </summary>
public sealed class CustomRotateTower : Component
{
    public const int MinPause = 1;
    public const int MaxPause = 4;
    public const int MinAngle = 1;
    public const int MaxAngle = 54;
    public const float SwingSeconds = 1f;
    public const float HoldSeconds = 0.6f;
    public const float ReturnPauseSeconds = 0.7f;

    public bool canRotate = true;
    public bool canReturn;
    /// <summary>The last sway angle in degrees.</summary>
    public int y;
    /// <summary>The pause in seconds before each sway.</summary>
    public int x;
    public Quaternion previousRotation;

    protected override void Start() => x = Random.Range(MinPause, MaxPause + 1);

    protected override void Update()
    {
        if (canRotate) { StartTask(Sway(SwingSeconds)); }
        else if (canReturn) { StartTask(Return(SwingSeconds)); }
    }

    private IEnumerator<Wait> Sway(float duration)
    {
        canRotate = false;
        y = Random.Range(MinAngle, MaxAngle + 1);
        yield return Wait.Seconds(x);
        yield return Wait.For(Turn(y, duration));
        yield return Wait.Seconds(HoldSeconds);
        canReturn = true;
    }

    private IEnumerator<Wait> Return(float duration)
    {
        canReturn = false;
        yield return Wait.Seconds(ReturnPauseSeconds);
        yield return Wait.For(Turn(-y, duration));
        canRotate = true;
    }

    private IEnumerator<Wait> Turn(int degrees, float duration)
    {
        var from = Transform.LocalRotation;
        var to = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) * from;
        for (float t = 0f; t <= 1f; t += Time.DeltaTime / duration)
        {
            Transform.LocalRotation = Quaternion.Slerp(from, to, t);
            yield return Wait.NextFrame;
        }
    }
}
