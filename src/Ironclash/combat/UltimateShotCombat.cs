using Ironclash.Profile;
using Ironclash.Tank;

namespace Ironclash.Combat;

/// <summary>On the battle's "UltimateShot" button: tints its icon by the selected tank and locks the button for 15 s after each press.</summary>
public sealed class UltimateShotCombat : Component
{
    public const float LockSeconds = 15f;

    public int current;
    public Color color = Color.White;
    public Image? icon;
    public Button? button;

    private double _unlockAt;
    private bool _locked, _held;

    /// <summary>True while the round has not started its play (the ROUND caption's freeze): the button waits like the other shots.</summary>
    public bool Held
    {
        get => _held;
        set
        {
            _held = value;
            if (button is not null) { button.Interactable = !_held && !_locked; }
        }
    }

    /// <summary>Seconds until the button can be pressed again; 0 when it can.</summary>
    public float SecondsLeft => (float)Math.Max(0, _unlockAt - Time.Time);

    protected override void Start()
    {
        current = DataBasePlayer.dbplayer.current;
        button = GetComponent<Button>();
        if (button is not null) { button.Interactable = !_held && !_locked; }
        icon = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Image>() : null;
        if (TankModels.ColourOf(current) is { } c) { color = c; }
        if (icon is not null) { icon.Color = color; }
        // a button that draws its icon itself takes the colour on the icon
        else if (GetComponent<Image>() is { } own) { own.IconColor = color; }
        button?.AddListener(CatchUltimate);
    }

    public void CatchUltimate() => StartTask(Lock());

    private IEnumerator<Wait> Lock()
    {
        if (button is null) { yield break; }
        _locked = true;
        button.Interactable = false;
        _unlockAt = Time.Time + LockSeconds;
        yield return Wait.Seconds(LockSeconds);
        _locked = false;
        button.Interactable = !_held;
    }
}
