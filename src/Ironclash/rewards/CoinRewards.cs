using System.Globalization;
using Ironclash.Profile;

namespace Ironclash.Rewards;

/// <summary>
/// Sends the coin claims ("questcoins", "progresscoins") and records the claim time. It lives with the
/// process-wide objects, so a claim finishes and stamps even when the player leaves the screen that made
/// it. The server credits the coins; the balance changes with the next player-record fetch.
/// </summary>
public sealed class CoinRewards : Component
{
    public static CoinRewards coinRewards = null!;

    public string email = "0";
    public string deviceid = "";
    public int valid;

    // claims whose reply has not come yet; a second press of the same claim waits for it
    private readonly HashSet<string> _inFlight = new(StringComparer.Ordinal);

    /// <summary>A claim's reply: the quest name and the status (0 when no reply came).</summary>
    public event Action<string, int>? Answered;

    protected override void Awake() => coinRewards = this;

    public bool IsInFlight(string quest) => _inFlight.Contains(quest);

    // the amounts are the server's: a claim of any other amount is refused
    public bool BuyFreeCoins(string button) => Claim(e => e.HourlyCoins, button, progress: false);

    public bool BuyDailyCoins(string button) => Claim(e => e.DailyCoins, button, progress: false);

    public bool DailyQuest(string button) => Claim(e => e.QuestCoins, button, progress: false);

    public bool ProgressQuest(string button) => Claim(e => e.ProgressCoins, button, progress: true);

    /// <summary>The raid's coins for the bots destroyed; every raid sends its own request.</summary>
    public void RaidQuest(int coins) => StartTask(QuestCoins(coins, QuestNames.Raid));

    /// <summary>Starts a claim unless the same one is still waiting for its reply; false when nothing was sent.</summary>
    private bool Claim(Func<Economy, int> amount, string quest, bool progress)
    {
        if (!_inFlight.Add(quest))
        {
            Log.Info($"coins: {quest} is already being claimed");
            return false;
        }
        StartTask(ClaimInEconomy(amount, quest, progress));
        return true;
    }

    // the server's economy is asked for first when it has not answered yet, so the amount is the one it grants
    private IEnumerator<Wait> ClaimInEconomy(Func<Economy, int> amount, string quest, bool progress)
    {
        if (Engine.TryService<GameServerApi>()?.LearnEconomy() is { } learning) { yield return learning; }
        int coins = amount(GameServerApi.EconomyOf(Engine));
        yield return Wait.For(progress ? ProgressCoins(coins, quest) : QuestCoins(coins, quest));
    }

    public IEnumerator<Wait> QuestCoins(int coins, string quest)
    {
        var request = Send(api => api.QuestCoins(coins, quest));
        if (request is not null) { yield return request; }
        int status = request?.StatusCode ?? 0;
        // only the seven daily quests have a stamp field; other names change nothing
        if (status == 200) { DataBasePlayer.dbplayer.setQuest(quest + QuestNames.CooldownSuffix, NowTicks()); }
        Finish("questcoins", quest, coins, status);
    }

    public IEnumerator<Wait> ProgressCoins(int coins, string quest)
    {
        var request = Send(api => api.ProgressCoins(coins, quest));
        if (request is not null) { yield return request; }
        int status = request?.StatusCode ?? 0;
        if (status == 200)
        {
            var store = Engine.Store;
            store.SetString(quest + QuestNames.CooldownSuffix, NowTicks());
            store.Flush();
        }
        Finish("progresscoins", quest, coins, status);
    }

    private HttpRequest? Send(Func<GameServerApi, HttpRequest> call)
    {
        var p = DataBasePlayer.dbplayer;
        email = p.email;
        valid = p.valid;
        deviceid = p.DeviceId;
        var api = Engine.TryService<GameServerApi>();
        return api is null ? null : call(api);
    }

    private void Finish(string method, string quest, int coins, int status)
    {
        _inFlight.Remove(quest);
        RewardReport.Coins(method, quest, coins, status);
        Answered?.Invoke(quest, status);
    }

    private string NowTicks() => Engine.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture);
}
