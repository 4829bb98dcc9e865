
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
        level = mode.Length > 0 ? store.GetInt(mode, 1) : 1;
        current = store.GetInt("current", 1);
        if (current is 1 or 2 or 3) { color = TankColors.Of(current)!.Value; }
        var image = GetComponent<Image>();
        if (image is not null) { image.Color = color; }
    }
}
