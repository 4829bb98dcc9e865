using System.Globalization;

namespace Ironclash.Profile;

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
    public const int QuestRestHours = 24;
    public const int RaidRestMinutes = 60;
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
        bool raid = qname == QuestNames.RaidButton;
        check = raid ? Engine.Store.GetString(QuestNames.RaidCooldownKey, "0") : p.getQuest(qname + QuestNames.CooldownSuffix);
        (th, tm) = SinceStamp(check, Engine.Clock.UtcNow);

        if (raid && tm < RaidRestMinutes)
        {
            disButton();
            Show(RaidResetsKey, RaidMinutesLeft(th, tm));
        }
        else if (!raid && th < QuestRestHours)
        {
            disButton();
            (int hours, int minutes) = QuestTimeLeft(th, tm);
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

    /// <summary>Whole hours and whole minutes from a tick stamp to <paramref name="now"/>, each truncated; "0" and anything unreadable is long ago.</summary>
    public static (int Hours, int Minutes) SinceStamp(string stamp, DateTime now)
    {
        long then = long.TryParse(stamp, NumberStyles.None, CultureInfo.InvariantCulture, out long t) ? t : 0;
        var elapsed = TimeSpan.FromTicks(now.Ticks - then);
        // clamped so that the origin stamp ("0") cannot overflow an int of minutes
        return ((int)Math.Min(elapsed.TotalHours, int.MaxValue / 120), (int)Math.Min(elapsed.TotalMinutes, int.MaxValue / 2));
    }

    /// <summary>Hours left of a quest's day of rest and minutes left in the current hour.</summary>
    public static (int Hours, int Minutes) QuestTimeLeft(int th, int tm) => (QuestRestHours - 1 - th, th * 60 - tm + 60);

    /// <summary>Minutes left of the raid's hour of rest.</summary>
    public static int RaidMinutesLeft(int th, int tm) => th * 60 - tm + 60;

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
