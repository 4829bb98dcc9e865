/*
 * Plays battle rounds in a simulated scene and checks how they spawn tanks, end, pay out and fill
 * the result card. Each test builds its own BattleWorld from a scene, a mode and settings such as
 * the level, and steps it by hand. One Frame is enough to look at spawning and the round caption,
 * while StartPlaying goes on to the point where tanks can drive. Kill only takes a tank down: the
 * game notices the end of a round on a later frame, and the result panel appears once m_EndDelay
 * has run too. So a test kills, then runs frames, and only then reads the winner, the texts and
 * the report lines.
 */
using Ironclash.Battle;
using Ironclash.Menus;
using Ironclash.Profile;

namespace Ironclash.Tests.Battle;

/// <summary>
/// Slot numbers start at 0 and player numbers at 1, so slot 0 is player 1 and Kill(1) takes down
/// player 2. Slot 0 is the player's own tank; the others are bots, except in the duel, where slot 1
/// is the second human.
/// </summary>
public class BattleRoundTests
{
    /// <summary>
    /// Three tanks and a two-piece reward go together, as do two tanks and one piece. The forest
    /// rows get the larger battle at levels 3 and 6 but not 4, the desert rows at 2 but not 5.
    /// </summary>
    [Theory]
    [InlineData("green_vert_1", "forestLevel", 3, 3, "2")]
    [InlineData("green_vert_2", "forestLevel", 4, 2, "1")]
    [InlineData("green_vert_3", "forestLevel", 6, 3, "2")]
    [InlineData("desert_vert_1", "desertLevel", 2, 3, "2")]
    [InlineData("desert_vert_3", "desertLevel", 5, 2, "1")]
    public void Campaign_level_decides_the_number_of_tanks_and_the_parts_reward(string scene, string mode, int level, int tanks, string parts)
    {
        using var w = new BattleWorld(scene, mode, level);
        w.Frame();
        Assert.Equal(tanks, w.SpawnedTanks);
        Assert.Equal(parts, w.Game.partsRewarded.Value);
        Assert.Equal(level, w.Game.level);
        // A battle for two still has a third slot; it just holds no tank, so code that walks the
        // slots must expect a null m_Instance.
        Assert.Equal(tanks == 3, w.Slot(2).m_Instance is not null);
        Assert.Contains($"battle-start mode={mode} level={level} slots={tanks} bot={GetBot.KindForLevel(level)}", w.ReportLines);
        Assert.Equal(0, w.NewErrors);
    }

    [Fact]
    public void Against_two_bots_one_bot_down_plays_on()
    {
        using var w = new BattleWorld("green_vert_1", "forestLevel", level: 3);
        w.StartPlaying();
        Assert.Equal("", w.Game.m_MessageText.Value);
        w.Kill(1);
        // Two seconds give the game many frames in which to declare a winner wrongly; a single
        // frame could miss a late decision.
        w.Run(2f);
        Assert.Null(w.Game.m_GameWinner);
        Assert.True(w.Slot(0).m_Movement!.Enabled, "the player still drives");
        Assert.True(w.Slot(2).m_Movement!.Enabled);
    }

    [Fact]
    public void Against_two_bots_the_player_down_ends_the_round_at_once()
    {
        using var w = new BattleWorld("green_vert_1", "forestLevel", level: 3);
        w.StartPlaying();
        w.Kill(0);
        w.Frame();
        Assert.NotNull(w.Game.m_GameWinner);
        // Both bots are still alive here, and the win goes to the first of them, slot 1, which is
        // player 2.
        Assert.Equal(2, w.Game.m_GameWinner!.m_PlayerNumber);
        Assert.False(w.Slot(1).m_Movement!.Enabled, "tanks are frozen when the round ends");
        // The match stops at "t=" because the time that follows depends on how long the round ran.
        Assert.Contains(w.ReportLines, l => l.StartsWith("battle-end mode=forestLevel winner=2 alive=2 round=1 t=", StringComparison.Ordinal));

        // the loss shows the advice and, after the end delay, the loss panel
        Assert.Equal("Upgrade your stats and parts in the garage to hit harder next time!", w.Game.m_MessageText.Value);
        // The extra 0.2 s carries the run past the delay, so the panel has been switched on by the
        // time it is read.
        w.Run(w.Game.m_EndDelay + 0.2f);
        Assert.True(w.Game.messageCanvas.ActiveSelf);
        Assert.True(w.Game.youlost.ActiveSelf);
        Assert.False(w.Game.youwon.ActiveSelf);
        Assert.Equal(0, w.NewErrors);
    }

    [Theory]
    [InlineData("green_vert_1", "forestLevel")]
    [InlineData("desert_0", "raid")]
    public void Bots_drive_at_the_shipped_agent_speed(string scene, string mode)
    {
        using var w = new BattleWorld(scene, mode, level: 1);
        w.StartPlaying();
        // Skips the player in slot 0 and stops at ActiveSlotCount, since slots beyond it have no
        // tank and so no agent to measure.
        var agents = w.Game.m_Tanks.Skip(1).Take(w.Game.ActiveSlotCount - 1).Select(s => s.m_NavAgent!).ToArray();
        float top = 0f;
        for (int i = 0; i < 600; i++)
        {
            w.Frame();
            // Keeps the highest speed seen on any bot in any frame. One bot reaching 10.5
            // satisfies the lower bound, while a single reading above 12.01 fails the upper one.
            foreach (var agent in agents) { top = MathF.Max(top, agent.Velocity.Length()); }
        }
        // the agent's 12 is the top: short raid steps brake before they reach it
        Assert.InRange(top, 10.5f, 12.01f);
        Assert.Equal(0, w.NewErrors);
    }

    [Fact]
    public void A_bot_under_way_stops_when_the_round_ends()
    {
        using var w = new BattleWorld("green_vert_1", "forestLevel", level: 1);
        w.StartPlaying();
        var bot = w.Slot(1);
        var agent = bot.m_Instance!.GetComponent<NavMeshAgent>()!;
        Assert.Same(agent, bot.m_NavAgent);
        // Waits until the bot has more than 3 units left to go and is moving faster than 1 unit a
        // second. Killing the player earlier would prove nothing, because a bot that is standing
        // or about to arrive stays put anyway. The 600 frames cap the wait, and the assertion
        // after the loop reports a bot that never set off.
        for (int i = 0; i < 600 && !(agent.HasPath && agent.RemainingDistance > 3f && agent.Velocity.Length() > 1f); i++) { w.Frame(); }
        Assert.True(agent.HasPath && agent.Velocity.Length() > 1f, "the bot never got under way");

        w.Kill(0);
        w.Frame();
        Assert.NotNull(w.Game.m_GameWinner);
        // Taken after the frame that ended the round, so movement within that frame is not counted
        // against the bot.
        var stoppedAt = bot.m_Instance.Transform.Position;
        w.Run(w.Game.m_EndDelay);
        Assert.False(agent.Enabled);
        Assert.True(System.Numerics.Vector3.Distance(stoppedAt, bot.m_Instance.Transform.Position) < 0.01f,
            $"the bot drove on {System.Numerics.Vector3.Distance(stoppedAt, bot.m_Instance.Transform.Position):0.00} units after the round ended");
        Assert.Equal(0, w.NewErrors);
    }

    [Fact]
    public void Last_two_tanks_down_in_the_same_frame_gives_the_round_to_slot_zero()
    {
        // Desert level 5 fields only two tanks, so killing slots 0 and 1 leaves nobody alive.
        using var w = new BattleWorld("desert_vert_2", "desertLevel", level: 5);
        w.StartPlaying();
        // No frame may run between the two kills. With one in between, the game would see a lone
        // survivor and give that tank the round.
        w.Kill(0);
        w.Kill(1);
        w.Frame();
        Assert.Same(w.Slot(0), w.Game.m_RoundWinner);
        Assert.Equal(1, w.Game.m_GameWinner!.m_PlayerNumber);
        // A win pays two coins per level, so level 5 gives 10.
        Assert.Equal("10", w.Game.coinsRewarded.Value);
        w.Run(w.Game.m_EndDelay + 0.2f);
        Assert.True(w.Game.youwon.ActiveSelf);
        Assert.False(w.Game.youlost.ActiveSelf);
    }

    [Theory]
    [InlineData("de", "RUNDE 1")]
    [InlineData("ru", "РАУНД 1")]
    public void The_round_caption_is_in_the_players_language_and_the_report_keeps_it_in_english(string locale, string caption)
    {
        // The language is chosen in beforeLoad so that it is already set when the caption is first
        // written. EnsureLoaded comes before the search through AvailableLocales.
        using var w = new BattleWorld("green_vert_2", "forestLevel", level: 1, beforeLoad: e =>
        {
            var loc = Localization.Install(e);
            loc.EnsureLoaded();
            loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == locale);
        });
        w.Frame();
        Assert.Equal(caption, w.Game.m_MessageText.Value);
        Assert.Equal("round-start ROUND 1", w.ReportLines.Single(l => l.StartsWith("round-start", StringComparison.Ordinal)));
    }

    [Fact]
    public void First_caption_is_round_1_and_no_second_round_ever_starts()
    {
        using var w = new BattleWorld("green_vert_2", "forestLevel", level: 1);
        w.Frame();
        Assert.Equal("ROUND 1", w.Game.m_MessageText.Value);
        Assert.False(w.Slot(0).m_Movement!.Enabled, "frozen during the caption");
        w.StartPlaying();
        Assert.True(w.Slot(0).m_Movement!.Enabled);
        w.Kill(1);
        // Runs far beyond the battle's end, so that a second round would have time to start and
        // show up in m_RoundNumber or as another round-start line.
        w.Run(20f);
        Assert.Equal(1, w.Game.m_RoundNumber);
        Assert.Single(w.ReportLines, l => l.StartsWith("round-start", StringComparison.Ordinal));
        Assert.Equal("round-start ROUND 1", w.ReportLines.Single(l => l.StartsWith("round-start", StringComparison.Ordinal)));
        Assert.Single(w.ReportLines, l => l.StartsWith("battle-end", StringComparison.Ordinal));
        Assert.Equal("2", w.Game.coinsRewarded.Value);
    }

    [Fact]
    public void Raid_player_down_still_wins_with_twice_the_bots_destroyed()
    {
        // The chosen tank, index 4, is used as it stands for slot 0 in a raid; compare the duel,
        // where the choice is not kept.
        using var w = new BattleWorld("desert_0", "raid", current: 4);
        w.StartPlaying();
        Assert.Equal(14, w.SpawnedTanks);
        Assert.Equal(4, w.Slot(0).m_TankIndex);
        Assert.Equal("RedneckTank", w.Slot(0).m_Instance!.Name);

        w.Kill(3);
        w.Kill(7);
        w.Kill(12);
        // Three bots down do not end a raid. It ends when the player falls, and that counts as a
        // win.
        w.Run(1f);
        Assert.Null(w.Game.m_GameWinner);
        Assert.Equal(3, w.Game.raidtankskilled);

        w.Kill(0);
        w.Run(w.Game.m_EndDelay + 0.2f);
        // the player's own tank is no kill
        Assert.Equal(3, w.Game.raidtankskilled);
        Assert.True(w.Game.youwon.ActiveSelf);
        Assert.False(w.Game.youlost.ActiveSelf);
        // Two coins for each destroyed bot: 3 kills give 6. The player's own tank would have made
        // it 8.
        Assert.Equal("6", w.Game.coinsRewarded.Value);
        // won panel, but the card says what happened
        Assert.Equal("RAID OVER", CardText(w.Game.youwon, "Title"));
        Assert.Equal("3 tanks destroyed", CardText(w.Game.youwon, "Subtitle"));
        Assert.False(w.Game.preciseShot.ActiveSelf);
        Assert.False(w.Game.ultimateShot.ActiveSelf);
    }

    [Fact]
    public void Raid_camera_follows_only_the_player_and_every_bot_turret_is_a_foe()
    {
        using var w = new BattleWorld("desert_0", "raid");
        w.Frame();
        // The camera list holds exactly one transform, the player's; the 13 bots are left out,
        // unlike in the duel, where both tanks are followed.
        Assert.Equal([w.Slot(0).m_Instance!.Transform], w.Game.m_CameraControl.m_Targets);
        Assert.Equal("Friend", w.Slot(0).m_TurretRotation!.GameObject.Tag);
        for (int i = 1; i < 14; i++)
        {
            Assert.Equal("Foe", w.Slot(i).m_TurretRotation!.GameObject.Tag);
            Assert.Equal(i + 1, w.Slot(i).m_TurretRotation!.m_PlayerNumber);
            Assert.NotEqual("HunterTank", w.Slot(i).m_Instance!.Name);
        }
        // Game.player is the turret's object, not the root of the tank, so code using it must not
        // expect the tank's own transform.
        Assert.Same(w.Slot(0).m_TurretRotation!.GameObject, w.Game.player);
    }

    [Fact]
    public void Duel_hides_the_shot_buttons_from_the_start_and_names_the_winner_on_the_loss_panel()
    {
        // The selected tank is index 6, yet both duel slots must come out within 1 to 3, so the
        // duel does not take over the player's selection.
        using var w = new BattleWorld("green_0", "offline", humanBot: 1, current: 6);
        w.Frame();
        Assert.False(w.Game.preciseShot.ActiveSelf);
        Assert.False(w.Game.rapidShot.ActiveSelf);
        Assert.False(w.Game.burstShot.ActiveSelf);
        Assert.False(w.Game.ultimateShot.ActiveSelf);
        Assert.True(w.Game.joystick2!.ActiveSelf, "the second human keeps a stick");
        Assert.Equal(2, w.Game.m_CameraControl.m_Targets.Count);
        Assert.All(new[] { 0, 1 }, i => Assert.InRange(w.Slot(i).m_TankIndex, 1, 3));

        w.StartPlaying();
        // Checked again after play has begun, since the start of play could switch the shots back
        // on behind the hidden buttons.
        Assert.False(w.Game.canPrecise);
        w.Kill(0);
        w.Run(w.Game.m_EndDelay + 0.2f);
        Assert.True(w.Game.youlost.ActiveSelf);
        Assert.False(w.Game.youwon.ActiveSelf);
        Assert.Equal("PLAYER 2 WINS!", w.Game.m_WonText.Value);
        // the loss panel is the winner's card, titled for them in their stick's colour
        var title = w.Game.youlost.Transform.Find("Title")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("PLAYER 2 WINS!", title.Value);
        Assert.Equal(Ironclash.Scenes.BattleHud.SecondStickColour, title.Color);
        // no advice in the duel: the card ends under the time instead of leaving its middle empty
        Assert.Equal(ResultCard.DuelCardHeight, w.Game.youlost.GetComponent<UiRect>()!.Size.Y);
        // the way on is another duel, beside MENU; the campaign's retry and coin hint are not the duel's
        var buttons = w.Game.youlost.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled).Select(b => b.Name).ToArray();
        // The order counts too: the list is compared element by element, with Home before Rematch.
        Assert.Equal([MenuButtons.Home, MenuButtons.Rematch], buttons);
        Assert.Equal(0, w.NewErrors);
    }

    [Fact]
    public void Reset_brings_a_destroyed_tank_back_at_its_spawn_point_with_its_components_live()
    {
        using var w = new BattleWorld("green_vert_1", "forestLevel", level: 3);
        w.StartPlaying();
        var slot = w.Slot(1);
        var tank = slot.m_Instance!;
        // Moves the tank off its spawn point first; otherwise the position check after Reset would
        // pass even if Reset left the transform alone.
        tank.Transform.Position += new System.Numerics.Vector3(-9f, 0f, 4f);
        w.Kill(1);
        Assert.False(slot.m_TankHealth!.IsActiveAndEnabled);

        // Called directly with no frame since the kill, so what follows shows the work of Reset
        // alone and not of the game loop.
        slot.Reset();
        Assert.True(tank.ActiveInHierarchy);
        Assert.Equal(slot.m_SpawnPoint.Position, tank.Transform.Position);
        Assert.Equal(slot.m_SpawnPoint.Rotation, tank.Transform.Rotation);
        Assert.True(slot.m_TankHealth.IsActiveAndEnabled);
        Assert.True(slot.m_TurretRotation!.IsActiveAndEnabled);
        Assert.True(slot.m_Movement!.IsActiveAndEnabled);
    }

    [Fact]
    public void Slot_two_is_drawn_from_the_three_starter_tanks_and_slot_one_follows_the_bot_kind()
    {
        var seen = new HashSet<int>();
        string[] starters = ["ClassicTank", "HunterTank", "ToughTank"];
        // The third tank is random, so one seed could hit the same starter by chance. Twelve seeds
        // check the range and the name on each draw, and the set shows that the result varies.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var w = new BattleWorld("green_vert_3", "forestLevel", level: 3, seed: seed);
            w.Frame();
            var third = w.Slot(2);
            Assert.InRange(third.m_TankIndex, 1, 3);
            // Tank indices 1 to 3 map to array positions 0 to 2, so index 2 is "HunterTank".
            Assert.Equal(starters[third.m_TankIndex - 1], third.m_Instance!.Name);
            seen.Add(third.m_TankIndex);
            // forest level 3 is bot kind 2, the Hunter
            Assert.Equal(2, w.Slot(1).m_TankIndex);
            Assert.Equal("HunterTank", w.Slot(1).m_Instance!.Name);
            Assert.Equal(2, w.Slot(1).m_TankHealth!.m_TankIndex);
        }
        Assert.True(seen.Count > 1, "the draw varies with the seed");
    }
    /// <summary>
    /// Reads a text from a card by the name of its child object. A missing child or Text component
    /// throws here, which fails the test.
    /// </summary>
    private static string CardText(GameObject panel, string child) => panel.Transform.Find(child)!.GameObject.GetComponent<Text>()!.Value;

    [Theory]
    [InlineData("forestLevel", "green_vert_1", 4, true, "FOREST · LEVEL 4")]
    [InlineData("desertLevel", "desert_vert_1", 6, false, "DESERT · LEVEL 6")]
    public void A_finished_campaign_battle_card_says_where_it_was_and_the_caption_moves_into_it(string mode, string scene, int level, bool playerWins, string where)
    {
        using var w = new BattleWorld(scene, mode, level: level);
        w.StartPlaying();
        // Two seconds of play give the card its "Time 0:02". The end delay that runs later is not
        // part of that time.
        w.Run(2f);
        var caption = w.Game.m_MessageText;
        // A win needs every bot down, so the loop covers all active slots but the player's. A loss
        // needs only slot 0.
        if (playerWins) { for (int i = 1; i < w.Game.ActiveSlotCount; i++) { w.Kill(i); } }
        else { w.Kill(0); }
        w.Run(w.Game.m_EndDelay + 0.2f);
        var panel = playerWins ? w.Game.youwon : w.Game.youlost;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(where, CardText(panel, "Subtitle"));
        // Forest level 4 has two tanks, so the win shows 1 kill; the desert row loses without a
        // kill and shows 0.
        int kills = playerWins ? w.Game.ActiveSlotCount - 1 : 0;
        Assert.Equal($"Kills {kills}   Time 0:02", CardText(panel, "Stats"));
        // the caption is not drawn behind the card; a lost battle's advice is on it, naming where the
        // coins for an upgrade come from, with the way there and the way to play it again
        Assert.False(caption.GameObject.ActiveSelf);
        if (!playerWins)
        {
            Assert.Equal("DEFEAT", CardText(panel, "Title"));
            Assert.Contains("FREE COINS", CardText(panel, "Advice"));
            Assert.Contains("quests", CardText(panel, "Advice"));
            Assert.True(panel.Transform.Find(MenuButtons.FreeCoinsHint)!.GameObject.ActiveSelf);
            Assert.True(panel.Transform.Find(MenuButtons.Retry)!.GameObject.ActiveSelf);
            Assert.False(panel.Transform.Find(MenuButtons.Rematch)!.GameObject.ActiveSelf);
        }
        Assert.Equal(0, w.NewErrors);
    }

    [Theory]
    [InlineData("en", "CHASSIS TOWER TRACKS BARREL SHELLS")]
    [InlineData("de", "FAHRWERK TURM KETTEN ROHR GRANATEN")]
    [InlineData("ru", "ШАССИ БАШНЯ ГУСЕНИЦЫ СТВОЛ СНАРЯДЫ")]
    public void The_part_drawn_for_the_card_is_named_in_the_chosen_language(string locale, string names)
    {
        using var w = new BattleWorld("green_vert_1", ModeNames.ForestLevel, beforeLoad: e =>
        {
            var loc = e.Service<Localization>();
            loc.EnsureLoaded();
            loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == locale);
        });
        w.Frame();
        var g = w.Game;
        // partsName stays an English key in every language, and its position here picks the word
        // at the same position in the names row. With "tracks", index 2, the German card must read
        // "KETTEN". An unknown key gives -1 and fails on the array access.
        int part = Array.IndexOf(["chassis", "tower", "tracks", "barrel", "shells"], g.partsName);
        Assert.Equal(names.Split(' ')[part], Assert.IsType<Text>(g.partsNameLabel).Value);
    }
}
