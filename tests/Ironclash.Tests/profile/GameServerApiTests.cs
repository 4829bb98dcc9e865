/*
 * Checks the exact requests GameServerApi puts on the wire and how replies reach the profile, with
 * the real HttpService talking to a local RawHttpServer. Rig installs the API before the player is
 * created, because that creation already sends a language report, and waits for this first
 * exchange to end. Send then makes one call, runs engine frames until it finishes, and returns the
 * request with what the server captured. Most bodies are compared as whole strings, since field
 * order, escaping and digest all matter to the server. Player.valid, email and token decide
 * whether a call is named by device or by account.
 */
using System.Security.Cryptography;
using System.Text;
using Ironclash.Profile;
using Ironclash.Tests.Platform.Http;

namespace Ironclash.Tests.Profile;

public class GameServerApiTests
{
    /// <summary>
    /// GameServerSettings accepts one character here and refuses an empty or a two-character
    /// constant.
    /// </summary>
    private const string Constant = "c";
    /// <summary>
    /// Goes into the digest of the coin requests, between the constant and the amount. Four
    /// letters, or five characters with a digit among them, are refused by the settings.
    /// </summary>
    private const string CoinWord = "mecha";

    // written out independently of the client's own digest helper
    private static string Sha1(string text)
    {
        var hash = SHA1.HashData(Encoding.UTF8.GetBytes(text));
        var sb = new StringBuilder();
        // x2 pads each byte to two lowercase digits, so 10 gives "0a"; unpadded, the text would
        // fall short of 40 characters and match no digest.
        foreach (byte b in hash) { sb.Append(b.ToString("x2")); }
        return sb.ToString();
    }

    private sealed class Rig : IDisposable
    {
        public readonly RawHttpServer Server;
        public readonly ProfileWorld World;
        /// <summary>
        /// Set from the beforeCreate callback inside the constructor, and a lambda can't assign a
        /// readonly field.
        /// </summary>
        public GameServerApi Api = null!;

        public Rig(int status = 200, string body = "", Action<KeyValueStore>? seed = null)
        {
            Server = new RawHttpServer(status, body);
            // The order matters: the server must be listening before its address goes into the
            // settings, and the API must be installed before the player is created, or the
            // language report would have nothing to go through.
            World = new ProfileWorld(seedStore: seed, beforeCreate: e => Api = GameServerApi.Install(e, new GameServerSettings(Server.BaseAddress + "/", Constant, CoinWord)));
            // the profile reports its language as it is created; let that exchange finish first
            var http = World.Engine.Service<HttpService>();
            // Both conditions are needed, since a request the server has captured may still be
            // waiting for its reply. The limit of 1000 rounds keeps a report that never comes from
            // hanging the run; the assertion below then fails.
            for (int i = 0; i < 1000 && (Server.Requests.Count == 0 || http.InFlight > 0); i++) { World.Engine.Frame(0.02f); Thread.Sleep(2); }
            Assert.Single(Server.Requests);
        }

        public DataBasePlayer Player => World.Player;

        /// <summary>Sends, waits for the reply and returns the request as the server saw it.</summary>
        public (HttpRequest Request, RawHttpServer.Captured Wire) Send(Func<GameServerApi, HttpRequest> call)
        {
            int before = Server.Requests.Count;
            var req = call(Api);
            FrameWait.Until(World.Engine, req);
            var reqs = Server.Requests;
            // Exactly one new request per call, which is also what makes the last captured one the
            // right one to return.
            Assert.Equal(before + 1, reqs.Count);
            return (req, reqs[^1]);
        }

        /// <summary>
        /// Sets the logged-in state directly, without a login exchange, so the request count stays
        /// untouched.
        /// </summary>
        public void Verified(string email = "pilot@example.org", string token = "tok-9")
        {
            Player.valid = 1;
            Player.email = email;
            Player.token = token;
        }

        public void Dispose()
        {
            World.Engine.Service<HttpService>().Dispose();
            Server.Dispose();
            World.Dispose();
        }
    }

    [Fact]
    public void Anonymous_player_is_named_by_the_device_and_signs_with_valid_zero()
    {
        using var rig = new Rig();
        var (req, wire) = rig.Send(api => api.UpgradeStats("damage"));
        Assert.Equal("POST /api/players/ HTTP/1.1", wire.RequestLine);
        // The digest covers identity, constant, valid flag and field, joined without separators:
        // here the hashed text is dev123c0damage.
        Assert.Equal("method=upgradestats&field=damage&deviceid=dev123&secret=" + Sha1("dev123" + "c" + "0" + "damage"), wire.BodyText);
        Assert.False(wire.HasHeader("Authorization"));
        Assert.False(wire.HasHeader("Expect"));
        Assert.Equal(200, req.StatusCode);
    }

    [Fact]
    public void Verified_account_is_named_by_email_signs_with_one_and_carries_its_session()
    {
        using var rig = new Rig();
        rig.Verified();
        var (_, wire) = rig.Send(api => api.UpgradeStats("CritMultiplier"));
        // The body carries the address form-encoded, with @ as %40, but the digest is taken over
        // the raw address. Hashing the encoded form would give a different secret.
        Assert.Equal("method=upgradestats&field=CritMultiplier&email=pilot%40example.org&secret=" + Sha1("pilot@example.org" + "c" + "1" + "CritMultiplier"), wire.BodyText);
        Assert.Equal("Bearer tok-9", wire.Header("Authorization"));
    }

    /// <summary>
    /// Each name needs its own arm in Call below; one without an arm would fall through to
    /// GetUpgrades and test that instead.
    /// </summary>
    public static readonly TheoryData<string> SignedAndIdentifiedCalls = ["language", "upgradestats", "upgradelevel", "questcoins", "progresscoins", "buycoins", "setupgrades", "getplayer", "getupgrades"];

    private static HttpRequest Call(GameServerApi api, string name) => name switch
    {
        "language" => api.Language("ru"),
        "upgradestats" => api.UpgradeStats("speed"),
        "upgradelevel" => api.UpgradeLevel("desertLevel", "barrel", 1, "result-1", 1),
        "questcoins" => api.QuestCoins(5, "qTankArmor"),
        "progresscoins" => api.ProgressCoins(5, "pBattlesPlayed"),
        "buycoins" => api.BuyCoins(4),
        "setupgrades" => api.SetUpgrades("shells"),
        "getplayer" => api.GetPlayer(),
        _ => api.GetUpgrades(),
    };

    [Theory]
    [MemberData(nameof(SignedAndIdentifiedCalls))]
    public void Registered_but_unverified_player_is_still_named_by_the_device_everywhere(string call)
    {
        using var rig = new Rig();
        // The e-mail and token are set on purpose: with valid at 0 neither may appear in a
        // request, so valid alone switches the identity.
        rig.Player.valid = 0;
        rig.Player.email = "pilot@example.org";
        rig.Player.token = "tok-9";
        var (_, wire) = rig.Send(api => Call(api, call));
        Assert.False(wire.HasHeader("Authorization"));
        Assert.DoesNotContain("pilot", wire.RequestLine + wire.BodyText);
        // Reads carry the identity as the last path segment and have no body fields, while posts
        // carry it just before the secret.
        if (wire.Method == "GET")
        {
            Assert.EndsWith("/dev123 HTTP/1.1", wire.RequestLine);
        }
        else
        {
            Assert.Contains("&deviceid=dev123&secret=", wire.BodyText);
        }
    }

    [Theory]
    [MemberData(nameof(SignedAndIdentifiedCalls))]
    public void Verified_account_sends_its_session_with_every_identified_call(string call)
    {
        using var rig = new Rig();
        rig.Verified();
        var (_, wire) = rig.Send(api => Call(api, call));
        Assert.Equal("Bearer tok-9", wire.Header("Authorization"));
        Assert.DoesNotContain("dev123", wire.RequestLine + wire.BodyText);
    }

    [Fact]
    public void Coin_requests_sign_identity_constant_word_and_amount()
    {
        using var rig = new Rig();
        // Coin digests have the word where others have the valid flag, so the account request
        // below is signed without a "1". The quest name is sent but not signed: only identity,
        // constant, word and amount are hashed.
        var (_, buy) = rig.Send(api => api.BuyCoins(4));
        Assert.Equal("method=buycoins&stat=coins&amount=4&deviceid=dev123&secret=" + Sha1("dev123" + "c" + "mecha" + "4"), buy.BodyText);
        var (_, quest) = rig.Send(api => api.QuestCoins(11, "daily"));
        Assert.Equal("method=questcoins&amount=11&quest=daily&deviceid=dev123&secret=" + Sha1("dev123" + "c" + "mecha" + "11"), quest.BodyText);
        rig.Verified("a@b.cd", "t");
        var (_, progress) = rig.Send(api => api.ProgressCoins(5, "pForestLevel"));
        Assert.Equal("method=progresscoins&amount=5&quest=pForestLevel&email=a%40b.cd&secret=" + Sha1("a@b.cd" + "c" + "mecha" + "5"), progress.BodyText);
    }

    [Fact]
    public void Part_upgrade_goes_to_the_upgrades_path_and_its_digest_ends_with_the_level_key()
    {
        using var rig = new Rig();
        // The API adds the lvl_ prefix itself, and the prefixed name is what is both sent and
        // signed. This path also names its operation with action, not method.
        var (_, wire) = rig.Send(api => api.SetUpgrades("tracks"));
        Assert.Equal("POST /api/upgrades/ HTTP/1.1", wire.RequestLine);
        Assert.Equal("action=setupgrades&field=lvl_tracks&deviceid=dev123&secret=" + Sha1("dev123" + "c" + "0" + "lvl_tracks"), wire.BodyText);
    }

    [Fact]
    public void Campaign_win_signs_the_mode_and_sends_the_parts()
    {
        using var rig = new Rig();
        // The digest ends with the field name, so partsname and partsamount are sent but not
        // covered by it.
        var (_, wire) = rig.Send(api => api.UpgradeLevel("forestLevel", "tower", 2, "3f2a9c", 2));
        Assert.Equal("method=upgradelevel&field=forestLevel&partsname=tower&partsamount=2&deviceid=dev123&secret=" + Sha1("dev123" + "c" + "0" + "forestLevel"), wire.BodyText);
        // the result's key and the winning tank travel as headers, outside the signed fields
        Assert.Equal("3f2a9c", wire.Header("Idempotency-Key"));
        Assert.Equal("2", wire.Header("Ironclash-Tank"));
    }

    [Fact]
    public void Email_check_signs_address_and_flag_only_and_keeps_the_session_it_returns()
    {
        using var rig = new Rig(200, """{"message": "Success", "token": "fresh-session"}""");
        rig.Player.email = "a+b@c.de";
        var (req, wire) = rig.Send(api => api.CheckEmailValidity());
        // The digest here leaves out the constant: it is the raw address followed by the flag. The
        // plus must travel as %2B, because a bare plus in a form body means a space.
        Assert.Equal("method=checkemailvalidity&email=a%2Bb%40c.de&valid=0&secret=" + Sha1("a+b@c.de" + "0"), wire.BodyText);
        Assert.False(wire.HasHeader("Authorization"));
        Assert.Equal(200, req.StatusCode);
        // No FillFromJson is called in this test: the API takes the token out of the reply itself.
        Assert.Equal("fresh-session", rig.Player.token);
        // The token is on disk even though valid is 0, because an account waiting for its
        // confirmation must keep its session over a restart.
        Assert.Equal("fresh-session", new KeyValueStore(Path.Combine(rig.World.DataDir, "store.json")).GetString(DataBasePlayer.SessionTokenKey));
    }

    [Fact]
    public void A_refused_login_leaves_the_session_as_it_was()
    {
        using var rig = new Rig(200, """{"message": "Wrong e-mail or password"}""");
        rig.Player.token = "old";
        var (req, _) = rig.Send(api => api.Login("a@b.cd", "password1"));
        // The reply has no token member, so neither the API's own handling nor this fill may clear
        // the old one.
        Assert.True(rig.Player.FillFromJson(req.Body));
        Assert.Equal("old", rig.Player.token);
        Assert.Equal("Wrong e-mail or password", rig.Player.message);
    }

    [Fact]
    public void Account_requests_send_typed_values_and_the_device_in_order()
    {
        using var rig = new Rig(200, """{"message": "Success", "token": "s1", "coins": 9}""");
        var (_, register) = rig.Send(api => api.RegisterAccount("new@pilot.io", "pass word&1"));
        // The space becomes a plus and the ampersand %26; sent bare, the ampersand would end the
        // password and start a new field. Account requests carry no secret.
        Assert.Equal("method=register&email=new%40pilot.io&deviceid=dev123&pass=pass+word%261", register.BodyText);
        Assert.Equal("s1", rig.Player.token);
        var (login, loginWire) = rig.Send(api => api.Login("new@pilot.io", "12345678"));
        Assert.Equal("method=login&email=new%40pilot.io&deviceid=dev123&pass=12345678", loginWire.BodyText);
        // The caller fills the profile from the login reply, as the game has to do to get the
        // message and the coins.
        Assert.True(rig.Player.FillFromJson(login.Body));
        Assert.Equal(("Success", 9), (rig.Player.message, rig.Player.coins));
        var (_, reset) = rig.Send(api => api.ResetPassword("new@pilot.io", "newpass99"));
        Assert.Equal("method=resetpassword&email=new%40pilot.io&deviceid=dev123&pass=newpass99", reset.BodyText);
        var (_, verify) = rig.Send(api => api.SendEmailVerification("new@pilot.io"));
        Assert.Equal("method=sendemailverification&email=new%40pilot.io", verify.BodyText);
        rig.Player.ifa = "38400000-8cf0-11bd-b23e-10b96e40000d";
        var (_, device) = rig.Send(api => api.RegisterDevice());
        Assert.Equal("method=register&deviceid=dev123&ifa=38400000-8cf0-11bd-b23e-10b96e40000d", device.BodyText);
        // Skip(1) leaves out the language report of the start. The player has held a token since
        // the registration, but valid is still 0, so no request may carry it.
        Assert.All(rig.Server.Requests.Skip(1), r => Assert.False(r.HasHeader("Authorization")));
    }

    [Fact]
    public void Reads_append_the_identity_unescaped_and_the_fixed_paths_carry_no_identity()
    {
        using var rig = new Rig();
        Assert.Equal("GET /api/players/dev123 HTTP/1.1", rig.Send(api => api.GetPlayer()).Wire.RequestLine);
        Assert.Equal("GET /api/upgrades/dev123 HTTP/1.1", rig.Send(api => api.GetUpgrades()).Wire.RequestLine);
        rig.Verified("pilot@example.org");
        // In a path the @ stays as it is, unlike in a form body, where it becomes %40.
        Assert.Equal("GET /api/players/pilot@example.org HTTP/1.1", rig.Send(api => api.GetPlayer()).Wire.RequestLine);
        var quests = rig.Send(api => api.GetQuests()).Wire;
        Assert.Equal("GET /api/quests/ HTTP/1.1", quests.RequestLine);
        Assert.False(quests.HasHeader("Authorization"));
        var survey = rig.Send(api => api.SendSurveys()).Wire;
        Assert.Equal("GET /api/surveys/?action=sendsurveys&test=no HTTP/1.1", survey.RequestLine);
        Assert.False(survey.HasHeader("Authorization"));
    }

    /// <summary>
    /// Characters that would end or split a segment are percent-encoded, others as their UTF-8
    /// bytes: ö gives %C3%B6. With the slash encoded, "../upgrades/x" stays a name under players
    /// and can't move the read to another path, and %25 keeps a percent sign in an address from
    /// being decoded as an escape.
    /// </summary>
    [Theory]
    [InlineData("pilot@example.org", "pilot@example.org")]
    [InlineData("first.last-x_y@sub.example.com", "first.last-x_y@sub.example.com")]
    [InlineData("../upgrades/x", "..%2Fupgrades%2Fx")]
    [InlineData("a?b#c", "a%3Fb%23c")]
    [InlineData("a%b", "a%25b")]
    [InlineData("jörg@mail.de", "j%C3%B6rg@mail.de")]
    public void A_stored_address_can_only_ever_name_one_path_segment(string email, string segment)
    {
        using var rig = new Rig();
        rig.Verified(email);
        Assert.Equal($"GET /api/players/{segment} HTTP/1.1", rig.Send(api => api.GetPlayer()).Wire.RequestLine);
        Assert.Equal($"GET /api/upgrades/{segment} HTTP/1.1", rig.Send(api => api.GetUpgrades()).Wire.RequestLine);
    }

    /// <summary>
    /// Encoding can't help with these: URI handling resolves "." and ".." as path steps, and an
    /// empty name would leave the bare players path. The call therefore ends as a network error
    /// with status 0.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    public void An_identity_that_names_no_segment_is_not_sent(string email)
    {
        using var rig = new Rig();
        rig.Verified(email);
        // Send can't be used, as it asserts that a request arrived.
        var req = rig.Api.GetPlayer();
        FrameWait.Until(rig.World.Engine, req);
        Assert.Equal((0, true), (req.StatusCode, req.IsNetworkError));
        Assert.Single(rig.Server.Requests); // only the language report of the start
    }

    [Fact]
    public void Profile_creation_reports_the_stored_language_once()
    {
        using var rig = new Rig(seed: s => s.SetString("selected-locale", "de"));
        // Further frames give a second report the time to show up before the count is checked.
        for (int i = 0; i < 20; i++) { rig.World.Engine.Frame(0.02f); }
        var wire = Assert.Single(rig.Server.Requests);
        Assert.Equal("method=language&language=de&deviceid=dev123&secret=" + Sha1("dev123" + "c" + "0" + "de"), wire.BodyText);
    }

    [Fact]
    public void Player_record_reply_fills_the_profile()
    {
        // Durability matches its field despite the capital, and id has no field and is skipped.
        using var rig = new Rig(200, """{"coins": 120, "Durability": 4, "qTankArmor": 1, "regdate": 1700000000, "id": 77}""");
        var (req, _) = rig.Send(api => api.GetPlayer());
        Assert.True(rig.Player.FillFromJson(req.Body));
        Assert.Equal((120, 4, 1, 1700000000), (rig.Player.coins, rig.Player.durability, rig.Player.qTankArmor, rig.Player.regdate));
    }

    [Fact]
    public void A_server_that_cannot_be_reached_gives_status_zero_with_an_error_text()
    {
        // Port 0 lets the system choose a free port; once the listener is stopped nothing answers
        // there, so the connection is refused.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        GameServerApi api = null!;
        // Built without Rig, whose constructor expects a captured language report that could never
        // arrive here.
        using var world = new ProfileWorld(beforeCreate: e => api = GameServerApi.Install(e, new GameServerSettings($"http://127.0.0.1:{port}", Constant, CoinWord)));
        var req = api.Login("a@b.cd", "12345678");
        FrameWait.Until(world.Engine, req);
        Assert.Equal(0, req.StatusCode);
        Assert.True(req.IsNetworkError);
        Assert.NotEqual("", req.Error);
        world.Engine.Service<HttpService>().Dispose();
    }

    [Theory]
    [InlineData("ftp://host", "c", "mecha")]
    [InlineData("/relative", "c", "mecha")]
    [InlineData("https://host", "", "mecha")]
    [InlineData("https://host", "cc", "mecha")]
    [InlineData("https://host", "c", "mech")]
    [InlineData("https://host", "c", "mech4")]
    public void Settings_refuse_values_the_protocol_cannot_use(string address, string constant, string word)
    {
        // The cases cover a scheme other than HTTP, an address without a host, a constant that
        // isn't exactly one character, and a word that is too short or contains a digit. Refusing
        // them at construction keeps a wrong setting from surfacing later as rejected digests.
        Assert.Throws<ArgumentException>(() => new GameServerSettings(address, constant, word));
    }
}
