/*
 * Checks the request rules of the game's HTTP paths on a running server: which signatures are
 * accepted, which status a refused request gets and what a record contains. Signed builds a
 * correct form for each signed method, and the signature tests vary only the secret or the player
 * in it. Where a refusal must leave no trace, the record's raw JSON is compared before and after.
 * The tests share one server through the class fixture, so they work on fresh devices or on ids
 * that no other test here uses.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Ironclash.Server.Tests.Protocol;

public sealed class ProtocolTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private GameClient Client => server.Client;

    /// <summary>
    /// Forty hexadecimal digits, the form of a SHA-1 digest, so the request is refused for the
    /// value of its secret and not for its length or alphabet.
    /// </summary>
    private const string BadSecret = "0123456789abcdef0123456789abcdef01234567";

    // Each signed request of the game with a correct body apart from the secret.
    private static (string Path, (string, string)[] Fields) Signed(string method, Player p, string? secret)
    {
        (string, string) id = (p.Field, p.Value);
        // The second pair of each form matters: for the methods that do not move coins, the tests
        // take the signed text from index 1, such as "de" or "lvl_tower". Keep that order when
        // adding a method. The last arm catches any other name, so a misspelt method would quietly
        // run as setupgrades. A null secret becomes an empty field, which serves callers that only
        // want to read the unsigned values.
        return method switch
        {
            "language" => ("/api/players/", [("method", "language"), ("language", "de"), id, ("secret", secret ?? "")]),
            "upgradestats" => ("/api/players/", [("method", "upgradestats"), ("field", "speed"), id, ("secret", secret ?? "")]),
            "upgradelevel" => ("/api/players/", [("method", "upgradelevel"), ("field", "forestLevel"), ("partsname", "tower"), ("partsamount", "1"), id, ("secret", secret ?? "")]),
            "questcoins" => ("/api/players/", [("method", "questcoins"), ("amount", "3"), ("quest", "hourly"), id, ("secret", secret ?? "")]),
            "progresscoins" => ("/api/players/", [("method", "progresscoins"), ("amount", "5"), ("quest", "pBattlesPlayed"), id, ("secret", secret ?? "")]),
            "buycoins" => ("/api/players/", [("method", "buycoins"), ("stat", "coins"), ("amount", "4"), id, ("secret", secret ?? "")]),
            _ => ("/api/upgrades/", [("action", "setupgrades"), ("field", "lvl_tower"), id, ("secret", secret ?? "")]),
        };
    }

    /// <summary>
    /// Each name here except setupgrades needs its own arm in Signed. A coin method must also be
    /// added to the name patterns that choose CoinSecret in the tests below.
    /// </summary>
    public static TheoryData<string> SignedMethods => new() { "language", "upgradestats", "upgradelevel", "questcoins", "progresscoins", "buycoins", "setupgrades" };

    [Theory]
    [MemberData(nameof(SignedMethods))]
    public async Task Bad_signature_is_forbidden_and_changes_nothing(string method)
    {
        var player = await Client.RegisterDeviceAsync();
        // Raw text is compared rather than single members, so a change anywhere in the record
        // shows up.
        var before = (await Client.RecordAsync(player)).GetRawText();
        var (path, fields) = Signed(method, player, BadSecret);
        Assert.Equal(HttpStatusCode.Forbidden, (await Client.PostAsync(path, fields)).Status);
        Assert.Equal(before, (await Client.RecordAsync(player)).GetRawText());
    }

    // the right signature with its last character changed, and its first half alone
    [Theory]
    [InlineData("language", 39)]
    [InlineData("language", 20)]
    [InlineData("questcoins", 39)]
    [InlineData("questcoins", 20)]
    public async Task Signature_right_only_in_its_first_characters_is_forbidden(string method, int rightChars)
    {
        var player = await Client.RegisterDeviceAsync();
        var before = (await Client.RecordAsync(player)).GetRawText();
        // Built once without a secret, only to read the values that the right signature has to
        // cover.
        var (_, plain) = Signed(method, player, null);
        // Coin requests sign the amount, here 3, while language signs its text, here "de".
        string right = method == "questcoins"
            ? Client.CoinSecret(player, int.Parse(plain.First(f => f.Item1 == "amount").Item2))
            : Client.SubjectSecret(player, plain[1].Item2);
        // With 39 right characters the last one is swapped: "0" becomes "1" and anything else
        // becomes "0", so it surely differs and the length stays 40. With 20 nothing is added,
        // which leaves a correct but short prefix. A comparison that stopped at the shorter
        // length, or skipped the last character, would let one of them through.
        string secret = right[..rightChars] + (rightChars == 39 ? (right[39] == '0' ? "1" : "0") : "");
        var (path, fields) = Signed(method, player, secret);
        Assert.Equal(HttpStatusCode.Forbidden, (await Client.PostAsync(path, fields)).Status);
        Assert.Equal(before, (await Client.RecordAsync(player)).GetRawText());
        // the full signature of the same request goes through
        Assert.Equal(HttpStatusCode.OK, (await Client.PostAsync(path, Signed(method, player, right).Fields)).Status);
    }

    [Theory]
    [MemberData(nameof(SignedMethods))]
    public async Task Signature_for_another_player_is_forbidden(string method)
    {
        var victim = await Client.RegisterDeviceAsync();
        var attacker = await Client.RegisterDeviceAsync();
        // The fields are built for the attacker just to find the amount or text to sign; they are
        // not sent.
        var (_, attackerFields) = Signed(method, attacker, null);
        // The signature is valid for the attacker's own id. Sending it with the victim's id shows
        // that the id is part of what is signed.
        var secret = method is "questcoins" or "progresscoins" or "buycoins"
            ? Client.CoinSecret(attacker, int.Parse(attackerFields.First(f => f.Item1 == "amount").Item2))
            : Client.SubjectSecret(attacker, attackerFields[1].Item2);
        var (path, fields) = Signed(method, victim, secret);
        Assert.Equal(HttpStatusCode.Forbidden, (await Client.PostAsync(path, fields)).Status);
    }

    [Theory]
    [MemberData(nameof(SignedMethods))]
    public async Task Unknown_device_is_not_found(string method)
    {
        // This device is made up locally and not registered. Its signature is computed correctly,
        // so the answer is 404 for the missing player and not 403 for the secret.
        var stranger = Player.NewDevice();
        var (_, unsigned) = Signed(method, stranger, null);
        var secret = method is "questcoins" or "progresscoins" or "buycoins"
            ? Client.CoinSecret(stranger, int.Parse(unsigned.First(f => f.Item1 == "amount").Item2))
            : Client.SubjectSecret(stranger, unsigned[1].Item2);
        var (path, fields) = Signed(method, stranger, secret);
        Assert.Equal(HttpStatusCode.NotFound, (await Client.PostAsync(path, fields)).Status);
    }

    [Theory]
    [InlineData("/api/players/")]
    [InlineData("/api/upgrades/")]
    public async Task Records_of_unknown_devices_are_not_found(string path)
    {
        // The random suffix keeps the id unknown however often the test runs against the same
        // server.
        Assert.Equal(HttpStatusCode.NotFound, (await Client.GetAsync(path + "nobody-" + Guid.NewGuid().ToString("N"))).Status);
    }

    /// <summary>
    /// One case sends no token and the other a token the server did not issue; both must get 401 on
    /// reads as well as on signed changes.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not-a-token")]
    public async Task Email_identity_without_a_valid_session_is_unauthorized(string? token)
    {
        // No test in this class registers this address, so the 401 also shows that an unknown
        // address is not reported as 404 to a caller without a session.
        var account = Player.Account("someone@example.com", token);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Client.GetAsync("/api/players/someone@example.com", token)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Client.GetAsync("/api/upgrades/someone@example.com", token)).Status);
        // The helpers sign the request themselves, which leaves the missing session as the reason
        // for the refusal.
        Assert.Equal(HttpStatusCode.Unauthorized, await Client.UpgradeStatAsync(account, "speed"));
        Assert.Equal(HttpStatusCode.Unauthorized, await Client.QuestCoinsAsync(account, 3, "hourly"));
    }

    /// <summary>
    /// Each row is a raw body and its expected status. The amount 99999999999 is all digits but
    /// exceeds the largest 32-bit integer, 2147483647. One row names both a device and an e-mail
    /// and the next names neither, since a request must identify exactly one player. The values of
    /// 5000 characters get 400 while the one of 20 * 1024 gets 413, so the first fail on the field
    /// and the last on the size of the whole body.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> MalformedBodies(string device) => new()
    {
        { "method=upgradestats&field=speed&deviceid=" + device, HttpStatusCode.BadRequest },                        // no secret
        { "method=upgradestats&field=speed&field=damage&deviceid=" + device + "&secret=x", HttpStatusCode.BadRequest }, // duplicate
        { "method=fly&deviceid=" + device, HttpStatusCode.BadRequest },
        { "method=register&deviceid=" + device + "&ifa=none&extra=1", HttpStatusCode.BadRequest },
        { "method=questcoins&amount=lots&quest=hourly&deviceid=" + device + "&secret=x", HttpStatusCode.BadRequest },
        { "method=questcoins&amount=99999999999&quest=hourly&deviceid=" + device + "&secret=x", HttpStatusCode.BadRequest },
        { "method=questcoins&amount=3&quest=hourly&deviceid=" + device + "&email=a@bb.com&secret=x", HttpStatusCode.BadRequest },
        { "method=questcoins&amount=3&quest=hourly&secret=x", HttpStatusCode.BadRequest },
        { "method=register&deviceid=%G1&ifa=none", HttpStatusCode.BadRequest },      // broken escape
        { "method=register&deviceid=ab%FF%FE&ifa=none", HttpStatusCode.BadRequest },  // invalid UTF-8
        { "method=register&deviceid=ab%0Acd&ifa=none", HttpStatusCode.BadRequest },   // control character
        { "method=register&deviceid=" + new string('d', 5000) + "&ifa=none", HttpStatusCode.BadRequest },
        { "method=register&deviceid=" + device + "&ifa=" + new string('i', 5000), HttpStatusCode.BadRequest },
        { "method&deviceid=" + device, HttpStatusCode.BadRequest },
        { "", HttpStatusCode.BadRequest },
        { "method=register&deviceid=" + device + "&ifa=" + new string('x', 20 * 1024), HttpStatusCode.RequestEntityTooLarge },
    };

    /// <summary>
    /// MemberData reads this property without arguments, so the device id is fixed here. It must
    /// equal the id that the test below registers.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Malformed => MalformedBodies("known-device");

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task Malformed_bodies_are_refused_cleanly(string body, HttpStatusCode expected)
    {
        // Runs again for every row on the same server, which works because registering a known
        // device answers OK and keeps its record.
        Assert.Equal(HttpStatusCode.OK, await Client.Players(("method", "register"), ("deviceid", "known-device"), ("ifa", "none")));
        // The string is sent exactly as written. A form encoder would escape the broken parts and
        // so repair the body under test.
        using var content = new StringContent(body, Encoding.UTF8);
        // StringContent labels its text as text/plain; without the form type the body would be
        // turned away for its media type before its content mattered.
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var response = await Client.Http.PostAsync("/api/players/", content);
        Assert.Equal(expected, response.StatusCode);
        // The server is still healthy and the known record intact.
        Assert.Equal(0, await Client.CoinsAsync(Player.Device("known-device")));
    }

    [Fact]
    public async Task Invalid_utf8_raw_bytes_are_refused()
    {
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue one. The bytes go out raw,
        // unlike the %FF%FE row above, which reaches the server as valid ASCII and turns invalid
        // only after unescaping.
        using var content = new ByteArrayContent([.. "method=register&deviceid=ab"u8, 0xC3, 0x28, .. "&ifa=none"u8]);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var response = await Client.Http.PostAsync("/api/players/", content);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Non_form_content_is_refused()
    {
        // The JSON names a valid method, so the 415 is owed to the content type alone.
        using var content = new StringContent("{\"method\":\"register\"}", Encoding.UTF8, "application/json");
        using var response = await Client.Http.PostAsync("/api/players/", content);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
    }

    /// <summary>
    /// The first column becomes a device id and the second the ifa value. The texts hold quotes,
    /// comment marks and wildcards that would change a statement if they were pasted into it.
    /// </summary>
    [Theory]
    [InlineData("x');DROP--TABLE_players;--", "x'); DROP TABLE players;--")]
    [InlineData("\"OR\"1\"=\"1", "\" OR 1=1 --")]
    [InlineData("a;DELETE_FROM_quest_state", "a; DELETE FROM quest_state")]
    [InlineData("*)(|", "%'_*")]
    public async Task Sql_metacharacters_are_stored_as_plain_text(string hostileDevice, string hostileIfa)
    {
        var player = Player.Device(hostileDevice);
        Assert.Equal(HttpStatusCode.OK, await Client.Players(("method", "register"), ("deviceid", hostileDevice), ("ifa", hostileIfa)));
        // The hostile id is used again to sign and find the player; the 3 coins read back show
        // that it was stored and matched unchanged.
        Assert.Equal(HttpStatusCode.OK, await Client.QuestCoinsAsync(player, 3, "hourly"));
        Assert.Equal(3, await Client.CoinsAsync(player));
        // Other players are untouched and the tables still exist.
        var other = await Client.RegisterDeviceAsync();
        // A fresh device has no coins, so a statement that had matched more rows than the one
        // player would show here or fail outright.
        Assert.Equal(0, await Client.CoinsAsync(other));
    }

    [Fact]
    public async Task Language_is_stored_and_its_text_checked()
    {
        // Each of the two requests signs the very text it sends. "en'--" is therefore refused with
        // 400 for its characters and not with 403 for its secret.
        var player = await Client.RegisterDeviceAsync();
        Assert.Equal(HttpStatusCode.OK, (await Client.PostAsync("/api/players/",
            [("method", "language"), ("language", "pt-BR"), (player.Field, player.Value), ("secret", Client.SubjectSecret(player, "pt-BR"))])).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await Client.PostAsync("/api/players/",
            [("method", "language"), ("language", "en'--"), (player.Field, player.Value), ("secret", Client.SubjectSecret(player, "en'--"))])).Status);
    }

    [Fact]
    public async Task Device_registration_is_idempotent_and_keeps_the_record()
    {
        var player = await Client.RegisterDeviceAsync();
        Assert.Equal(HttpStatusCode.OK, await Client.QuestCoinsAsync(player, 3, "hourly"));
        // The second registration differs only in ifa. The 3 coins earned in between must survive
        // it, as they would not if the record were created anew.
        Assert.Equal(HttpStatusCode.OK, await Client.Players(("method", "register"), ("deviceid", player.Value), ("ifa", "other")));
        Assert.Equal(3, await Client.CoinsAsync(player));
    }

    [Fact]
    public async Task Record_carries_every_member_the_game_reads()
    {
        var record = await Client.RecordAsync(await Client.RegisterDeviceAsync());
        // JSON member names are matched by exact case, so these spellings are part of the contract
        // with the game.
        string[] members =
        [
            "coins", "durability", "damage", "critChance", "critMultiplier", "speed", "accuracy", "forestLevel", "desertLevel",
            "hourly", "daily", "raid", "regdate",
            "qTankArmor", "qTankDamage", "qForestBattle", "qDesertBattle", "qRaidBattle", "qDuelBattle", "qHunterWin",
            "qTankArmorReady", "qTankDamageReady", "qForestBattleReady", "qDesertBattleReady", "qRaidBattleReady", "qDuelBattleReady", "qHunterWinReady",
            "qTankArmorCooldown", "qTankDamageCooldown", "qForestBattleCooldown", "qDesertBattleCooldown", "qRaidBattleCooldown", "qDuelBattleCooldown", "qHunterWinCooldown",
        ];
        // The name is passed as the assertion message, so a failure says which member is missing.
        Assert.All(members, m => Assert.True(record.TryGetProperty(m, out _), m));
        // The cooldown is a string holding a number; GetString throws if the server starts to send
        // a bare number instead.
        Assert.Equal("0", record.GetProperty("qTankArmorCooldown").GetString());
        Assert.Equal(1, record.GetProperty("durability").GetInt32()); // levels as the game counts them, not minus one
        // Compared to the second with the fixture's clock, which must stand still between the
        // registration and this line.
        Assert.Equal(server.Clock.GetUtcNow().ToUnixTimeSeconds(), record.GetProperty("regdate").GetInt64());
        Assert.False(record.TryGetProperty("email", out _)); // would overwrite the game's identity
        Assert.False(record.TryGetProperty("valid", out _));

        // Parts and their levels start at 0, unlike the stats of the player record, where
        // durability starts at 1.
        var parts = await Client.PartsAsync(await Client.RegisterDeviceAsync());
        Assert.All(["chassis", "tower", "tracks", "barrel", "shells", "lvl_chassis", "lvl_tower", "lvl_tracks", "lvl_barrel", "lvl_shells"],
            m => Assert.Equal(0, parts.GetProperty(m).GetInt32()));
    }

    /// <summary>
    /// These paths need no player, token or signature; for surveys the action alone separates the
    /// accepted request from the refused one.
    /// </summary>
    [Theory]
    [InlineData("/api/surveys/?action=sendsurveys&test=no", HttpStatusCode.OK)]
    [InlineData("/api/surveys/?action=other", HttpStatusCode.BadRequest)]
    [InlineData("/health", HttpStatusCode.OK)]
    public async Task Fixed_get_paths_answer(string path, HttpStatusCode expected)
    {
        Assert.Equal(expected, (await Client.GetAsync(path)).Status);
    }
}
