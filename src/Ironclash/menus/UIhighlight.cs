
namespace Ironclash.Menus;

/// <summary>
/// PLACEHOLDER until the menu widgets land: the pulsing highlight of a button, switched on by enabling
/// it. This stand-in only pulses the tint of the button's graphic; the real file replaces this one.
/// </summary>
public sealed class UIhighlight : Component
{
    private const float PulsesPerSecond = 1.2f;
    private Graphic? _graphic;

    protected override void OnEnable() => _graphic = GetComponent<Button>()?.TargetGraphic ?? GetComponent<Graphic>();

    protected override void Update()
    {
        if (_graphic is null) { return; }
        float k = 0.5f + 0.5f * MathF.Sin((float)Time.UnscaledTime * MathF.Tau * PulsesPerSecond);
        byte v = (byte)(255 - 60 * k);
        _graphic.Tint = new Color(255, 255, v);
    }

    protected override void OnDisable()
    {
        if (_graphic is not null) { _graphic.Tint = Color.White; }
    }
}
