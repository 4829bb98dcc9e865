using Ironclash.Profile;
using Ironclash.Tank;

namespace Ironclash.Menus;

/// <summary>The ultimate icon of the menus: coloured like the selected tank, it explains that tank's ultimate when tapped.</summary>
public sealed class UltimateShot : Component
{
    public ToolTip? tooltip;
    public int current;
    public string tooltiptext = "";
    public Color color = Color.White;
    public Image? icon;

    protected override void Start()
    {
        current = DataBasePlayer.dbplayer.current;
        icon ??= GetComponent<Image>();
        if (icon is not null && TankModels.ColourOf(current) is { } tank) { icon.Color = tank; }
        else if (icon is not null) { icon.Color = color; }
        GetComponent<Button>()?.AddListener(CatchUltimate);
    }

    public void CatchUltimate() => tooltip?.ShowToolTip(current.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
