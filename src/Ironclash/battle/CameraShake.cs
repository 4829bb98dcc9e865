using System.Numerics;

namespace Ironclash.Battle;

/// <summary>
/// A short, small shake of the battle camera on its rig (a kill). It moves only the camera's local
/// position and puts it back, so the rig's own framing is untouched; the scene leaves it out of the duel.
/// </summary>
public sealed class CameraShake : Component
{
    public float amplitude = 0.45f;
    public float seconds = 0.35f;

    private Vector3 _rest;
    private float _age = -1f;

    protected override void Start() => _rest = Transform.LocalPosition;

    public void Kick() => _age = 0f;

    protected override void LateUpdate()
    {
        if (_age < 0f) { return; }
        _age += Time.DeltaTime;
        if (_age >= seconds)
        {
            _age = -1f;
            Transform.LocalPosition = _rest;
            return;
        }
        // two unrelated frequencies, fading out: no random draws, so a battle replays the same
        float fade = 1f - _age / seconds;
        float k = amplitude * fade * fade;
        Transform.LocalPosition = _rest + new Vector3(MathF.Sin(_age * 53f) * k, MathF.Sin(_age * 71f + 1.3f) * k, 0f);
    }
}
