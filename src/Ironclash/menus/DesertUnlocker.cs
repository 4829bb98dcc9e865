
namespace Ironclash.Menus;

/// <summary>The map screen's campaign rules: each map shows its next level, the forest is highlighted until its first win, the desert opens at forest level 10.</summary>
public sealed class DesertUnlocker : Component
{
    public const int DesertForestLevel = 10;

    public int forest;
    public int desert;
    public GameObject? forestbutton;
    public Button? desertButton;
    public GameObject? desertUnlock;
    public Text? forestLadder;
    public Text? desertLadder;
    public LocalizedString? temp;
    public LocalizedString? temp2;

    /// <summary>Whether the desert map is open to the profile: its forest level has reached <see cref="DesertForestLevel"/>.</summary>
    public static bool Open(Profile.DataBasePlayer p) => p.forestLevel > DesertForestLevel - 1;

    protected override void Start()
    {
        var p = Profile.DataBasePlayer.dbplayer;
        forest = p.forestLevel;
        desert = p.desertLevel;
        temp = MenuTexts.Set(forestLadder, "_button_level", forest);
        temp2 = MenuTexts.Set(desertLadder, "_button_level", desert);
        if (forest <= 1) { MenuHighlight.Enable(forestbutton); }
        else if (Open(p))
        {
            if (desertButton is not null) { desertButton.Interactable = true; }
            desertUnlock?.SetActive(false);
        }
    }
}
