
namespace Ironclash.Menus;

/// <summary>
/// The tank screen's unlock rules, read once from the profile when the screen opens: Hunter after 15
/// damage levels, Tough with a registered account, XT-18 a day after registration; the map button is
/// highlighted for a player who has not won a forest battle yet.
/// </summary>
public sealed class TankUnlocker : Component
{
    public const int HunterDamageLevel = 15;
    /// <summary>XT-18 opens once this many seconds have passed since registration.</summary>
    public const long Xt18Seconds = 86401;
    public const int HoursPerDay = 24;

    public int forestLevel;
    public int armor;
    public int damage;
    public int regdate;
    public int valid;
    public GameObject? mapbutton;
    public Button? toughButton;
    public Button? hunterButton;
    public Button? xt18Button;
    public object? th;
    public Text? toughText;
    public Text? hunterText;
    public Text? redneckText;
    public Text? shadowText;
    public Text? xt18Text;
    public LocalizedString? temp;

    protected override void Start()
    {
        var p = Profile.DataBasePlayer.dbplayer;
        forestLevel = p.forestLevel;
        armor = p.durability;
        damage = p.damage;
        regdate = p.regdate;
        valid = p.valid;

        if (forestLevel <= 1) { MenuHighlight.Enable(mapbutton); }

        if (valid == 1)
        {
            Unlock(toughButton);
            temp = MenuTexts.Set(toughText, "_info_tough");
        }
        else { temp = MenuTexts.Set(toughText, "_info_register_to_unlock"); }

        if (damage > HunterDamageLevel - 1)
        {
            Unlock(hunterButton);
            temp = MenuTexts.Set(hunterText, "_info_hunter");
        }
        else { temp = MenuTexts.Set(hunterText, "_info_upgrade_dmg", HunterDamageLevel - damage); }

        temp = MenuTexts.Set(redneckText, "_info_redneck");
        temp = MenuTexts.Set(shadowText, "_info_shadow");

        if (regdate == 0)
        {
            temp = MenuTexts.Set(xt18Text, "_info_logintomorrow");
            return;
        }
        long s = Engine.Clock.GetUtcNow().UtcDateTime.Subtract(DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerSecond - regdate;
        if (s < Xt18Seconds) { temp = MenuTexts.Set(xt18Text, "_info_unlocksinhours", HoursPerDay - s / 3600); }
        else
        {
            Unlock(xt18Button);
            temp = MenuTexts.Set(xt18Text, "_info_xt18");
        }
    }

    private static void Unlock(Button? button)
    {
        if (button is not null) { button.Interactable = true; }
    }
}
