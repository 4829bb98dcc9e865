using System.Globalization;
using Ironclash.Profile;

namespace Ironclash.Rewards;

/// <summary>
/// Sits on a daily quest's claim button (named after its quest) or on the raid button: each time it is
/// enabled it greys the button out while the claim rests, with the time left, or while the quest is not
/// offered today. The text goes to the label of the button's second child.
/// </summary>
public sealed class QuestAvailability : Component
{
    public const string TextsTable = "Texts";
    public const string QuestResetsKey = "_quest_resets";
    public const string RaidResetsKey = "_raid_resets";
    public const string QuestCooldownKey = "_quest_cooldown";
    /// <summary>Object name of the map screen's raid button, which rests like a quest.</summary>
    public const string RaidButton = "RaidButton";
    /// <summary>Store key of the raid's rest stamp.</summary>
    public const string RaidCooldownKey = "RaidButtonCooldown";
    public static readonly Color Greyed = new(128, 128, 128, 255);

    public string check = "0";
    public int th;
    public int tm;
    public string qname = "";
    public GameObject? qobj;
    public LocalizedString? temp;

    /// <summary>True once the last check locked the button.</summary>
    public bool Locked { get; private set; }

    protected override void Awake()
    {
        qname = GameObject.Name;
        qobj = GameObject;
    }

    protected override void OnEnable() => CheckAvailability();

    public void CheckAvailability()
    {
        var p = DataBasePlayer.dbplayer;
        bool raid = qname == RaidButton;
        check = raid ? Engine.Store.GetString(RaidCooldownKey, "0") : p.getQuest(qname + QuestNames.CooldownSuffix);
        (th, tm) = Pacing.SinceStamp(check, Engine.Clock.GetUtcNow().UtcDateTime);
        var economy = GameServerApi.EconomyOf(Engine);

        if (raid && Pacing.RaidResting(tm, economy.RaidRestMinutes))
        {
            disButton();
            Show(RaidResetsKey, Pacing.RaidMinutesLeft(th, tm));
        }
        else if (!raid && Pacing.QuestResting(th, economy.QuestRestHours))
        {
            disButton();
            (int hours, int minutes) = Pacing.QuestTimeLeft(th, tm, economy.QuestRestHours);
            Show(QuestResetsKey, hours, minutes);
        }
        else if (p.getInt(qname) != 0)
        {
            // offered (or the raid flag is up): the button keeps its state and text
        }
        else
        {
            disButton();
            Show(QuestCooldownKey);
        }
    }

    public void disButton()
    {
        Locked = true;
        var button = GetComponent<Button>();
        if (button is null) { return; }
        button.Interactable = false;
        if (button.TargetGraphic is { } graphic) { graphic.Color = Greyed; }
        button.Colors = button.Colors with { Normal = Greyed, Highlighted = Greyed, Pressed = Greyed, Disabled = Greyed };
    }

    private void Show(string key, params object?[] args)
    {
        if (Transform.ChildCount < 2) { return; }
        var label = Transform.GetChild(1).GameObject.GetComponent<Text>();
        if (label is null) { return; }
        var localization = Engine.TryService<Localization>();
        if (localization is null)
        {
            label.Value = key;
            return;
        }
        temp = localization.GetLocalizedString(TextsTable, key, args);
        temp.Completed += done => label.Value = done.Result;
    }
}
