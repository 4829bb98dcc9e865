namespace Ironclash.Profile;

/// <summary>Counts dots after a label's text once a second, so a waiting screen visibly waits.</summary>
public sealed class WaitingDots : Component
{
    public Text? label;
    private string _base = "";
    private int _shown = -1;

    protected override void OnEnable()
    {
        if (label is not null && _base.Length == 0) { _base = label.Value; }
        _shown = -1;
    }

    protected override void Update()
    {
        if (label is null) { return; }
        int dots = (int)Time.UnscaledTime % 4;
        if (dots == _shown) { return; }
        _shown = dots;
        label.Value = _base + new string('.', dots);
    }
}
