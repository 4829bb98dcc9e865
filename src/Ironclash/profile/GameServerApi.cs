using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text;
using Ironclash.Account;

namespace Ironclash.Profile;

/// <summary>
/// Builds and sends every game-server request: fields in wire order, the request identity, the SHA-1
/// signature and the session token. Each call returns the pending request; a timed task yields on it and
/// then reads <see cref="HttpRequest.StatusCode"/> (200 is success, 0 a transport failure).
/// The identity and signature are taken from the profile at the moment the request is built.
/// </summary>
public sealed class GameServerApi
{
    public const string PlayersPath = "/api/players/";
    public const string QuestsPath = "/api/quests/";
    public const string UpgradesPath = "/api/upgrades/";
    public const string SurveysPath = "/api/surveys/?action=sendsurveys&test=no";

    private readonly HttpService _http;
    private readonly GameServerSettings _settings;

    public GameServerApi(HttpService http, GameServerSettings settings)
    {
        _http = http;
        _settings = settings;
    }

    /// <summary>Creates the client and registers it on the engine, next to the HTTP service it uses.</summary>
    public static GameServerApi Install(Engine engine, GameServerSettings settings)
    {
        var http = engine.TryService<HttpService>() ?? HttpService.Install(engine);
        var api = new GameServerApi(http, settings);
        engine.SetService(api);
        return api;
    }

    private static DataBasePlayer Profile => DataBasePlayer.dbplayer;

    private HttpRequest? _economyFetch;

    /// <summary>
    /// The economy this server grants: the defaults until <see cref="LearnEconomy"/> has heard from it. The
    /// claims send these amounts and the screens show these prices, so a server configured away from the
    /// defaults is claimed from with its own amounts.
    /// </summary>
    public Economy Economy { get; private set; } = Economy.Defaults;

    /// <summary>True once the server has said what its economy is.</summary>
    public bool EconomyKnown { get; private set; }

    /// <summary>The economy of the game server on <paramref name="engine"/>, or the defaults where there is none.</summary>
    public static Economy EconomyOf(Engine engine) => engine.TryService<GameServerApi>()?.Economy ?? Economy.Defaults;

    /// <summary>
    /// Asks the server for its economy unless it has answered already; yield on the result (null when known).
    /// One request at a time; a failed one is asked again by the next caller.
    /// </summary>
    public HttpRequest? LearnEconomy()
    {
        if (EconomyKnown) { return null; }
        if (_economyFetch is { } pending) { return pending; }
        var request = Get(Economy.Path, null);
        _economyFetch = request;
        request.Completed += done =>
        {
            _economyFetch = null;
            if (done.StatusCode != 200) { return; }
            if (Economy.FromJson(done.Body) is { } learned)
            {
                if (learned != Economy.Defaults) { Log.Info("game server: its economy differs from the defaults; showing and claiming its values"); }
                Economy = learned;
                EconomyKnown = true;
            }
            else
            {
                Log.Warn("game server: its economy reply is not an economy; keeping the defaults");
            }
        };
        return request;
    }

    /// <summary>The server's origin once known (scheme, host, port, no trailing slash), otherwise empty.</summary>
    public string Origin => _settings.OfflineReason is null ? _settings.BaseAddress : "";

    /// <summary>
    /// Raised on the main thread when a request that carried the session token is answered 401: the
    /// session ended (expired, or a password reset elsewhere) and every further call would be refused too.
    /// </summary>
    public event Action? SessionEnded;

    /// <summary>The identity field of a request: the e-mail of a verified account, otherwise the device.</summary>
    public readonly record struct Identity(string Field, string Value, int Valid)
    {
        public bool ByEmail => Field == "email";
    }

    public static Identity CurrentIdentity()
    {
        var p = Profile;
        return p.valid != 0 ? new Identity("email", p.email, p.valid) : new Identity("deviceid", p.DeviceId, 0);
    }

    // --- player and account requests

    /// <summary>"register" of the device with its advertising identifier.</summary>
    public HttpRequest RegisterDevice() =>
        Post(PlayersPath, [F("method", "register"), F("deviceid", Profile.DeviceId), F("ifa", Profile.ifa)], null);

    /// <summary>"register" of an e-mail account with the typed address and password.</summary>
    public HttpRequest RegisterAccount(string email, string pass) =>
        KeepSessionToken(Post(PlayersPath, [F("method", "register"), F("email", email), F("deviceid", Profile.DeviceId), F("pass", pass)], null));

    public HttpRequest SendEmailVerification(string email) =>
        Post(PlayersPath, [F("method", "sendemailverification"), F("email", email)], null);

    public HttpRequest Login(string email, string pass) =>
        KeepSessionToken(Post(PlayersPath, [F("method", "login"), F("email", email), F("deviceid", Profile.DeviceId), F("pass", pass)], null));

    public HttpRequest ResetPassword(string email, string newPass) =>
        Post(PlayersPath, [F("method", "resetpassword"), F("email", email), F("deviceid", Profile.DeviceId), F("pass", newPass)], null);

    /// <summary>"logout": ends this session on the server; the token is the proof, so there is no signature.</summary>
    public HttpRequest Logout(string email, string token) =>
        _settings.OfflineReason is string why
            ? _http.Refused("POST", _settings.BaseAddress + PlayersPath, why)
            : _http.PostForm(_settings.Origin, PlayersPath, [F("method", "logout"), F("email", email)], token.Length > 0 ? token : null);

    /// <summary>"checkemailvalidity" with the profile's address and flag, signed over those two alone.</summary>
    public HttpRequest CheckEmailValidity()
    {
        string email = Profile.email;
        string valid = Dec(Profile.valid);
        return KeepSessionToken(Post(PlayersPath,
            [F("method", "checkemailvalidity"), F("email", email), F("valid", valid), F("secret", Sha1Hex(email + valid))], null));
    }

    /// <summary>"language" report of the interface language code.</summary>
    public HttpRequest Language(string language) => SubjectSigned(PlayersPath, [F("method", "language"), F("language", language)], language);

    /// <summary>"upgradestats" for one stat: "durability", "damage", "accuracy", "critChance", "CritMultiplier", "speed".</summary>
    public HttpRequest UpgradeStats(string stat) => SubjectSigned(PlayersPath, [F("method", "upgradestats"), F("field", stat)], stat);

    /// <summary>Request header naming one result: the same on its first report and every retry, so the server grants it once.</summary>
    public const string ResultKeyHeader = "Idempotency-Key";
    /// <summary>Request header with the number (1-6) of the tank that won a campaign battle, for the server's Hunter quest.</summary>
    public const string TankHeader = "Ironclash-Tank";

    /// <summary>
    /// "upgradelevel" after a campaign win: the map's mode, the part won and how many pieces; <paramref name="resultKey"/>
    /// names this battle's result (sent again unchanged with a retry) and <paramref name="tank"/> the tank that won.
    /// </summary>
    public HttpRequest UpgradeLevel(string mode, string partsName, int partsAmount, string resultKey, int tank) =>
        SubjectSigned(PlayersPath, [F("method", "upgradelevel"), F("field", mode), F("partsname", partsName), F("partsamount", Dec(partsAmount))], mode,
            [F(ResultKeyHeader, resultKey), F(TankHeader, Dec(tank))]);

    public HttpRequest QuestCoins(int amount, string quest) =>
        CoinSigned([F("method", "questcoins"), F("amount", Dec(amount)), F("quest", quest)], amount);

    public HttpRequest ProgressCoins(int amount, string quest) =>
        CoinSigned([F("method", "progresscoins"), F("amount", Dec(amount)), F("quest", quest)], amount);

    /// <summary>"buycoins" of a rewarded video.</summary>
    public HttpRequest BuyCoins(int amount) =>
        CoinSigned([F("method", "buycoins"), F("stat", "coins"), F("amount", Dec(amount))], amount);

    // --- parts

    /// <summary>"setupgrades" raising one part ("chassis", "tower", "tracks", "barrel", "shells").</summary>
    public HttpRequest SetUpgrades(string part)
    {
        string field = "lvl_" + part;
        return SubjectSigned(UpgradesPath, [F("action", "setupgrades"), F("field", field)], field);
    }

    // --- reads

    /// <summary>The player record, by the identity value appended to the path.</summary>
    public HttpRequest GetPlayer()
    {
        var id = CurrentIdentity();
        return IdentifiedGet(PlayersPath, id);
    }

    public HttpRequest GetQuests() => Get(QuestsPath, null);

    public HttpRequest GetUpgrades()
    {
        var id = CurrentIdentity();
        return IdentifiedGet(UpgradesPath, id);
    }

    public HttpRequest SendSurveys() => Get(SurveysPath, null);

    // --- building blocks

    private HttpRequest IdentifiedGet(string path, Identity id)
    {
        // an empty or all-dot identity would name the folder itself or its parent, never a player
        if (id.Value.All(c => c == '.'))
        {
            return _http.Refused("GET", _settings.BaseAddress + path, "invalid player identity");
        }
        return Get(path + PathSegment(id.Value), BearerFor(id), id.ByEmail);
    }

    /// <summary>
    /// The identity as one path segment: addresses and device identifiers go out as they are ('@' included);
    /// any other character is percent-escaped so that a stored value can never reach another path.
    /// </summary>
    public static string PathSegment(string value)
    {
        var sb = new StringBuilder(value.Length);
        Span<byte> utf8 = stackalloc byte[4];
        foreach (Rune r in value.EnumerateRunes())
        {
            if (r.IsAscii && (char.IsAsciiLetterOrDigit((char)r.Value) || r.Value is '-' or '.' or '_' or '~' or '@'))
            {
                sb.Append((char)r.Value);
                continue;
            }
            int n = r.EncodeToUtf8(utf8);
            for (int i = 0; i < n; i++) { sb.Append('%').Append(utf8[i].ToString("X2", CultureInfo.InvariantCulture)); }
        }
        return sb.ToString();
    }

    /// <summary>Lowercase hex SHA-1 of the UTF-8 bytes of <paramref name="text"/>.</summary>
    public static string Sha1Hex(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The signature of a request about one subject (a stat, a map, a part field): identity, signing constant, validity, subject.</summary>
    public static string SubjectSecret(Identity id, string signingConstant, string subject) =>
        Sha1Hex(id.Value + signingConstant + Dec(id.Valid) + subject);

    /// <summary>The signature of a coin grant: identity, signing constant, coin word, amount.</summary>
    public static string CoinSecret(Identity id, string signingConstant, string coinWord, int amount) =>
        Sha1Hex(id.Value + signingConstant + coinWord + Dec(amount));

    private HttpRequest SubjectSigned(string path, List<KeyValuePair<string, string>> fields, string subject,
        IReadOnlyList<KeyValuePair<string, string>>? headers = null)
    {
        var id = CurrentIdentity();
        fields.Add(F(id.Field, id.Value));
        fields.Add(F("secret", SubjectSecret(id, _settings.SigningConstant, subject)));
        return Post(path, fields, BearerFor(id), id.ByEmail, headers);
    }

    private HttpRequest CoinSigned(List<KeyValuePair<string, string>> fields, int amount)
    {
        var id = CurrentIdentity();
        fields.Add(F(id.Field, id.Value));
        fields.Add(F("secret", CoinSecret(id, _settings.SigningConstant, _settings.CoinWord, amount)));
        return Post(PlayersPath, fields, BearerFor(id), id.ByEmail);
    }

    private HttpRequest Post(string path, List<KeyValuePair<string, string>> fields, string? bearer, bool byEmail = false,
        IReadOnlyList<KeyValuePair<string, string>>? headers = null) =>
        WatchSession(_settings.OfflineReason is string why
            ? _http.Refused("POST", _settings.BaseAddress + path, why)
            : _http.PostForm(_settings.Origin, path, fields, bearer, headers), bearer, byEmail);

    private HttpRequest Get(string path, string? bearer, bool byEmail = false) =>
        WatchSession(_settings.OfflineReason is string why ? _http.Refused("GET", _settings.BaseAddress + path, why) : _http.Get(_settings.Origin, path, bearer), bearer, byEmail);

    // a 401 to a call that named the player by e-mail means the session is over (or there never was one),
    // whichever screen sent it; a reply to a token replaced meanwhile is old news
    private HttpRequest WatchSession(HttpRequest request, string? bearer, bool byEmail)
    {
        if (!byEmail) { return request; }
        request.Completed += r =>
        {
            if (r.StatusCode == 401 && Profile is { } p && p.token == (bearer ?? "")) { SessionEnded?.Invoke(); }
        };
        return request;
    }

    // the session token goes only with requests that name the player by e-mail
    private static string? BearerFor(Identity id) => id.ByEmail && Profile.token.Length > 0 ? Profile.token : null;

    /// <summary>Account replies may carry a session token; it is kept in the profile and the store at once.</summary>
    private static HttpRequest KeepSessionToken(HttpRequest request)
    {
        request.Completed += r =>
        {
            if (r.StatusCode != 200) { return; }
            string? token = ReadToken(r.Body);
            if (token is null || DataBasePlayer.dbplayer is not { } p) { return; }
            p.token = token;
            var store = p.Engine.Store;
            store.SetString(DataBasePlayer.SessionTokenKey, token);
            store.Flush();
        };
        return request;
    }

    private static string? ReadToken(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { return null; }
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                if (m.Name.Equals("token", StringComparison.OrdinalIgnoreCase) && m.Value.ValueKind == JsonValueKind.String)
                {
                    string? t = m.Value.GetString();
                    return string.IsNullOrEmpty(t) ? null : t;
                }
            }
        }
        catch (JsonException) { }
        return null;
    }

    private static KeyValuePair<string, string> F(string name, string value) => new(name, value);

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
