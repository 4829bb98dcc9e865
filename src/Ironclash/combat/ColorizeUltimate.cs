using Ironclash.Battle;
using Ironclash.Profile;
using Ironclash.Tank;

namespace Ironclash.Combat;

/// <summary>Colours the image on its object after the selected tank, read straight from the store; only the first three tanks recolour it.</summary>
public sealed class ColorizeUltimate : Component
{
    public int current;
    public Color color = Color.White;
    public string mode = "";
    public int level;

    protected override void Awake()
    {
        var store = Engine.Store;
        mode = store.GetString("mode", "");
        level = ModeRules.Of(mode).LevelOf(store.GetInt(ModeNames.ForestLevel, 1), store.GetInt(ModeNames.DesertLevel, 1));
        current = store.GetInt("current", 1);
        if (current is TankModels.Classic or TankModels.Hunter or TankModels.Tough) { color = TankModels.ColourOf(current)!.Value; }
        var image = GetComponent<Image>();
        if (image is not null) { image.Color = color; }
    }
}
