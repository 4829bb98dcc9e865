namespace Ironclash.Account;

/// <summary>Counts dots after a label's text once a second, so a waiting screen visibly waits.</summary>
public sealed class WaitingDots : Component
{
    public Text? label;
    private int _shown = -1;

    protected override void OnEnable() => _shown = -1;

    protected override void Update()
    {
        if (label is null) { return; }
        int dots = (int)Time.UnscaledTime % 4;
        if (dots == _shown) { return; }
        _shown = dots;
        // the text itself may arrive later from the string table
        label.Value = label.Value.TrimEnd('.') + new string('.', dots);
    }
}
