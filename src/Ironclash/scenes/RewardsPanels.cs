/*
 * Builds two hidden overlay panels of reward rows on a canvas of their own and wires their buttons
 * to one shared RewardButtons component. Build makes the quest panel first and the coin panel
 * second: Panel supplies the frame, Row each line with its claim button, and the finished buttons
 * and labels are stored in fields of that component. A row is placed twice, by a running y for
 * portrait and by a slot number for wide windows, so a layout change has to keep both in step.
 * Connect then copies the stored button references to the record sync, so it needs the component
 * that Build returns. A press only calls a method of RewardButtons; no coins are counted here.
 */
using System.Numerics;
using Ironclash.Profile;
using Ironclash.Rewards;

namespace Ironclash.Scenes;

/// <summary>
/// The home screen's quest panel (seven daily quests, two progress quests) and free-coin panel (hourly,
/// daily, rewarded video). Each claim button is named after what it claims, carries its caption as first
/// child and its state line as second; the record fetch of the home screen unlocks what the server allows.
/// </summary>
public static class RewardsPanels
{
    public const string QuestsPanelName = "QuestsPanel";
    public const string CoinsPanelName = "CoinsPanel";
    /// <summary>
    /// Passed to Row as the button's object name; the row around it gets the same name behind
    /// "Row_". Quest rows use their QuestNames value in the same place.
    /// </summary>
    public const string HourlyButton = "HourlyCoinsButton";
    public const string DailyButton = "DailyCoinsButton";
    public const string VideoButton = "VideoCoinsButton";
    public const string BackButton = "BackButton";

    private static readonly Color RowColor = new(24, 28, 38, 230);
    private static readonly Color ClaimColor = RewardButtons.ClaimColor;
    /// <summary>
    /// Portrait distance between row tops: rows are 56 high, so 6 units stay free between them.
    /// </summary>
    private const float RowStep = 62f;
    // wide: the card as big as the settings card, its rows in two columns of five
    private const float WideRowWidth = 456f;
    /// <summary>
    /// Rows start at 66 and step by 60, so the five tops of a column are 66, 126, 186, 246 and 306.
    /// Slots 0 to 4 fill the left column and 5 to 9 the right, with centres at -235 and 235, which
    /// leaves a gap of 14 between the columns.
    /// </summary>
    private const float WideRowTop = 66f;
    private const float WideRowStep = 60f;
    private const int WideRowsPerColumn = 5;

    // where a row's top sits on the wide card: its column's centre across and its top
    private static Vector2 WideSlot(int slot) =>
        new((slot < WideRowsPerColumn ? -1f : 1f) * (WideRowWidth / 2f + 7f), WideRowTop + slot % WideRowsPerColumn * WideRowStep);

    /// <summary>
    /// The order here is the order on the card. Seven quests, the progress title and two progress
    /// rows fill the ten wide slots exactly. With an eighth quest the last row would get slot 10,
    /// which wraps to the top of the right column and lands on slot 5. A new entry also needs a
    /// case in Assign and a line in Connect.
    /// </summary>
    private static readonly (string Quest, string Key, string English)[] Daily =
    [
        (QuestNames.TankArmor, "_quest_title_qTankArmor", "Buy an armour level"),
        (QuestNames.TankDamage, "_quest_title_qTankDamage", "Buy a damage level"),
        (QuestNames.ForestBattle, "_quest_title_qForestBattle", "Win a forest battle"),
        (QuestNames.DesertBattle, "_quest_title_qDesertBattle", "Win a desert battle"),
        (QuestNames.RaidBattle, "_quest_title_qRaidBattle", "Win a raid"),
        (QuestNames.DuelBattle, "_quest_title_qDuelBattle", "Finish a duel"),
        (QuestNames.HunterWin, "_quest_title_qHunterWin", "Win a battle with the Hunter"),
    ];

    public static RewardButtons Build(Scene scene, Button questsButton, Button coinsButton)
    {
        // Order 5 stays below the notification toast (900) and the notice strip (1000), so both
        // still draw over an open panel.
        var canvas = SceneUi.ScreenCanvas(scene, "RewardsCanvas", sortOrder: 5).GameObject;
        Menus.MenuFocus.Add(canvas);
        var rewards = canvas.AddComponent<RewardButtons>();

        // quests
        var (quests, qCard) = Panel(canvas, QuestsPanelName, "DAILY QUESTS", "_quests_title", rewards);
        // Top of the next portrait row. The seven quests take 120 to 492, the loop leaves y at
        // 554, the progress title sits at 556, and the two progress rows follow at 594 and 656.
        float y = 120f;
        int slot = 0;
        var checks = new List<QuestAvailability>();
        foreach (var (quest, key, english) in Daily)
        {
            var claim = Row(qCard, quest, key, english, y, "+5", out _, slot++);
            claim.Interactable = false;
            checks.Add(claim.GameObject.AddComponent<QuestAvailability>());
            // The loop variable is new on each pass, so each listener keeps the name of its own
            // quest.
            claim.AddListener(() => rewards.DailyQuest(quest));
            Assign(rewards, quest, claim);
            y += RowStep;
        }
        var progress = SceneUi.Localized(SceneUi.Label(qCard, "ProgressTitle", "", new Vector2(0.5f, 0f), new Vector2(480f, 34f), 24f, new Vector2(0f, y + 2f)),
            "_quests_progress", "PROGRESS");
        progress.Color = SceneUi.Accent;
        // wide: the progress rows under their title at the right column's foot
        SceneUi.Wide(progress, new Vector2(0.5f, 0f), new Vector2(WideRowWidth, 34f), WideSlot(slot) + new Vector2(0f, 8f));
        // The title has used up slot 7, so the progress rows take slots 8 and 9, right below it.
        slot++;
        y += 40f;
        rewards.pBattlesPlayedB = Row(qCard, QuestNames.BattlesPlayed, "_quest_title_pBattlesPlayed", "5 coins per 10 campaign wins", y, "+5", out var wins, slot++);
        // shut until the record says a claim would be granted
        rewards.pBattlesPlayedB.Interactable = false;
        rewards.pBattlesPlayedB.AddListener(() => rewards.ProgressQuest(QuestNames.BattlesPlayed));
        // The out parameter is the row, not the button, so the counter becomes a child of the row
        // and leaves the button's child order alone.
        rewards.battlesPlayed = Count(wins, "Wins");
        rewards.battlesPlayedPrefix = "Campaign wins: ";
        rewards.battlesPlayedKey = "_quests_wins";
        y += RowStep;
        rewards.pForestLevelB = Row(qCard, QuestNames.ForestLevel, "_quest_title_pForestLevel", "5 coins per 10 forest levels", y, "+5", out var levels, slot);
        rewards.pForestLevelB.Interactable = false;
        rewards.pForestLevelB.AddListener(() => rewards.ProgressQuest(QuestNames.ForestLevel));
        rewards.forestLevels = Count(levels, "Levels");
        rewards.forestLevelsPrefix = "Forest levels won: ";
        rewards.forestLevelsKey = "_quests_levels";
        // Sits on the quest panel itself. Only the seven daily rows are rechecked when it fills;
        // the progress rows carry no QuestAvailability and are not in the list.
        var list = quests.AddComponent<GetQuestsJson>();
        // a list that arrives after the panel opened can lock a quest it no longer offers
        list.Filled += () => { foreach (var c in checks) { c.CheckAvailability(); } };

        // free coins
        var (coins, cCard) = Panel(canvas, CoinsPanelName, "FREE COINS", "_coins_title", rewards);
        rewards.freeCoins = Row(cCard, HourlyButton, "_coins_hourly", "Hourly coins", 120f, "+3", out _, 0);
        rewards.freeCoins.Interactable = false;
        rewards.freeCoins.AddListener(rewards.BuyFreeCoins);
        rewards.dailyCoins = Row(cCard, DailyButton, "_coins_daily", "Daily coins", 120f + RowStep, "+11", out _, 1);
        rewards.dailyCoins.Interactable = false;
        rewards.dailyCoins.AddListener(rewards.BuyDailyCoins);
        rewards.videoB = Row(cCard, VideoButton, "_coins_video", "Watch a video", 120f + 2 * RowStep, "+4", out _, 2);
        // Unlike the two buttons above, this one is not shut at build and Connect does not hand it
        // to the record sync.
        rewards.videoB.AddListener(rewards.ShowAd);
        var note = SceneUi.Localized(SceneUi.Label(cCard, "Note", "", new Vector2(0.5f, 0f), new Vector2(470f, 80f), 19f, new Vector2(0f, 120f + 3 * RowStep + 12f)),
            "_coins_note", "The hourly coins come back an hour after each claim, the daily coins a day after. A video pays when watched to the end.");
        note.Color = MenuUi.Muted;
        // wide: beside the rows, in the right column
        SceneUi.Wide(note, new Vector2(0.5f, 0f), new Vector2(WideRowWidth, 120f), WideSlot(WideRowsPerColumn));

        // Each opener hides the other panel before showing its own, so switching never leaves both
        // open.
        questsButton.AddListener(() => { coins.SetActive(false); quests.SetActive(true); });
        coinsButton.AddListener(() => { quests.SetActive(false); coins.SetActive(true); });
        return rewards;
    }

    /// <summary>Hands the home screen's record sync the claim buttons it unlocks.</summary>
    public static void Connect(UpgradeStat sync, RewardButtons rewards)
    {
        // References are copied once, at the time of the call. A button replaced in RewardButtons
        // later would not reach the sync.
        sync.freeCoins = rewards.freeCoins;
        sync.dailyCoins = rewards.dailyCoins;
        sync.qTankArmorB = rewards.qTankArmorB;
        sync.qTankDamageB = rewards.qTankDamageB;
        sync.qForestBattleB = rewards.qForestBattleB;
        sync.qDesertBattleB = rewards.qDesertBattleB;
        sync.qRaidBattleB = rewards.qRaidBattleB;
        sync.qDuelBattleB = rewards.qDuelBattleB;
        sync.qHunterWinB = rewards.qHunterWinB;
        sync.pBattlesPlayedB = rewards.pBattlesPlayedB;
        sync.pForestLevelB = rewards.pForestLevelB;
    }

    /// <summary>
    /// Returns the full overlay, which is what gets shown and hidden, and the card inside it, which
    /// holds the content. Each call also adds one balance label and one status line to the lists in
    /// rewards, so both panels can be kept current together.
    /// </summary>
    private static (GameObject Panel, GameObject Card) Panel(GameObject canvas, string name, string title, string key, RewardButtons rewards)
    {
        var panel = SceneUi.Overlay(canvas, name, new Color(8, 10, 14, 225));
        // Starting at Top with a height of 960 - Top - 8, the card ends at 952 however high the
        // banner is.
        var card = SceneUi.Panel(panel, "Card", new Vector2(0.5f, 0f), new Vector2(524f, 960f - MenuUi.Top - 8f), new Vector2(0f, MenuUi.Top), new Color(30, 36, 48, 250)).GameObject;
        card.GetComponent<Image>()!.Roundness = 0.04f;
        // wide: under the banner strip, as big as the settings card
        SceneUi.Wide(card, new Vector2(0.5f, 0f), SettingsScreen.WideCardSize + new Vector2(0f, 6f), new Vector2(0f, MenuUi.WideContentTop));
        SceneUi.Localized(SceneUi.Label(card, "Title", "", new Vector2(0.5f, 0f), new Vector2(480f, 50f), 34f, new Vector2(0f, 14f)), key, title);
        var balanceRow = SceneUi.Node(card, "Balance", new Vector2(0.5f, 0f), new Vector2(300f, 40f), new Vector2(0f, 68f));
        // wide: at the card's top left corner, beside the title
        SceneUi.Wide(balanceRow, Vector2.Zero, new Vector2(220f, 40f), new Vector2(10f, 18f));
        var icon = SceneUi.Node(balanceRow, "CoinIcon", new Vector2(0.5f, 0.5f), new Vector2(32f, 32f), new Vector2(-36f, 0f)).AddComponent<Image>();
        icon.Shape = ImageShape.Circle;
        icon.Color = new Color(255, 196, 40);
        icon.Icon = "coin";
        rewards.balances.Add(SceneUi.Label(balanceRow, "Coins", "", new Vector2(0.5f, 0.5f), new Vector2(120f, 40f), 30f, new Vector2(48f, 0f), TextAlign.Left));
        var status = SceneUi.Label(card, "Status", "", new Vector2(0.5f, 1f), new Vector2(480f, 56f), 20f, new Vector2(0f, -104f));
        status.Color = SceneUi.Accent;
        SceneUi.Wide(status, new Vector2(0f, 1f), new Vector2(640f, 52f), new Vector2(20f, -12f));
        rewards.statuses.Add(status);
        var back = SceneUi.Button(card, BackButton, "BACK", new Vector2(0.5f, 1f), new Vector2(220f, 68f), new Vector2(0f, -24f), SceneUi.Accent, "_button_back");
        back.Shortcut = MenuUi.BackKey;
        SceneUi.Wide(back, Vector2.One, new Vector2(200f, 56f), new Vector2(-20f, -12f));
        back.AddListener(() => panel.SetActive(false));
        // Hidden only after its frame is built; the callers add their rows to the inactive panel.
        panel.SetActive(false);
        return (panel, card);
    }

    /// <summary>
    /// Makes one line: title at the upper left, claim button at the right, state text at the lower
    /// right. The row itself is handed out for callers that add a counter to it.
    /// </summary>
    private static Button Row(GameObject card, string buttonName, string key, string english, float y, string caption, out GameObject row, int wideSlot)
    {
        row = SceneUi.Panel(card, "Row_" + buttonName, new Vector2(0.5f, 0f), new Vector2(496f, 56f), new Vector2(0f, y), RowColor).GameObject;
        SceneUi.Wide(row, new Vector2(0.5f, 0f), new Vector2(WideRowWidth, 56f), WideSlot(wideSlot));
        var title = SceneUi.Localized(SceneUi.Label(row, "Title", "", new Vector2(0f, 0.5f), new Vector2(330f, 28f), 21f, new Vector2(14f, -12f), TextAlign.Left), key, english);
        // The width is what the button leaves: 456 less the left margin 14, the button 116, its
        // margin 8 and a gap of 6 gives 312.
        SceneUi.Wide(title, new Vector2(0f, 0.5f), new Vector2(WideRowWidth - 14f - 116f - 8f - 6f, 28f), new Vector2(14f, -12f));
        var claim = SceneUi.Button(row, buttonName, caption, new Vector2(1f, 0.5f), new Vector2(116f, 46f), new Vector2(-8f, 0f), ClaimColor);
        // the caption moves over for the coin drawn at the button's left
        claim.Transform.GetChild(0).GameObject.GetComponent<UiRect>()!.Offset = new Vector2(14f, 0f);
        // the state line is the button's second child: the availability check and the panel write it
        var state = SceneUi.Label(claim.GameObject, "State", "", new Vector2(0f, 0.5f), new Vector2(340f, 24f), 17f, new Vector2(-10f, 14f), TextAlign.Right);
        // The label hangs on the button but is read in the row: with its pivot at the right end it
        // stretches leftwards from 10 units outside the button's left edge. Wide, the button
        // starts at 332, so the text runs from 322 back 308 units to 14, in line with the title.
        state.GameObject.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0.5f);
        SceneUi.Wide(state, new Vector2(0f, 0.5f), new Vector2(WideRowWidth - 116f - 8f - 24f, 24f), new Vector2(-10f, 14f), new Vector2(1f, 0.5f));
        state.Color = MenuUi.Muted;
        // Added after the state line so that the state stays the second child; a node inserted
        // earlier would shift the index its readers rely on.
        var coin = SceneUi.Node(claim.GameObject, "Coin", new Vector2(0f, 0.5f), new Vector2(26f, 26f), new Vector2(12f, 0f)).AddComponent<Image>();
        coin.Shape = ImageShape.Circle;
        coin.Color = new Color(255, 196, 40);
        coin.RaycastTarget = false;
        return claim;
    }

    private static Text Count(GameObject row, string name)
    {
        // Shares the lower line of the row with the state text. Their boxes overlap, and only the
        // left and right alignment keeps the two apart, so both have to stay short.
        var label = SceneUi.Label(row, name, "0", new Vector2(0f, 0.5f), new Vector2(300f, 24f), 17f, new Vector2(14f, 14f), TextAlign.Left);
        label.Color = MenuUi.Muted;
        return label;
    }

    private static void Assign(RewardButtons r, string quest, Button b)
    {
        // A name without a case is passed over silently: its row would still show, but no field
        // would hold the button and Connect could not pass it on.
        switch (quest)
        {
            case QuestNames.TankArmor: r.qTankArmorB = b; break;
            case QuestNames.TankDamage: r.qTankDamageB = b; break;
            case QuestNames.ForestBattle: r.qForestBattleB = b; break;
            case QuestNames.DesertBattle: r.qDesertBattleB = b; break;
            case QuestNames.RaidBattle: r.qRaidBattleB = b; break;
            case QuestNames.DuelBattle: r.qDuelBattleB = b; break;
            case QuestNames.HunterWin: r.qHunterWinB = b; break;
        }
    }
}
