/*
 * Pins down how the player profile gets its values: from defaults, from the key-value store when
 * it is created, and from server JSON through FillFromJson. Each test builds a ProfileWorld, whose
 * seedStore callback can put values in the store before the player reads them. saveToPrefs writes
 * a subset of the fields to store.json, and Restart gives a world whose player is loaded from that
 * file. The live player is also reachable through the static DataBasePlayer.dbplayer, so a restart
 * changes which instance a later save acts on.
 */
using Ironclash.Profile;

namespace Ironclash.Tests.Profile;

public class DataBasePlayerTests
{
    [Fact]
    public void First_start_on_a_new_device_has_the_documented_defaults()
    {
        using var w = new ProfileWorld();
        var p = w.Player;
        Assert.Same(p, DataBasePlayer.dbplayer);
        Assert.Equal([1, 1, 1, 1, 1, 1], new[] { p.durability, p.damage, p.critChance, p.critMultiplier, p.speed, p.accuracy });
        Assert.Equal(0, p.coins);
        Assert.Equal(1, p.current);
        Assert.Equal((1, 1), (p.forestLevel, p.desertLevel));
        Assert.Equal(0, p.valid);
        Assert.Equal("0", p.email);
        Assert.Equal((1, 1, 1), (p.hourly, p.daily, p.raid));
        Assert.All(new[] { "qTankArmorCooldown", "qTankDamageCooldown", "qForestBattleCooldown", "qDesertBattleCooldown",
            "qRaidBattleCooldown", "qDuelBattleCooldown", "qHunterWinCooldown" }, n => Assert.Equal("0", p.getQuest(n)));
        Assert.Equal((25, 25), (p.preciseCooldown, p.rapidCooldown));
        Assert.Equal("offline", p.mode);
        Assert.Equal(1, p.HumanBot);
        Assert.Equal("none", p.ifa);
        Assert.Equal("", p.message);
        Assert.Equal("dev123", p.DeviceId);
        Assert.Equal((1, 1), (p.m_TankIndex_1, p.m_TankIndex_2));
        // 2024-01-01 00:00 UTC as a tick stamp
        Assert.Equal("638396640000000000", p.interstitial);
    }

    [Theory]
    [InlineData("durability", "hp", 5)]
    [InlineData("damage", "damage", 12)]
    [InlineData("critChance", "critC", 5001)]
    [InlineData("speed", "speed", 201)]
    [InlineData("accuracy", "accuracy", 2)]
    public void Stat_levels_are_stored_minus_one_and_read_back_through_the_store_on_disk(string field, string key, int level)
    {
        using var w = new ProfileWorld();
        // Doubled braces are literal ones in an interpolated string, so durability and 5 give
        // {"durability": 5}.
        Assert.True(w.Player.FillFromJson($"{{\"{field}\": {level}}}"));
        w.Player.saveToPrefs();

        var onDisk = new KeyValueStore(Path.Combine(w.DataDir, "store.json"));
        // The disk holds one less than the level: durability 5 is stored as 4 under hp, and
        // loading adds the one back. The fallback of -99 equals no expected value, so a key that
        // was never written fails here.
        Assert.Equal(level - 1, onDisk.GetInt(key, -99));

        using var again = w.Restart();
        int read = field switch
        {
            "durability" => again.Player.durability,
            "damage" => again.Player.damage,
            "critChance" => again.Player.critChance,
            "speed" => again.Player.speed,
            _ => again.Player.accuracy,
        };
        Assert.Equal(level, read);
    }

    [Fact]
    public void Save_and_restart_keeps_the_cached_subset_but_not_the_server_only_fields()
    {
        using var w = new ProfileWorld();
        Assert.True(w.Player.FillFromJson("""
            {"coins": 40, "forestLevel": 7, "desertLevel": 3, "current": 5, "valid": 1, "email": "a@b.com",
             "critMultiplier": 9, "regdate": 1700000000, "hourly": 0, "qTankArmor": 1}
            """));
        w.Player.saveToPrefs();
        var onDisk = new KeyValueStore(Path.Combine(w.DataDir, "store.json"));
        // The save writes regdate, but the start does not load it: the restarted player below has
        // 0.
        Assert.Equal(1700000000, onDisk.GetInt("regdate"));

        using var again = w.Restart();
        var p = again.Player;
        Assert.Equal((40, 7, 3, 5, 1, "a@b.com"), (p.coins, p.forestLevel, p.desertLevel, p.current, p.valid, p.email));
        // The filled values 9, 0 and 1 differ from the defaults 1, 1 and 0 of critMultiplier,
        // hourly and qTankArmor, so a value that survived the restart would show.
        Assert.Equal(1, p.critMultiplier);
        Assert.Equal(0, p.regdate);
        Assert.Equal(1, p.hourly);
        Assert.Equal(0, p.qTankArmor);
    }

    [Theory]
    [InlineData("", "0")]
    [InlineData("0", "0")]
    [InlineData("pilot@example.org", "pilot@example.org")]
    [InlineData(" spaced ", " spaced ")]
    public void Stored_email_is_used_unchanged_except_that_empty_reads_as_zero(string stored, string expected)
    {
        // Nothing is trimmed or validated on load. Only the empty text is mapped, to the same "0"
        // that a new device has.
        using var w = new ProfileWorld(seedStore: s => s.SetString("email", stored));
        Assert.Equal(expected, w.Player.email);
    }

    [Fact]
    public void Stored_values_are_taken_without_range_checks()
    {
        // Code that uses these fields can't assume a range: hp -5 loads as durability -4, because
        // loading only adds one, while current and coins come through as stored.
        using var w = new ProfileWorld(seedStore: s => { s.SetInt("current", 9); s.SetInt("hp", -5); s.SetInt("coins", -3); });
        Assert.Equal(9, w.Player.current);
        Assert.Equal(-4, w.Player.durability);
        Assert.Equal(-3, w.Player.coins);
    }

    [Theory]
    [InlineData("qTankArmor")]
    [InlineData("qTankDamage")]
    [InlineData("qForestBattle")]
    [InlineData("qDesertBattle")]
    [InlineData("qRaidBattle")]
    [InlineData("qDuelBattle")]
    [InlineData("qHunterWin")]
    [InlineData("RaidButton")]
    public void GetInt_returns_the_present_value_of_the_named_flag(string name)
    {
        using var w = new ProfileWorld();
        var p = w.Player;
        // RaidButton is the one name that differs from its field, raid, and the one whose flag
        // starts at 1.
        Assert.Equal(name == "RaidButton" ? 1 : 0, p.getInt(name));
        string field = name == "RaidButton" ? "raid" : name;
        // Filling after the first read shows that getInt looks at the field on each call and does
        // not return a value captured earlier. The 7 also shows that it isn't reduced to 0 or 1.
        Assert.True(p.FillFromJson($"{{\"{field}\": 7}}"));
        Assert.Equal(7, p.getInt(name));
        Assert.True(p.FillFromJson($"{{\"{field}\": 0}}"));
        Assert.Equal(0, p.getInt(name));
    }

    [Fact]
    public void GetInt_with_a_name_outside_the_eight_fails()
    {
        using var w = new ProfileWorld();
        // The field is called raid, but getInt knows it only as RaidButton, and an unknown name
        // throws where getQuest would answer "0".
        Assert.Throws<KeyNotFoundException>(() => w.Player.getInt("raid"));
    }

    [Theory]
    [InlineData("qTankArmorCooldown", true)]
    [InlineData("qTankDamageCooldown", true)]
    [InlineData("qForestBattleCooldown", true)]
    [InlineData("qDesertBattleCooldown", true)]
    [InlineData("qRaidBattleCooldown", true)]
    [InlineData("qDuelBattleCooldown", true)]
    [InlineData("qHunterWinCooldown", true)]
    [InlineData("RaidButtonCooldown", false)]
    [InlineData("raidCooldown", false)]
    [InlineData("qtankarmorcooldown", false)]
    public void Claim_stamps_are_read_and_written_only_under_their_seven_exact_names(string name, bool known)
    {
        using var w = new ProfileWorld();
        var p = w.Player;
        // An unknown name is no error here: setQuest ignores it and getQuest answers "0". Case
        // counts, so the all-lowercase spelling is unknown too.
        p.setQuest(name, "638396640000000000");
        Assert.Equal(known ? "638396640000000000" : "0", p.getQuest(name));
        if (!known)
        {
            // A refused write must not have landed in one of the seven real stamps either.
            Assert.All(new[] { "qTankArmorCooldown", "qTankDamageCooldown", "qForestBattleCooldown", "qDesertBattleCooldown",
                "qRaidBattleCooldown", "qDuelBattleCooldown", "qHunterWinCooldown" }, n => Assert.Equal("0", p.getQuest(n)));
        }
    }

    [Fact]
    public void Each_claim_stamp_name_addresses_its_own_field()
    {
        using var w = new ProfileWorld();
        var p = w.Player;
        p.setQuest("qRaidBattleCooldown", "11");
        p.setQuest("qHunterWinCooldown", "22");
        // Reading the fields directly catches two names mapped to each other's field, which a
        // round trip through setQuest and getQuest would not.
        Assert.Equal(("11", "22", "0"), (p.qRaidBattleCooldown, p.qHunterWinCooldown, p.qDuelBattleCooldown));
    }

    [Fact]
    public void Record_fill_matches_members_without_case_and_ignores_unknown_members_and_the_device()
    {
        using var w = new ProfileWorld();
        var p = w.Player;
        // Coins and MODE reach coins and mode despite their case. Members that can't be filled,
        // among them the device id, refs and dbplayer, are skipped and the fill still returns
        // true, so a reply may carry extra members.
        Assert.True(p.FillFromJson("""{"Coins": 50, "nosuchfield": "x", "deviceid": "other", "DeviceId": "other2", "refs": 3, "dbplayer": 1, "MODE": "raid"}"""));
        Assert.Equal(50, p.coins);
        Assert.Equal("dev123", p.DeviceId);
        Assert.Equal("raid", p.mode);
        Assert.Equal(1, p.durability);
    }

    /// <summary>
    /// A quoted number is parsed like a plain one. 2147483647 is the largest value that fits; one
    /// more makes the fill fail, as the next theory shows.
    /// </summary>
    [Theory]
    [InlineData("""{"coins": "75"}""", 75)]
    [InlineData("""{"coins": -12}""", -12)]
    [InlineData("""{"coins": 2147483647}""", int.MaxValue)]
    public void Record_fill_takes_numbers_and_numeric_texts_into_integer_fields(string json, int coins)
    {
        using var w = new ProfileWorld();
        Assert.True(w.Player.FillFromJson(json));
        Assert.Equal(coins, w.Player.coins);
    }

    /// <summary>
    /// Members are applied in the order of the JSON and the fill stops at the first bad one: coins
    /// becomes 5, damage keeps its 1, and speed never gets the 9. Nothing is rolled back, so a
    /// caller that gets false may hold a partly updated profile. Text fields refuse objects and
    /// booleans.
    /// </summary>
    [Theory]
    [InlineData("""{"coins": 5, "damage": "lots", "speed": 9}""")]
    [InlineData("""{"coins": 5, "damage": 1.5, "speed": 9}""")]
    [InlineData("""{"coins": 5, "damage": 2147483648, "speed": 9}""")]
    [InlineData("""{"coins": 5, "damage": null, "speed": 9}""")]
    [InlineData("""{"coins": 5, "damage": [1], "speed": 9}""")]
    [InlineData("""{"coins": 5, "message": {"a": 1}, "speed": 9}""")]
    [InlineData("""{"coins": 5, "message": true, "speed": 9}""")]
    public void A_bad_member_fails_the_fill_after_the_earlier_members_took_effect(string json)
    {
        using var w = new ProfileWorld();
        Assert.False(w.Player.FillFromJson(json));
        Assert.Equal(5, w.Player.coins);
        Assert.Equal(1, w.Player.damage);
        Assert.Equal(1, w.Player.speed);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"coins\": 5")]
    public void A_reply_that_is_not_a_json_object_fails(string json)
    {
        using var w = new ProfileWorld();
        Assert.False(w.Player.FillFromJson(json));
        // The last case names coins before the text breaks off, yet coins stays 0: unlike a bad
        // member, broken JSON is refused before any member is applied.
        Assert.Equal(0, w.Player.coins);
    }

    [Fact]
    public void Record_fill_writes_text_fields_and_touches_nothing_else()
    {
        using var w = new ProfileWorld();
        var p = w.Player;
        Assert.True(p.FillFromJson("""{"message": "Success", "qTankArmorCooldown": 638396640000000000, "token": "abc"}"""));
        Assert.Equal("Success", p.message);
        // The stamp came as an unquoted number and is kept in the text field as its digits.
        Assert.Equal("638396640000000000", p.qTankArmorCooldown);
        Assert.Equal("abc", p.token);
        // Filling changes memory only; coins reaches the disk when saveToPrefs runs.
        Assert.False(new KeyValueStore(Path.Combine(w.DataDir, "store.json")).HasKey("coins"));
    }

    [Fact]
    public void Every_profile_field_except_the_device_table_and_instance_can_be_filled()
    {
        string[] expected =
        [
            "current", "durability", "damage", "critChance", "critMultiplier", "speed", "accuracy", "desertLevel", "forestLevel",
            "coins", "hourly", "daily", "raid", "qTankArmor", "qTankDamage", "qForestBattle", "qDesertBattle", "qRaidBattle",
            "qDuelBattle", "qHunterWin", "regdate", "qTankArmorReady", "qTankDamageReady", "qForestBattleReady",
            "qDesertBattleReady", "qHunterWinReady", "qRaidBattleReady", "qDuelBattleReady", "qTankArmorCooldown",
            "qTankDamageCooldown", "qForestBattleCooldown", "qDesertBattleCooldown", "qRaidBattleCooldown",
            "qDuelBattleCooldown", "qHunterWinCooldown", "preciseCooldown", "rapidCooldown", "interstitial", "mode", "HumanBot",
            "valid", "email", "message", "pBattlesPlayed", "pForestLevel", "pBattlesPlayedReady", "pForestLevelReady", "ifa", "m_TankIndex_1", "m_TankIndex_2", "token",
        ];
        // Both sides are sorted, so order doesn't matter, but the sets must be equal: a new
        // fillable field has to be added to the list above, and one that the server must not set
        // has to stay out of FillableFields.
        Assert.Equal(expected.Order(), DataBasePlayer.FillableFields.Order());
    }

    [Fact]
    public void Session_token_is_saved_only_while_an_account_is_logged_in_or_waits_for_its_link()
    {
        using var w = new ProfileWorld();
        // Being valid is enough for the token to be saved; the e-mail is still the default "0"
        // here.
        w.Player.valid = 1;
        w.Player.token = "tok-1";
        w.Player.saveToPrefs();
        using var again = w.Restart();
        Assert.Equal("tok-1", again.Player.token);
        // saving always acts on the live instance, which is now the restarted one
        again.Player.valid = 0;
        w.Player.saveToPrefs();
        // With valid 0 and the e-mail "0" neither condition holds, and the save deletes the key
        // written earlier, so a logged-out session doesn't come back at the next start.
        Assert.False(new KeyValueStore(Path.Combine(w.DataDir, "store.json")).HasKey(DataBasePlayer.SessionTokenKey));
        using var third = w.Restart();
        Assert.Equal("", third.Player.token);
        // registered, not yet confirmed: the registration's token must outlive a restart
        third.Player.email = "pilot@example.org";
        third.Player.token = "tok-2";
        third.Player.saveToPrefs();
        using var fourth = w.Restart();
        Assert.Equal(("pilot@example.org", 0, "tok-2"), (fourth.Player.email, fourth.Player.valid, fourth.Player.token));
    }
}
