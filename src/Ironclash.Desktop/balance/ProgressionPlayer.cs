/*
 * Sends one device's requests to the game server over the HTTP client it is given. Posts share
 * PostAsync and hand back the status code, leaving the caller to decide what a refusal means,
 * whereas RecordAsync throws when the read fails. ProgressionRun registers first, then reads the
 * record again after claims, purchases and battles, because nothing is cached here.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using Ironclash.Profile;
using Ironclash.Server;

namespace Ironclash.Desktop.Balance;

/// <summary>
/// The progression report's player at the game server: the device's own requests, signed as the game signs
/// them, for what a player does between battles (claims and stat purchases). The battles themselves are
/// played and reported by the game.
/// </summary>
public sealed class ProgressionPlayer(HttpClient http, string deviceId, SigningTexts signing)
{
    /// <summary>
    /// Supplies both the identity field in the form and the input to the secret, so the two agree.
    /// </summary>
    private readonly GameServerApi.Identity _id = new("deviceid", deviceId, 0);

    public Task<int> RegisterAsync() =>
        PostAsync([("method", "register"), ("deviceid", deviceId), ("ifa", "none")]);

    /// <summary>The record's whole-number members ("coins", "forestLevel", "hourly", "qForestBattleReady", ...).</summary>
    public async Task<Dictionary<string, int>> RecordAsync()
    {
        using var response = await http.GetAsync(GameServerApi.PlayersPath + GameServerApi.PathSegment(deviceId)).ConfigureAwait(false);
        string body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) { throw new InvalidOperationException($"the record read answered {(int)response.StatusCode}: {body}"); }
        using var doc = JsonDocument.Parse(body);
        var record = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            // Strings, booleans, fractions and numbers beyond int are left out, so a key may be
            // absent; a repeated name keeps its last value.
            if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out int n)) { record[member.Name] = n; }
        }
        return record;
    }

    /// <summary>
    /// Buys one level; the stat name goes into the form and into the secret, and both must match.
    /// </summary>
    public Task<int> UpgradeStatAsync(string stat) =>
        PostAsync([("method", "upgradestats"), ("field", stat), (_id.Field, _id.Value), ("secret", GameServerApi.SubjectSecret(_id, signing.Constant, stat))]);

    public Task<int> QuestCoinsAsync(int amount, string quest) =>
        PostAsync([("method", "questcoins"), ("amount", Dec(amount)), ("quest", quest), .. CoinSigned(amount)]);

    /// <summary>
    /// The caller repeats this until the status is no longer 200, so a refusal has to come back as
    /// a number, not an exception.
    /// </summary>
    public Task<int> ProgressCoinsAsync(int amount, string quest) =>
        PostAsync([("method", "progresscoins"), ("amount", Dec(amount)), ("quest", quest), .. CoinSigned(amount)]);

    /// <summary>A rewarded video's coins.</summary>
    public Task<int> VideoCoinsAsync(int amount) =>
        PostAsync([("method", "buycoins"), ("stat", "coins"), ("amount", Dec(amount)), .. CoinSigned(amount)]);

    /// <summary>
    /// The amount signed here must equal the one in the form, which is why callers pass the same
    /// value to both.
    /// </summary>
    private (string, string)[] CoinSigned(int amount) =>
        [(_id.Field, _id.Value), ("secret", GameServerApi.CoinSecret(_id, signing.Constant, signing.CoinWord, amount))];

    private async Task<int> PostAsync((string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var response = await http.PostAsync(GameServerApi.PlayersPath, content).ConfigureAwait(false);
        return (int)response.StatusCode;
    }

    /// <summary>
    /// Invariant digits keep the form text independent of the machine's culture.
    /// </summary>
    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
