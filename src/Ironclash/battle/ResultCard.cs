using System.Globalization;
using System.Numerics;
using Ironclash.Profile;

namespace Ironclash.Battle;

/// <summary>
/// Fills the result panels with what the battle was, and keeps the round caption inside the card
/// instead of behind it. Which panel shows is the round loop's choice; this only titles and fills it:
/// the duel's panel is titled for its winner, the raid's for how it ended, and a lost campaign
/// battle says the map, level, kills, time and the advice.
/// </summary>
public sealed class ResultCard : Component
{
    private const string Table = "Texts";
    private const float PopSeconds = 0.2f;
    /// <summary>Where the card builder puts the row of the part won, from the card's top.</summary>
    public const float PartsRowY = 192f;
    /// <summary>The raid's card has no part row, so it is that much shorter.</summary>
    public const float RaidCardHeight = 354f;
    /// <summary>
    /// The win card's full height, with room for the status line and the retry above the way out; within
    /// the 524 reference pixels a landscape window leaves it, so it is never drawn below its 540x960 size.
    /// </summary>
    public const float WonCardHeight = 524f;
    /// <summary>The duel's card has no advice, so it ends under the time.</summary>
    public const float DuelCardHeight = 300f;
    /// <summary>The lost campaign battle's card: title, where, kills and time, the advice, the free-coin hint, the buttons.</summary>
    public const float LostCardHeight = 470f;
    /// <summary>The free-coin hint's button, the colour of the claim buttons.</summary>
    public static readonly Color HintColour = new(74, 150, 84, 240);

    public GameManager game = null!;
    public Text wonTitle = null!;
    public Text wonSubtitle = null!;
    public Text wonStats = null!;
    public GameObject partsRow = null!;
    public Text lostTitle = null!;
    public Text lostSubtitle = null!;
    public Text lostStats = null!;
    public Text lostAdvice = null!;
    /// <summary>The way to the free-coin panel, shown under a lost campaign battle's advice.</summary>
    public GameObject coinsHint = null!;
    /// <summary>The lost campaign battle again, and another duel: one of the two shows beside MENU.</summary>
    public GameObject retryButton = null!;
    public GameObject rematchButton = null!;
    /// <summary>The duel's colours of player 1 and player 2, for the winner's title.</summary>
    public Color[] playerColours = [];

    private string _caption = "\u0001";
    private string _winner = "\u0001";
    private bool _wonShown, _lostShown;
    private float _wonAge, _lostAge;

    protected override void OnEnable()
    {
        _caption = _winner = "\u0001";
        _wonShown = _lostShown = false;
    }

    protected override void OnDisable()
    {
        if (game?.m_MessageText is { } caption) { caption.GameObject.SetActive(true); }
    }

    protected override void LateUpdate()
    {
        // the card carries the caption now; the loop keeps writing it
        if (game.m_MessageText.GameObject.ActiveSelf) { game.m_MessageText.GameObject.SetActive(false); }
        Pop(game.youwon, ref _wonShown, ref _wonAge);
        Pop(game.youlost, ref _lostShown, ref _lostAge);
        // the raid's short card grows to the full one while its coins are refused or retried
        if (game.Setup.IsRaid && game.youwon.GetComponent<UiRect>() is { } raidCard)
        {
            bool retrying = game.saveRes.ActiveSelf || game.saveStatus is { Value.Length: > 0 };
            raidCard.Size = new Vector2(raidCard.Size.X, retrying ? WonCardHeight : RaidCardHeight);
        }
        string caption = game.m_MessageText.Value, winner = game.m_WonText.Value;
        if (caption == _caption && winner == _winner) { return; }
        _caption = caption;
        _winner = winner;
        Fill();
    }

    /// <summary>A panel that has just appeared grows into place.</summary>
    private void Pop(GameObject panel, ref bool shown, ref float age)
    {
        bool now = panel.ActiveInHierarchy;
        if (now && !shown) { age = 0f; }
        shown = now;
        if (!now || panel.GetComponent<UiRect>() is not { } rect) { return; }
        age += Time.UnscaledDeltaTime;
        float t = Math.Clamp(age / PopSeconds, 0f, 1f);
        rect.Scale = 0.85f + 0.15f * (1f - (1f - t) * (1f - t));
    }

    private void Fill()
    {
        string time = Text("_result_time", "Time {0}", Clock(game.PlayEndedAt - game.PlayStartedAt));
        switch (game.Setup.Rules.Mode)
        {
            case GameMode.Raid:
            {
                // the count taken as the battle ended, the one the coins are paid for
                int destroyed = game.raidtankskilled;
                bool survived = game.m_Tanks.Length > 0 && game.m_Tanks[0].IsAlive;
                wonTitle.Value = survived ? Text("_result_raidwon", "RAID WON") : Text("_result_raidover", "RAID OVER");
                wonSubtitle.Value = Text("_result_destroyed", "{0} tanks destroyed", destroyed);
                wonStats.Value = time;
                // no part in a raid: the time takes the part's row
                partsRow.SetActive(false);
                if (wonStats.GetComponent<UiRect>() is { } stats) { stats.Offset = new Vector2(0f, PartsRowY + 10f); }
                break;
            }
            case GameMode.Duel:
            {
                lostTitle.Value = game.m_WonText.Value;
                int winner = game.m_GameWinner?.m_PlayerNumber ?? 1;
                lostTitle.Color = winner >= 1 && winner <= playerColours.Length ? playerColours[winner - 1] : Color.White;
                lostSubtitle.Value = Text("_result_duel", "DUEL");
                lostStats.Value = time;
                lostAdvice.Value = "";
                coinsHint.SetActive(false);
                retryButton.SetActive(false);
                rematchButton.SetActive(true);
                if (game.youlost.GetComponent<UiRect>() is { } panel) { panel.Size = new Vector2(panel.Size.X, DuelCardHeight); }
                break;
            }
            default:
            {
                string where = Text("_result_level", "{0} · LEVEL {1}", MapName(), game.level);
                string kills = Text("_result_kills", "Kills {0}", game.BotsDestroyed());
                wonSubtitle.Value = where;
                wonStats.Value = kills + "   " + time;
                lostTitle.Value = Text("_result_defeat", "DEFEAT");
                lostTitle.Color = Color.White;
                lostSubtitle.Value = where;
                lostStats.Value = kills + "   " + time;
                // upgrades cost coins, so the advice names where they come from, with the way there
                lostAdvice.Value = Text("_result_lostadvice", "Upgrades cost coins. Collect FREE COINS and finish daily quests on the home screen, then upgrade your tank.");
                coinsHint.SetActive(true);
                retryButton.SetActive(true);
                rematchButton.SetActive(false);
                break;
            }
        }
    }

    private string MapName() => game.Setup.Rules.Mode == GameMode.Forest ? Text("_result_forest", "FOREST") : Text("_result_desert", "DESERT");

    private static string Clock(double seconds)
    {
        int whole = Math.Max(0, (int)seconds);
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The "Texts" entry for <paramref name="key"/> with its arguments, or the English form when the table has none.</summary>
    private string Text(string key, string english, params object[] args)
    {
        var loc = Engine.TryService<Localization>();
        string found = loc is null ? key : loc.Lookup(Table, key, args);
        return found == key ? string.Format(CultureInfo.InvariantCulture, english, args) : found;
    }
}
