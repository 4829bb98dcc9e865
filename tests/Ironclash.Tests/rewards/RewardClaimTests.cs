using System.Globalization;
using Ironclash.Menus;
using Ironclash.Platform.Localisation;
using Ironclash.Profile;
using Ironclash.Rewards;
using Ironclash.Scenes;
using Ironclash.Tests.Wire;

namespace Ironclash.Tests.Rewards;

/// <summary>Free coins and quest claims through the home screen's panels against the real server.</summary>
public class RewardClaimTests
{
    private static string Coins(RewardsRig rig) => Assert.IsType<Text>(rig.Engine.Find("CoinsText")?.GetComponent<Text>()).Value;

    // each panel says what its own claims did: the quests' first, then the free coins'
    private static string Status(RewardsRig rig) => rig.Panels.statuses[0].Value;

    private static string CoinsStatus(RewardsRig rig) => rig.Panels.statuses[1].Value;

    [Fact]
    public void Hourly_coins_are_claimed_once_and_the_balance_rises_with_the_fetch_after_it()
    {
        using var server = new WireServer();
        using var rig = new RewardsRig(server, "devclaim1");
        rig.Load(SceneCatalog.Home);
        Assert.Equal("0", Coins(rig));
        Assert.True(rig.ButtonNamed(MenuButtons.Coins).Click());
        rig.Run(0.1f);
        var hourly = rig.ButtonNamed(RewardsPanels.HourlyButton);
        Assert.True(hourly.Interactable);
        Assert.Equal(RewardButtons.ReadyText, rig.StateOf(RewardsPanels.HourlyButton));

        Assert.True(hourly.Click());
        rig.Engine.Frame(1f / 60f);
        Assert.Equal(RewardButtons.ClaimingText, rig.StateOf(RewardsPanels.HourlyButton));
        // a second press while the claim is in flight sends nothing
        rig.Panels.BuyFreeCoins();
        Assert.True(CoinRewards.coinRewards.IsInFlight(QuestNames.Hourly));
        rig.Settle();

        Assert.Equal(["reward questcoins quest=hourly amount=3 status=200"], rig.RewardLines);
        Assert.Equal(3, rig.Profile.coins);
        Assert.Equal("3", Coins(rig));
        Assert.Equal("3", rig.Panels.balances[1].Value);
        Assert.False(hourly.Interactable);
        // at rest, with the time left as the quests show it, from the claim's time kept at the 200
        Assert.Equal("Resets in 1 h 0 min", rig.StateOf(RewardsPanels.HourlyButton));
        server.Clock.Advance(TimeSpan.FromMinutes(25));
        rig.Run(0.1f);
        Assert.Equal("Resets in 0 h 35 min", rig.StateOf(RewardsPanels.HourlyButton));
        Assert.StartsWith("Claimed: +3 coins", CoinsStatus(rig));
        Assert.Equal("", Status(rig));
        Assert.Equal(0, rig.Profile.hourly);
        // the free coins keep no stamp of their own
        Assert.All(QuestNames.Daily7, q => Assert.Equal("0", rig.Profile.getQuest(q + QuestNames.CooldownSuffix)));

        // an hour after the claim the next visit of the home screen offers them again
        server.Clock.Advance(TimeSpan.FromMinutes(35));
        rig.Load(SceneCatalog.Home);
        Assert.True(rig.Panels.freeCoins!.Interactable);
    }

    [Fact]
    public void A_server_configured_away_from_the_default_economy_is_shown_and_claimed_from_with_its_own_values()
    {
        using var server = new WireServer(new Dictionary<string, string?>
        {
            ["Economy:HourlyCoins"] = "7",
            ["Economy:StatPricePerLevel"] = "4",
        });
        using var rig = new RewardsRig(server, "devclaim6");
        rig.Load(SceneCatalog.Home);
        rig.Settle();
        // the shop's prices are the server's: 4 coins a level, a fresh stat at level 1
        Assert.Equal("4", rig.Home._hpPrice!.Value);

        Assert.True(rig.ButtonNamed(MenuButtons.Coins).Click());
        rig.Run(0.1f);
        Assert.True(rig.ButtonNamed(RewardsPanels.HourlyButton).Click());
        rig.Settle();
        // the claim names the server's amount, so it is granted, not refused as the wrong amount
        Assert.Equal(["reward questcoins quest=hourly amount=7 status=200"], rig.RewardLines);
        Assert.Equal(7, rig.Profile.coins);
        Assert.Equal("7", Coins(rig));
    }

    [Fact]
    public void A_video_watched_to_the_end_raises_the_balance_on_screen_with_the_fetch_after_its_grant()
    {
        using var server = new WireServer();
        using var rig = new RewardsRig(server, "devclaim7");
        rig.Load(SceneCatalog.Home);
        rig.Settle();
        Assert.True(rig.ButtonNamed(MenuButtons.Coins).Click());
        rig.Run(0.1f);
        Assert.True(rig.ButtonNamed(RewardsPanels.VideoButton).Click());
        // the load takes a moment of real time
        for (int i = 0; i < 3000 && Ironclash.Services.AdsManager.adsManager.rewardedAd is not { IsShowing: true }; i++)
        {
            rig.Engine.Frame(1f / 60f);
            Thread.Sleep(1);
        }
        var video = Ironclash.Services.AdsManager.adsManager.rewardedAd!;
        Assert.True(video.IsShowing);
        // the video runs 6 s
        rig.Run(6.2f);
        Assert.True(Ironclash.Tests.Services.AdsWorld.CloseButton(video.Screen!.GameObject).Click());
        rig.Settle();
        Assert.Equal(4, rig.Profile.coins);
        Assert.Equal("4", Coins(rig));
    }

    [Fact]
    public void An_hourly_claim_schedules_its_reminder_an_hour_on_which_shows_as_a_toast_without_a_desktop_service()
    {
        using var server = new WireServer();
        using var rig = new RewardsRig(server, "devclaim5");
        // the first start's own messages went out on an earlier run
        rig.Engine.Store.SetInt("help1", 1);
        rig.Engine.Store.SetInt("custdev1", 2);
        rig.Load(SceneCatalog.Home);
        rig.Settle();
        var notes = rig.Engine.Service<LocalNotifications>();
        int before = notes.Pending.Count;
        Assert.True(rig.ButtonNamed(MenuButtons.Coins).Click());
        rig.Run(0.1f);
        Assert.True(rig.ButtonNamed(RewardsPanels.HourlyButton).Click());
        rig.Settle();

        var reminder = Assert.Single(notes.Pending.Skip(before));
        Assert.Equal(("Hourly coins are ready!", Ironclash.Services.MobileNotificationManager.CoinsChannel), (reminder.Title, reminder.Channel));
        Assert.InRange(reminder.FireTimeUtc - server.Clock.GetUtcNow().UtcDateTime, TimeSpan.FromMinutes(59), TimeSpan.FromHours(1));

        // an hour later the game's toast shows it
        var toast = rig.Engine.FindComponent<NotificationToast>()!;
        server.Clock.Advance(TimeSpan.FromMinutes(61));
        rig.Run(0.1f);
        Assert.Equal("Hourly coins are ready!", toast.Showing?.Title);
        Assert.Empty(notes.Pending);
    }

    [Fact]
    public void An_offered_quest_is_claimed_once_ready_then_rests_and_refusals_say_why()
    {
        using var server = new WireServer();
        using var rig = new RewardsRig(server, "devclaim2");
        rig.Load(SceneCatalog.Home);
        server.Seed("devclaim2", "coins = 3");
        rig.Home.CallGetPlayer();
        rig.Settle();
        Assert.True(rig.ButtonNamed(MenuButtons.Quests).Click());
        rig.Run(0.2f);
        // offered today but not done; not offered today
        Assert.False(rig.ButtonNamed(QuestNames.TankArmor).Interactable);
        Assert.Equal(RewardButtons.NotDoneText, rig.StateOf(QuestNames.TankArmor));
        Assert.Equal("Come back tomorrow", rig.StateOf(QuestNames.TankDamage));

        // buying an armour level completes it; the fetch after the purchase opens the claim
        rig.Home.UpgradeHP();
        rig.Settle();
        var armor = rig.ButtonNamed(QuestNames.TankArmor);
        Assert.True(armor.Interactable);
        Assert.Equal(RewardButtons.ReadyText, rig.StateOf(QuestNames.TankArmor));
        Assert.True(armor.Click());
        rig.Settle();

        Assert.Contains("reward questcoins quest=qTankArmor amount=5 status=200", rig.RewardLines);
        Assert.Equal(5, rig.Profile.coins);
        Assert.Equal(server.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture), rig.Profile.qTankArmorCooldown);
        Assert.Equal(0, rig.Engine.Store.GetInt(QuestNames.TankArmor, 9));
        Assert.False(armor.Interactable);
        Assert.Equal("Resets in 23 h 60 min", rig.StateOf(QuestNames.TankArmor));

        // the server refuses what is not offered or still resting, and the panel says why
        rig.Panels.DailyQuest(QuestNames.TankDamage);
        rig.Settle();
        Assert.Equal("Not claimed: this quest is not offered today.", Status(rig));
        server.Clock.Advance(TimeSpan.FromMinutes(90));
        rig.Panels.DailyQuest(QuestNames.TankArmor);
        rig.Settle();
        Assert.Equal("Not claimed: this quest rests for 22 h 30 min more.", Status(rig));
        Assert.Equal(5, rig.Home.coins);
        Assert.Equal(2, rig.RewardLines.Count(l => l.EndsWith("status=409", StringComparison.Ordinal)));
    }

    [Theory]
    // 5 coins per 10 campaign wins, per 10 forest levels won (a fresh player stands on level 1, none won)
    [InlineData(QuestNames.BattlesPlayed, "campaign_wins = 9", "campaign_wins = 10", "campaign_wins = 20")]
    [InlineData(QuestNames.ForestLevel, "forest_level = 10", "forest_level = 11", "forest_level = 21")]
    public void A_progress_reward_is_shut_and_grey_until_its_ten_are_reached_and_shuts_again_once_claimed(string quest, string short_, string reached, string twice)
    {
        using var server = new WireServer();
        using var rig = new RewardsRig(server, "devprog");
        rig.Load(SceneCatalog.Home);
        Assert.True(rig.ButtonNamed(MenuButtons.Quests).Click());
        rig.Run(0.2f);
        var claim = rig.ButtonNamed(quest);
        // a fresh player: nothing won, so "+5" is no claim and does not look like one
        Assert.False(claim.Interactable);
        Assert.Equal("", rig.StateOf(quest));
        var shutLook = claim.TargetGraphic!.Color;
        Assert.False(claim.Click());
        rig.Settle();
        Assert.Empty(rig.RewardLines);

        // one short of ten: still shut
        server.Seed("devprog", short_);
        rig.Home.CallGetPlayer();
        rig.Settle();
        Assert.False(claim.Interactable);
        Assert.Equal("", rig.StateOf(quest));

        // ten: open, and the claim is granted
        server.Seed("devprog", reached);
        rig.Home.CallGetPlayer();
        rig.Settle();
        Assert.True(claim.Interactable);
        Assert.Equal(RewardButtons.ReadyText, rig.StateOf(quest));
        // a claim that would be granted looks unlike one that would not (not only dimmer by the disabled tint)
        Assert.NotEqual(shutLook, claim.TargetGraphic!.Color);
        Assert.True(claim.Click());
        rig.Settle();
        Assert.Equal([$"reward progresscoins quest={quest} amount=5 status=200"], rig.RewardLines);
        Assert.Equal(5, rig.Profile.coins);
        // the ten are used up: shut again, though the count still reads ten
        Assert.False(claim.Interactable);
        Assert.Equal("", rig.StateOf(quest));

        // the next ten open the next reward
        server.Seed("devprog", twice);
        rig.Home.CallGetPlayer();
        rig.Settle();
        Assert.True(claim.Interactable);
        Assert.Equal(RewardButtons.ReadyText, rig.StateOf(quest));
    }

    [Fact]
    public void A_watched_video_says_its_coins_in_the_free_coin_panel_and_the_balance_shows_them_at_once()
    {
        using var server = new WireServer();
        using var rig = new RewardsRig(server, "devclaim7");
        rig.Load(SceneCatalog.Home);
        rig.Settle();
        Assert.True(rig.ButtonNamed(MenuButtons.Coins).Click());
        rig.Run(0.1f);
        // the video watched to the end: the ad wrapper asks for its coins
        Ironclash.Services.AdsManager.adsManager.HandleUserEarnedReward();
        rig.Settle();
        Assert.Equal(4L, server.Stored("devclaim7", "coins"));
        // no second visit of the home screen needed: the fetch after the payout brought the balance
        Assert.Equal(4, rig.Profile.coins);
        Assert.Equal("4", Coins(rig));
        Assert.Equal("4", rig.Panels.balances[1].Value);
        Assert.Equal("Claimed: +4 coins.", CoinsStatus(rig));
        Assert.Equal("", Status(rig));
    }

    [Fact]
    public void A_claim_that_gets_no_answer_can_be_pressed_again_and_goes_through_once_the_server_is_back()
    {
        using var server = new WireServer();
        using var rig = new RewardsRig(server, "devclaim3");
        rig.Load(SceneCatalog.Home);
        Assert.True(rig.ButtonNamed(MenuButtons.Coins).Click());
        server.Stop();
        var daily = rig.ButtonNamed(RewardsPanels.DailyButton);
        Assert.True(daily.Click());
        rig.Settle();
        Assert.Equal(RewardButtons.NoAnswerText, CoinsStatus(rig));
        Assert.Equal("", Status(rig));
        Assert.True(daily.Interactable);

        server.StartAgain();
        Assert.True(daily.Click());
        rig.Settle();
        Assert.Equal(11, rig.Profile.coins);
        Assert.False(daily.Interactable);
        Assert.Equal(["reward questcoins quest=daily amount=11 status=0", "reward questcoins quest=daily amount=11 status=200"], rig.RewardLines);
    }

    [Fact]
    public void The_raid_button_rests_for_an_hour_after_a_raid_with_the_minutes_left()
    {
        using var server = new WireServer();
        using var rig = new RewardsRig(server, "devclaim4");
        rig.Load(SceneCatalog.Home);
        rig.Engine.Store.SetString(QuestAvailability.RaidCooldownKey, server.Clock.GetUtcNow().UtcDateTime.AddMinutes(-10).Ticks.ToString(CultureInfo.InvariantCulture));
        rig.Load(SceneCatalog.MapSelect);
        var raid = rig.ButtonNamed(MenuButtons.Raid);
        Assert.False(raid.Interactable);
        Assert.Equal("Raid ready in 50 min", raid.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Value);

        rig.Engine.Store.SetString(QuestAvailability.RaidCooldownKey, server.Clock.GetUtcNow().UtcDateTime.AddMinutes(-61).Ticks.ToString(CultureInfo.InvariantCulture));
        rig.Load(SceneCatalog.MapSelect);
        Assert.True(rig.ButtonNamed(MenuButtons.Raid).Interactable);
    }

    [Fact]
    public void The_quest_panel_follows_a_language_switch_in_its_state_lines_counts_and_claim_replies()
    {
        using var server = new WireServer();
        using var rig = new RewardsRig(server, "devclaim5");
        rig.Load(SceneCatalog.Home);
        Assert.True(rig.ButtonNamed(MenuButtons.Quests).Click());
        rig.Run(0.2f);
        Assert.Equal(RewardButtons.NotDoneText, rig.StateOf(QuestNames.TankArmor));
        Assert.Equal("Campaign wins: 0", Assert.IsType<Text>(rig.Panels.battlesPlayed).Value);

        var loc = rig.Engine.Service<Localization>();
        loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == "de");
        rig.Run(0.1f);
        Assert.Equal("NOCH NICHT ERFÜLLT", rig.StateOf(QuestNames.TankArmor));
        Assert.Equal("Kampagnensiege: 0", Assert.IsType<Text>(rig.Panels.battlesPlayed).Value);
        Assert.Equal("Gewonnene Waldstufen: 0", Assert.IsType<Text>(rig.Panels.forestLevels).Value);

        // a refusal's reason comes in the chosen language too
        rig.Panels.DailyQuest(QuestNames.TankDamage);
        rig.Settle();
        Assert.Equal("Nicht abgeholt: diese Aufgabe gibt es heute nicht.", Status(rig));

        loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == "ru");
        rig.Run(0.1f);
        Assert.Equal("ЕЩЁ НЕ ВЫПОЛНЕНО", rig.StateOf(QuestNames.TankArmor));
    }
}
