/*
 * Links a slider to one stored volume, chosen by storeKey. OnEnable loads the value, and Update
 * polls the slider each frame, saving and applying it only when the rounded percent differs from
 * the one last shown.
 */
using System.Globalization;

namespace Ironclash.Menus;

/// <summary>A volume slider in percent: shows the stored value, and stores and applies every whole-percent change.</summary>
public sealed class VolumeSetting : Component
{
    public Slider slider = null!;
    public Text? valueText;
    public string storeKey = GameSettings.MusicVolumeKey;

    private int _shown = -1;

    protected override void OnEnable()
    {
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.Interactable = true;
        slider.Value = Engine.Store.GetInt(storeKey, GameSettings.DefaultVolume);
        // Recording the loaded percent keeps the first Update from storing it back.
        Show((int)MathF.Round(slider.Value));
    }

    protected override void Update()
    {
        int now = (int)MathF.Round(slider.Value);
        // With 42 shown, 42.4 rounds to 42 and stores nothing, while 42.6 stores 43.
        if (now == _shown) { return; }
        GameSettings.SetInt(Engine, storeKey, now);
        GameSettings.ApplyVolumes(Engine);
        Show(now);
    }

    private void Show(int percent)
    {
        _shown = percent;
        if (valueText is not null) { valueText.Value = percent.ToString(CultureInfo.InvariantCulture) + " %"; }
    }
}
