using System.Globalization;
using Ironclash.Account;
using Ironclash.Profile;

namespace Ironclash.Tests.Wire;

/// <summary>
/// One start of the game on a device: an engine with the HTTP service and the game-server client, the
/// profile and parts inventory on a persistent object, the store in a data dir. The helpers take the
/// steps the calling screens take around each request (fill, save, flags, stamps) and return the status.
/// </summary>
public sealed class WireClient : IDisposable
{
    private const int MaxFrames = 2000;

    public WireClient(WireServer server, string deviceId, string? dataDir = null)
    {
        Server = server;
        DataDir = dataDir ?? Path.Combine(server.Folder, "client-" + deviceId);
        Directory.CreateDirectory(DataDir);
        Engine = new Engine(new EngineOptions { DataDir = DataDir, DeviceId = deviceId, Clock = server.Clock });
        Http = HttpService.Install(Engine);
        Api = GameServerApi.Install(Engine, new GameServerSettings(server.BaseUrl, server.Signing.Constant, server.Signing.CoinWord));
        var holder = Engine.Scenes.Persistent.CreateObject("Profile");
        Player = holder.AddComponent<DataBasePlayer>();
        Upgrades = holder.AddComponent<DataBaseUpgrades>();
        // the profile reports the language as it is created; let that exchange finish
        Settle();
    }

    public WireServer Server { get; }
    public string DataDir { get; }
    public Engine Engine { get; }
    public HttpService Http { get; }
    public GameServerApi Api { get; }
    public DataBasePlayer Player { get; }
    public DataBaseUpgrades Upgrades { get; }
    public KeyValueStore Store => Engine.Store;
    public string DeviceId => Player.DeviceId;

    /// <summary>The same device started again on its data dir.</summary>
    public WireClient Restart()
    {
        Dispose();
        return new WireClient(Server, DeviceId, DataDir);
    }

    /// <summary>Runs frames until the request is applied; a hang fails after a bounded number of frames.</summary>
    public HttpRequest Wait(HttpRequest request)
    {
        for (int i = 0; i < MaxFrames && !request.IsDone; i++)
        {
            Engine.Frame(0.02f);
            if (!request.IsDone) { Thread.Sleep(2); }
        }
        Assert.True(request.IsDone, $"{request.Method} {request.Url} did not complete");
        Assert.False(request.IsNetworkError, $"{request.Method} {request.Url}: {request.Error}");
        return request;
    }

    public HttpRequest Send(Func<GameServerApi, HttpRequest> call) => Wait(call(Api));

    public void Settle()
    {
        for (int i = 0; i < MaxFrames && (i < 2 || Http.InFlight > 0); i++)
        {
            Engine.Frame(0.02f);
            Thread.Sleep(1);
        }
        Assert.Equal(0, Http.InFlight);
    }

    // --- the home scene's sync

    /// <summary>Device registration; 200 marks the device as registered in the store.</summary>
    public int RegisterDevice()
    {
        var r = Send(api => api.RegisterDevice());
        if (r.StatusCode == 200)
        {
            Store.SetString("deviceid", DeviceId);
            Store.Flush();
        }
        return r.StatusCode;
    }

    /// <summary>Record fetch: 200 fills and saves the profile; 404 forgets the identity and the whole store.</summary>
    public int GetPlayer()
    {
        var r = Send(api => api.GetPlayer());
        if (r.StatusCode == 200)
        {
            Assert.True(Player.FillFromJson(r.Body), "player record did not fill: " + r.Body);
            Player.saveToPrefs();
        }
        else if (r.StatusCode == 404)
        {
            Player.valid = 0;
            Player.email = "0";
            Store.DeleteAll();
            Store.Flush();
        }
        return r.StatusCode;
    }

    /// <summary>Stat upgrade as the stat screen sends it; on 200 the matching offered quest turns ready.</summary>
    public int UpgradeStat(string field)
    {
        var r = Send(api => api.UpgradeStats(field));
        if (r.StatusCode != 200) { return r.StatusCode; }
        if (field == "durability" && Player.qTankArmor == 1) { Player.qTankArmorReady = 1; }
        if (field == "damage" && Player.qTankDamage == 1) { Player.qTankDamageReady = 1; }
        return r.StatusCode;
    }

    /// <summary>Whether the stat screen would send the upgrade at all: three coins per current level.</summary>
    public bool CanAfford(int level) => Player.coins >= level * 3;

    // --- battle results

    /// <summary>The pieces the result screen shows for a campaign level: two on the two-bot levels.</summary>
    public static int PartsShown(string mode, int level) =>
        (mode == "forestLevel" ? level % 3 == 0 : level % 2 == 0) ? 2 : 1;

    private static readonly TimeSpan ShortestBattle = TimeSpan.FromSeconds(new Ironclash.Server.Settings.EconomySettings().CampaignRepeatSeconds);

    /// <summary>A campaign win reported with the level read at battle start and the pieces shown.</summary>
    public int WinCampaign(string mode, string part, int? partsAmount = null)
    {
        int level = mode == "forestLevel" ? Player.forestLevel : Player.desertLevel;
        int amount = partsAmount ?? PartsShown(mode, level);
        // the battle itself: the server takes a second report sooner than the shortest battle for a repeat
        Server.Clock.Advance(ShortestBattle);
        var r = Send(api => api.UpgradeLevel(mode, part, amount, Guid.NewGuid().ToString("N"), Player.current));
        if (r.StatusCode != 200) { return r.StatusCode; }
        if (mode == "forestLevel")
        {
            Player.forestLevel = level + 1;
            if (Player.qForestBattle == 1) { Player.qForestBattleReady = 1; }
        }
        else
        {
            Player.desertLevel = level + 1;
            if (Player.qDesertBattle == 1) { Player.qDesertBattleReady = 1; }
        }
        return r.StatusCode;
    }

    /// <summary>The raid win's bookkeeping, then its coin request (two coins per bot destroyed).</summary>
    public int WinRaid(int botsDestroyed)
    {
        Player.raid = 0;
        if (Player.qRaidBattle == 1) { Player.qRaidBattleReady = 1; }
        Store.SetString("RaidButtonCooldown", Ticks());
        return QuestCoins(2 * botsDestroyed, "raid");
    }

    // --- coin rewards

    /// <summary>"questcoins"; on 200 the claim stamp of a daily quest is set (other names change nothing).</summary>
    public int QuestCoins(int coins, string quest)
    {
        var r = Send(api => api.QuestCoins(coins, quest));
        if (r.StatusCode == 200) { Player.setQuest(quest + "Cooldown", Ticks()); }
        return r.StatusCode;
    }

    public int ProgressCoins(int coins, string quest)
    {
        var r = Send(api => api.ProgressCoins(coins, quest));
        if (r.StatusCode == 200) { Store.SetString(quest + "Cooldown", Ticks()); }
        return r.StatusCode;
    }

    public int BuyCoins(int coins) => Send(api => api.BuyCoins(coins)).StatusCode;

    // --- quest list and parts

    public int GetQuests()
    {
        var r = Send(api => api.GetQuests());
        if (r.StatusCode == 200) { Assert.True(Player.FillFromJson(r.Body), "quest list did not fill: " + r.Body); }
        return r.StatusCode;
    }

    public int GetUpgrades()
    {
        var r = Send(api => api.GetUpgrades());
        if (r.StatusCode == 200) { Assert.True(Upgrades.FillFromJson(r.Body), "parts record did not fill: " + r.Body); }
        return r.StatusCode;
    }

    /// <summary>Part upgrade; on 200 the factory takes the coin price off the profile at once.</summary>
    public int SetUpgrades(string part)
    {
        int priceCoins = 60 * Upgrades.getInt("lvl_" + part) + 60;
        var r = Send(api => api.SetUpgrades(part));
        if (r.StatusCode == 200) { Player.coins -= priceCoins; }
        return r.StatusCode;
    }

    // --- account screens

    /// <summary>Registration form: on "Success" the address is kept unconfirmed and the link is asked for again.</summary>
    public (int Status, string Message) RegisterAccount(string email, string pass)
    {
        var r = Send(api => api.RegisterAccount(email, pass));
        if (r.StatusCode != 200) { return (r.StatusCode, ""); }
        Assert.True(Player.FillFromJson(r.Body), "registration reply did not fill: " + r.Body);
        if (Player.message == "Success")
        {
            Player.email = email;
            Player.valid = 0;
            Store.SetString("email", email);
            Store.SetInt("valid", 0);
            Store.Flush();
            LastResend = Send(api => api.SendEmailVerification(email)).StatusCode;
        }
        return (r.StatusCode, Player.message);
    }

    /// <summary>Status of the "sendemailverification" sent after the last successful registration (not read by the game).</summary>
    public int LastResend { get; private set; }

    /// <summary>One poll of the verification panel; 200 makes the account the request identity.</summary>
    public int CheckVerification()
    {
        var r = Send(api => api.CheckEmailValidity());
        if (r.StatusCode == 200)
        {
            Store.SetInt("valid", 1);
            Store.Flush();
            Player.valid = 1;
        }
        return r.StatusCode;
    }

    public (int Status, string Message) Login(string email, string pass)
    {
        var r = Send(api => api.Login(email, pass));
        if (r.StatusCode != 200) { return (r.StatusCode, ""); }
        Assert.True(Player.FillFromJson(r.Body), "log-in reply did not fill: " + r.Body);
        if (Player.message == "Success")
        {
            Store.SetString("email", email);
            Store.SetInt("valid", 1);
            Store.Flush();
            Player.email = email;
            Player.valid = 1;
        }
        return (r.StatusCode, Player.message);
    }

    public int ResetPassword(string email, string newPass) => Send(api => api.ResetPassword(email, newPass)).StatusCode;

    /// <summary>The log-out button: anonymous again with the whole store erased.</summary>
    public void LogOut()
    {
        Player.valid = 0;
        Player.email = "0";
        Store.DeleteAll();
        Store.Flush();
    }

    public string Ticks() => Engine.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => Http.Dispose();
}
