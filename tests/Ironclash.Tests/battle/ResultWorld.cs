using Ironclash.Battle;
using Ironclash.Profile;
using Ironclash.Rewards;
using Ironclash.Scenes;
using Ironclash.Tests.Platform.Http;
using Ironclash.Tests.Wire;

namespace Ironclash.Tests.Battle;

/// <summary>
/// A battle as the game plays it against the real game server over loopback: a registered device whose
/// record was fetched, every scene registered, the process-wide objects made, one battle scene loaded.
/// The reward lines the game prints are captured.
/// </summary>
public sealed class ResultWorld : IDisposable
{
    private readonly TextWriter _previousBattle;
    private readonly TextWriter _previousReward;

    public ResultWorld(WireServer server, string device, string sceneName, string mode, int level = 1, int current = 1, Action<DataBasePlayer>? before = null)
    {
        Server = server;
        _previousBattle = BattleReport.Out;
        _previousReward = RewardReport.Out;
        BattleReport.Out = TextWriter.Null;
        RewardReport.Out = Rewards;
        DataDir = Path.Combine(server.Folder, "client-" + device);
        Directory.CreateDirectory(DataDir);
        Engine = new Engine(new EngineOptions { Seed = 1, DataDir = DataDir, DeviceId = device, Clock = server.Clock });
        Http = HttpService.Install(Engine);
        Api = GameServerApi.Install(Engine, new GameServerSettings(server.BaseUrl, server.Signing.Constant, server.Signing.CoinWord));
        SceneCatalog.RegisterAll(Engine.Scenes);
        Profile = ProcessObjects.Ensure(Engine);
        Assert.Equal(200, Wait(Api.RegisterDevice()).StatusCode);
        // as the home screen leaves it after the registration
        Engine.Store.SetString(UpgradeStat.DeviceIdKey, device);
        var record = Wait(Api.GetPlayer());
        Assert.True(Profile.FillFromJson(record.Body));
        Profile.mode = mode;
        Profile.HumanBot = mode == ModeNames.Offline ? 1 : 0;
        Profile.current = current;
        if (mode == ModeNames.DesertLevel) { Profile.desertLevel = level; } else { Profile.forestLevel = level; }
        before?.Invoke(Profile);
        Engine.Scenes.LoadNow(sceneName);
        Game = Engine.FindComponent<GameManager>() ?? throw new InvalidOperationException("no GameManager in " + sceneName);
    }

    public WireServer Server { get; }
    public string DataDir { get; }
    public Engine Engine { get; }
    public HttpService Http { get; }
    public GameServerApi Api { get; }
    public DataBasePlayer Profile { get; }
    public GameManager Game { get; }
    public StringWriter Rewards { get; } = new();
    public string[] RewardLines => Rewards.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public HttpRequest Wait(HttpRequest request)
    {
        for (int i = 0; i < 3000 && !request.IsDone; i++)
        {
            Engine.Frame(1f / 60f);
            if (!request.IsDone) { Thread.Sleep(1); }
        }
        Assert.True(request.IsDone, request.Url + " did not complete");
        return request;
    }

    /// <summary>False for a server that never answers: frames then run on without waiting for replies.</summary>
    public bool RepliesArrive { get; set; } = true;

    /// <summary>Runs frames of game time; a request out when a frame starts has its reply by then, unless the server never answers.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (RepliesArrive) { Replies.AwaitArrival(Http); }
            Engine.Frame(1f / 60f);
            if (Http.InFlight > 0) { Thread.Sleep(1); }
        }
    }

    /// <summary>Runs until nothing is in flight any more (bounded).</summary>
    public void Settle()
    {
        for (int i = 0; i < 3000 && (i < 2 || Http.InFlight > 0); i++)
        {
            Replies.AwaitArrival(Http);
            Engine.Frame(1f / 60f);
            Thread.Sleep(1);
        }
        Assert.Equal(0, Http.InFlight);
    }

    public void StartPlaying() => Run(Game.m_StartDelay + 0.1f);

    public void Kill(int slot) => Game.m_Tanks[slot].m_Instance!.SetActive(false);

    /// <summary>Every bot down: the round ends, then the end delay, then the result sequence.</summary>
    public void WinCampaign()
    {
        StartPlaying();
        for (int i = 1; i < Game.ActiveSlotCount; i++) { Kill(i); }
        Run(Game.m_EndDelay + 0.3f);
        Settle();
    }

    /// <summary>One number of the server's player record of this device.</summary>
    public int Record(string member) => Member(Wait(Api.GetPlayer()), member);

    /// <summary>One number of the server's parts record of this device.</summary>
    public int Parts(string member) => Member(Wait(Api.GetUpgrades()), member);

    private static int Member(HttpRequest reply, string member)
    {
        Assert.Equal(200, reply.StatusCode);
        using var doc = System.Text.Json.JsonDocument.Parse(reply.Body);
        return doc.RootElement.GetProperty(member).GetInt32();
    }

    public void Dispose()
    {
        BattleReport.Out = _previousBattle;
        RewardReport.Out = _previousReward;
        Http.Dispose();
    }
}
