using Ironclash.Menus;
using Ironclash.Profile;
using Ironclash.Rewards;
using Ironclash.Scenes;
using Ironclash.Tests.Platform.Http;
using Ironclash.Tests.Wire;

namespace Ironclash.Tests.Rewards;

/// <summary>
/// The game's own menu scenes against the real server over loopback, on the server's hand-moved clock:
/// the home screen (record sync, quest and free-coin panels) or the factory, as a player reaches them.
/// </summary>
public sealed class RewardsRig : IDisposable
{
    private readonly TextWriter _previousReward;

    public RewardsRig(WireServer server, string device, string baseUrl = "")
    {
        Server = server;
        _previousReward = RewardReport.Out;
        RewardReport.Out = Rewards;
        DataDir = Path.Combine(server.Folder, "client-" + device);
        Directory.CreateDirectory(DataDir);
        Engine = new Engine(new EngineOptions { Seed = 1, DataDir = DataDir, DeviceId = device, Clock = server.Clock });
        Http = HttpService.Install(Engine);
        GameServerApi.Install(Engine, new GameServerSettings(baseUrl.Length > 0 ? baseUrl : server.BaseUrl, server.Signing.Constant, server.Signing.CoinWord));
        SceneCatalog.RegisterAll(Engine.Scenes);
        Profile = ProcessObjects.Ensure(Engine);
    }

    public WireServer Server { get; }
    public string DataDir { get; }
    public Engine Engine { get; }
    public HttpService Http { get; }
    public DataBasePlayer Profile { get; }
    public StringWriter Rewards { get; } = new();
    public string[] RewardLines => Rewards.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public UpgradeStat Home => Engine.FindComponent<UpgradeStat>() ?? throw new InvalidOperationException("not on the home screen");
    public RewardButtons Panels => Engine.FindComponent<RewardButtons>() ?? throw new InvalidOperationException("not on the home screen");
    public FactoryManager Factory => Engine.FindComponent<FactoryManager>() ?? throw new InvalidOperationException("not in the factory");

    public void Load(string scene)
    {
        Engine.Scenes.LoadNow(scene);
        Settle();
    }

    /// <summary>Runs until nothing is in flight and the home screen's guards are open (bounded, at least a second).</summary>
    public void Settle()
    {
        for (int i = 0; i < 4000 && (i < 60 || Http.InFlight > 0 || !GuardsOpen()); i++)
        {
            Replies.AwaitArrival(Http);
            Engine.Frame(1f / 60f);
            if (Http.InFlight > 0) { Thread.Sleep(1); }
        }
        Assert.Equal(0, Http.InFlight);
    }

    private bool GuardsOpen() => Engine.FindComponent<UpgradeStat>() is not { } h || (h.canCheck2 && h.canCheckUpgrade);

    public void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++)
        {
            Replies.AwaitArrival(Http);
            Engine.Frame(1f / 60f);
            if (Http.InFlight > 0) { Thread.Sleep(1); }
        }
    }

    public Button ButtonNamed(string name) => Assert.IsType<Button>(Engine.Find(name)?.GetComponent<Button>());

    /// <summary>A button's state line: the label of its second child.</summary>
    public string StateOf(string name) => Assert.IsType<Text>(ButtonNamed(name).Transform.GetChild(1).GameObject.GetComponent<Text>()).Value;

    public void Dispose()
    {
        RewardReport.Out = _previousReward;
        Http.Dispose();
    }
}
