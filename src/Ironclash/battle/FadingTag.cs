namespace Ironclash.Battle;

/// <summary>Shows a tag label for a while after each enable of its tank, then fades it out.</summary>
public sealed class FadingTag : Component
{
    private const float FadeSeconds = 0.3f;

    private Text? _text;
    private Color _colour;
    private float _showSeconds;
    private double _shownAt;

    public void Configure(Text text, float showSeconds)
    {
        _text = text;
        _colour = text.Color;
        _showSeconds = showSeconds;
        _shownAt = Time.Time;
    }

    protected override void OnEnable() => _shownAt = Time.Time;

    protected override void Update()
    {
        if (_text is null) { return; }
        float left = _showSeconds - (float)(Time.Time - _shownAt);
        float alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
        _text.Color = _colour.WithAlpha(alpha);
    }
}
