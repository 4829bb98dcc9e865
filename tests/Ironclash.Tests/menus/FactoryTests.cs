/*
 * Tests the factory's upgrade offer from the refusal text alone up to the record the server keeps.
 * The screen tests drive a RewardsRig against a WireServer: the home scene is loaded, the player's
 * record is seeded, the profile is fetched again, and only then is the upgrades scene opened.
 * Coins are read from the profile, while levels and pieces come with the parts record that the
 * factory fetches, so an upgrade shows in two steps.
 */
using Ironclash.Menus;
using Ironclash.Profile;
using Ironclash.Scenes;
using Ironclash.Tests.Rewards;
using Ironclash.Tests.Wire;

namespace Ironclash.Tests.Menus;

/// <summary>The factory's prices and refusals, and an upgrade through its screen against the real server.</summary>
public class FactoryTests
{
    /// <summary>
    /// Only what is missing is named. With nothing held at level 0 that is the whole price, 12
    /// pieces and 60 coins. Level 1 asks 120 coins, so 119 leaves one to find and 120 passes. At
    /// level 15 no holding helps.
    /// </summary>
    [Theory]
    // level, pieces held, coins held, what the button says (null: it upgrades); the prices are in the rules' tests
    [InlineData(0, 0, 0, "NEED 12 PIECES, 60 COINS")]
    [InlineData(1, 26, 119, "NEED 1 MORE COIN")]
    [InlineData(1, 26, 120, null)]
    [InlineData(14, 390, 900, null)]
    [InlineData(14, 389, 100000, "NEED 1 MORE PIECE")]
    [InlineData(15, 100000, 100000, "TOP LEVEL")]
    public void An_offer_the_server_would_refuse_says_why(int level, int pieces, int coins, string? refusal) =>
        Assert.Equal(refusal, FactoryManager.Refusal(Economy.Defaults, level, pieces, coins));

    // a registered player with coins and pieces granted on the server, on the factory screen
    private static RewardsRig Factory(WireServer server, string device, string seed)
    {
        var rig = new RewardsRig(server, device);
        rig.Load(SceneCatalog.Home);
        // Seeded after the home scene has loaded and before the fetch below, which brings the
        // granted coins into the profile; Settle lets the reply in before the factory opens.
        server.Seed(device, seed);
        rig.Home.CallGetPlayer();
        rig.Settle();
        rig.Load(SceneCatalog.Upgrades);
        return rig;
    }

    /// <summary>
    /// Finds the picture anew on each call, so a check after an upgrade reads the tile as it is
    /// then.
    /// </summary>
    private static Image Tile(RewardsRig rig, string part) =>
        rig.Engine.Find("Show")!.Transform.Find("Panel/Container/" + part + "/Image")!.GameObject.GetComponent<Image>()!;

    [Fact]
    public void An_upgrade_with_what_the_server_granted_raises_the_level_and_changes_the_colour()
    {
        using var server = new WireServer();
        // From level 2 the price is 42 pieces and 180 coins, so this grant leaves exactly 0 pieces
        // and 20 coins.
        using var rig = Factory(server, "devfactory1", "coins = 200, chassis = 42, lvl_chassis = 2");
        var f = rig.Factory;
        Assert.Equal(1, f.Fetches);
        Assert.Equal(DataBaseUpgrades.LvlToColor(2), Tile(rig, "chassis").Color);
        // The shard on a tile wears the colour of the next level, one above the tile's own.
        Assert.Equal(DataBaseUpgrades.LvlToColor(3), f.chassis!.Transform.Find("Shard")!.GameObject.GetComponent<Image>()!.Color);

        Assert.True(rig.ButtonNamed("chassis").Click());
        rig.Run(0.1f);
        Assert.False(f.show!.ActiveSelf);
        Assert.Equal((" x 42", "x 180", "42", "200"), (f.pricePieces!.Value, f.priceCoins!.Value, f.partsBalance!.Value, f.moneyBalance!.Value));
        // The offer previews the tile after the upgrade: the picture goes from level 2 to 3, and
        // its shard moves on to level 4.
        Assert.Equal((DataBaseUpgrades.LvlToColor(2), DataBaseUpgrades.LvlToColor(3), DataBaseUpgrades.LvlToColor(4)), (f.oldImage!.Color, f.newImage!.Color, f.newShard!.Color));
        Assert.Equal("Chassis: more hit points for your tank.", f.tooltip!.Value);
        Assert.Equal("UPGRADE", f.upgradeCaption!.Value);

        Assert.True(rig.ButtonNamed(FactoryScene.UpgradeButton).Click());
        // the price comes off the profile at once; the level and pieces only with the next parts record
        rig.Engine.Frame(1f / 60f);
        rig.Settle();
        Assert.Equal(["reward setupgrades part=chassis level=3 status=200"], rig.RewardLines);
        Assert.Equal(20, rig.Profile.coins);
        // The first fetch came with opening the screen, the second with the upgrade; the second
        // brings the new level and piece count.
        Assert.Equal(2, f.Fetches);
        Assert.True(f.show.ActiveSelf);
        Assert.Equal((3, 0), (rig.Engine.FindComponent<DataBaseUpgrades>()!.lvl_chassis, DataBaseUpgrades.dbupgrades.chassis));
        Assert.Equal(DataBaseUpgrades.LvlToColor(3), Tile(rig, "chassis").Color);
        // Guards the colour checks: if both levels shared a colour, they would pass without any
        // change on the tile.
        Assert.NotEqual(DataBaseUpgrades.LvlToColor(2), DataBaseUpgrades.LvlToColor(3));
        Assert.Equal("LV 3", f.chassis.Transform.Find("Level")!.GameObject.GetComponent<Text>()!.Value);
        // Read from the server's own record, so the new level and balance are more than what the
        // screen shows.
        Assert.Equal(3, Convert.ToInt32(server.Stored("devfactory1", "lvl_chassis")));
        Assert.Equal(20, Convert.ToInt32(server.Stored("devfactory1", "coins")));
    }

    /// <summary>
    /// Each row is short by one on one side only, against a price of 42 pieces and 180 coins, so
    /// each limit is tested alone.
    /// </summary>
    [Theory]
    [InlineData("coins = 200, chassis = 41, lvl_chassis = 2", "NEED 1 MORE PIECE")]
    [InlineData("coins = 179, chassis = 42, lvl_chassis = 2", "NEED 1 MORE COIN")]
    public void Too_few_pieces_or_coins_keep_the_button_off_and_send_nothing(string seed, string caption)
    {
        using var server = new WireServer();
        using var rig = Factory(server, "devfactory2", seed);
        var f = rig.Factory;
        f.UpgradeSomething("chassis");
        Assert.False(f.upgbutton!.Interactable);
        Assert.Equal(caption, f.upgradeCaption!.Value);
        // Calls the handler directly, past the disabled button, so the handler itself must also
        // send nothing.
        f.callUpgrageSelected();
        // Gives a request time to show up: one already answered would be in RewardLines, and one
        // still open would count as in flight.
        rig.Run(0.5f);
        Assert.Empty(rig.RewardLines);
        Assert.Equal(0, rig.Http.InFlight);
        Assert.Equal(2, Convert.ToInt32(server.Stored("devfactory2", "lvl_chassis")));
        // the way back to the parts
        Assert.True(rig.ButtonNamed(FactoryScene.BackButton).Click());
        Assert.True(f.show!.ActiveSelf);
        Assert.NotNull(rig.Engine.Find(MenuButtons.Home));
    }

    [Theory]
    [InlineData("de", "FAHRWERK", "FAHRWERK  ST. 2 > 3", "NOCH 1 TEIL NÖTIG", "TURM")]
    [InlineData("ru", "ШАССИ", "ШАССИ  УР. 2 > 3", "НУЖНО ЕЩЁ 1 ДЕТАЛЬ", "БАШНЯ")]
    public void Part_names_and_the_offer_button_come_in_the_chosen_language(string locale, string tile, string title, string caption, string tower)
    {
        using var server = new WireServer();
        using var rig = new RewardsRig(server, "devfactory5" + locale);
        rig.Load(SceneCatalog.Home);
        var loc = rig.Engine.Service<Localization>();
        // Switched on the home screen, before the factory is built, which is why this test goes
        // through the opening steps itself and doesn't use the Factory helper.
        loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == locale);
        // One piece short, so the button shows the refusal, in its singular form, and not the
        // upgrade caption.
        server.Seed("devfactory5" + locale, "coins = 200, chassis = 41, lvl_chassis = 2");
        rig.Home.CallGetPlayer();
        rig.Settle();
        rig.Load(SceneCatalog.Upgrades);
        var f = rig.Factory;
        Assert.Equal(tile, f.chassis!.Transform.Find("Name")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(tower, f.tower!.Transform.Find("Name")!.GameObject.GetComponent<Text>()!.Value);
        f.UpgradeSomething("chassis");
        Assert.Equal(title, f.offerTitle!.Value);
        Assert.Equal(caption, f.upgradeCaption!.Value);
    }

    [Fact]
    public void A_fetch_closes_the_delay_until_three_seconds_after_its_reply()
    {
        using var server = new WireServer();
        using var rig = new RewardsRig(server, "devfactory3");
        rig.Load(SceneCatalog.Home);
        // Loaded directly and stepped by a single frame, so that the flag is first read before
        // Settle lets the reply in.
        rig.Engine.Scenes.LoadNow(SceneCatalog.Upgrades);
        rig.Engine.Frame(1f / 60f);
        var f = rig.Factory;
        Assert.False(f.delay);
        rig.Settle();
        // The two runs bracket the three seconds: at about 2 s after the reply the flag is still
        // false, and at about 3.5 s it is true.
        rig.Run(2f);
        Assert.False(f.delay);
        rig.Run(1.5f);
        Assert.True(f.delay);
        // The end of the wait starts no new fetch by itself.
        Assert.Equal(1, f.Fetches);
    }
}
