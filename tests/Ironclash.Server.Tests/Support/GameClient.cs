/*
 * Turns a test's Player and arguments into form posts and bearer-token reads against the server
 * behind the given HttpClient. Signed calls compute their secret with SubjectSecret or CoinSecret
 * and go through PostAsync, returning just the status so that a test can expect a refusal too. The
 * reading helpers assert success and return parsed JSON. Campaign wins also depend on the shared
 * fake clock, which UpgradeLevelAsync moves forward before it reports.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Ironclash.Server.Tests.Support;

/// <summary>Builds requests the way the game does, with signatures computed here from the concatenation rules.</summary>
public sealed class GameClient(HttpClient http, string constant, string coinWord, FakeTimeProvider clock)
{
    public HttpClient Http => http;

    /// <summary>
    /// The "x2" format gives two lower-case hex digits per byte, so byte 10 becomes "0a" and the
    /// result has 40 characters.
    /// </summary>
    public static string Sha1Hex(string text) =>
        string.Concat(SHA1.HashData(Encoding.UTF8.GetBytes(text)).Select(b => b.ToString("x2")));

    /// <summary>
    /// The order of the parts matters, as they are joined without separators. For device "dev-1"
    /// and subject "tracks" the hashed text is "dev-1", the constant, "0", "tracks"; an account has
    /// "1" in place of the "0".
    /// </summary>
    public string SubjectSecret(Player player, string subject) => Sha1Hex(player.Value + constant + player.ValidText + subject);

    /// <summary>
    /// Unlike SubjectSecret this leaves out ValidText: for "dev-1" and 50 coins the text is
    /// "dev-1", the constant, the coin word, "50".
    /// </summary>
    public string CoinSecret(Player player, int amount) => Sha1Hex(player.Value + constant + coinWord + amount);

    /// <summary>
    /// The path is relative, so the HttpClient needs a BaseAddress. A null token, as device players
    /// have, sends no Authorization header. Extra headers skip format validation, which lets a test
    /// send odd values.
    /// </summary>
    public async Task<(HttpStatusCode Status, string Body)> PostAsync(string path, IEnumerable<(string Name, string Value)> fields, string? token = null,
        IEnumerable<(string Name, string Value)>? headers = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))),
        };
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        foreach (var (name, value) in headers ?? [])
            request.Headers.TryAddWithoutValidation(name, value);
        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<(HttpStatusCode Status, string Body)> GetAsync(string path, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Sends the fields exactly as given and adds no secret, so a test can leave one out or supply
    /// a wrong one.
    /// </summary>
    public async Task<HttpStatusCode> Players(params (string Name, string Value)[] fields) => (await PostAsync("/api/players/", fields)).Status;

    /// <summary>
    /// Asserts the registration here, so a failed set-up shows up at once and not in a later
    /// request.
    /// </summary>
    public async Task<Player> RegisterDeviceAsync()
    {
        var player = Player.NewDevice();
        Assert.Equal(HttpStatusCode.OK, await Players(("method", "register"), ("deviceid", player.Value), ("ifa", "none")));
        return player;
    }

    public async Task<HttpStatusCode> UpgradeStatAsync(Player player, string field) =>
        (await PostAsync("/api/players/", [("method", "upgradestats"), ("field", field), (player.Field, player.Value), ("secret", SubjectSecret(player, field))], player.Token)).Status;

    /// <summary>The time no two real campaign wins on one map come closer than.</summary>
    public static readonly TimeSpan ShortestBattle = TimeSpan.FromSeconds(new Ironclash.Server.Settings.EconomySettings().CampaignRepeatSeconds);

    /// <summary>Reports a campaign win after a battle's worth of time has passed on the server's clock.</summary>
    public Task<HttpStatusCode> UpgradeLevelAsync(Player player, string map, string part, string amount)
    {
        // This moves the server's time only if the server reads this same provider; a server in a
        // separate process keeps its own clock.
        clock.Advance(ShortestBattle);
        return ReportWinAsync(player, map, part, amount);
    }

    /// <summary>Sends "upgradelevel" now, e.g. again after a lost reply.</summary>
    public async Task<HttpStatusCode> ReportWinAsync(Player player, string map, string part, string amount) =>
        (await PostAsync("/api/players/", [("method", "upgradelevel"), ("field", map), ("partsname", part), ("partsamount", amount),
            (player.Field, player.Value), ("secret", SubjectSecret(player, map))], player.Token)).Status;

    /// <summary>
    /// The secret covers the player and the amount but not the quest name or the method, so
    /// ProgressCoinsAsync sends the same secret for the same amount.
    /// </summary>
    public async Task<HttpStatusCode> QuestCoinsAsync(Player player, int amount, string quest) =>
        (await PostAsync("/api/players/", [("method", "questcoins"), ("amount", amount.ToString()), ("quest", quest),
            (player.Field, player.Value), ("secret", CoinSecret(player, amount))], player.Token)).Status;

    public async Task<HttpStatusCode> ProgressCoinsAsync(Player player, int amount, string quest) =>
        (await PostAsync("/api/players/", [("method", "progresscoins"), ("amount", amount.ToString()), ("quest", quest),
            (player.Field, player.Value), ("secret", CoinSecret(player, amount))], player.Token)).Status;

    public async Task<HttpStatusCode> BuyCoinsAsync(Player player, int amount) =>
        (await PostAsync("/api/players/", [("method", "buycoins"), ("stat", "coins"), ("amount", amount.ToString()),
            (player.Field, player.Value), ("secret", CoinSecret(player, amount))], player.Token)).Status;

    /// <summary>
    /// The prefixed name is both sent and signed: part "tracks" gives "lvl_tracks" in each place,
    /// and the two must stay equal.
    /// </summary>
    public async Task<HttpStatusCode> SetUpgradeAsync(Player player, string part) =>
        (await PostAsync("/api/upgrades/", [("action", "setupgrades"), ("field", "lvl_" + part), (player.Field, player.Value),
            ("secret", SubjectSecret(player, "lvl_" + part))], player.Token)).Status;

    public async Task<JsonElement> RecordAsync(Player player)
    {
        // Escaping keeps the value a single path segment; the "@" of an address becomes "%40".
        var (status, body) = await GetAsync("/api/players/" + Uri.EscapeDataString(player.Value), player.Token);
        Assert.Equal(HttpStatusCode.OK, status);
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    public async Task<JsonElement> PartsAsync(Player player)
    {
        var (status, body) = await GetAsync("/api/upgrades/" + Uri.EscapeDataString(player.Value), player.Token);
        Assert.Equal(HttpStatusCode.OK, status);
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    public async Task<int> CoinsAsync(Player player) => (await RecordAsync(player)).GetProperty("coins").GetInt32();

    /// <summary>Earns campaign coins through forest wins until the balance reaches the target.</summary>
    public async Task EarnAsync(Player player, int atLeast)
    {
        // The balance is read again before each win, so a player who already has enough sends no
        // win. Each round moves the clock by ShortestBattle, and the loop ends only if wins raise
        // the balance.
        while (await CoinsAsync(player) < atLeast)
            Assert.Equal(HttpStatusCode.OK, await UpgradeLevelAsync(player, "forestLevel", "tracks", "1"));
    }
}
