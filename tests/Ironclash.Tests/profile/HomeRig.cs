using System.Numerics;
using Ironclash.Profile;
using Ironclash.Scenes;
using Ironclash.Tests.Platform.Http;

namespace Ironclash.Tests.Profile;

/// <summary>
/// One visit of the home scene against a server at <paramref name="baseUrl"/> (the real one, a raw
/// stand-in, or a closed port): a data dir with an optional stored profile, the profile and the
/// game-server client as start-up makes them, and the sync screen with its garage and stat shop.
/// </summary>
public sealed class HomeRig : IDisposable
{
    public const string Device = "devhome01";

    public HomeRig(string baseUrl, string constant, string coinWord, Action<KeyValueStore>? stored = null, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "ironclash-home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        if (stored is not null)
        {
            var store = new KeyValueStore(StorePath);
            stored(store);
            store.Flush();
        }
        Engine = new Engine(new EngineOptions { DataDir = DataDir, DeviceId = Device, Clock = new FakeTimeProvider(new DateTime(2030, 1, 1, 10, 0, 0, DateTimeKind.Utc)) });
        Http = HttpService.Install(Engine);
        GameServerApi.Install(Engine, new GameServerSettings(baseUrl, constant, coinWord));
        Player = ProcessObjects.Ensure(Engine);
        Engine.Scenes.Register(new SceneDefinition("home", 1, Build));
        Engine.Scenes.LoadNow("home");
    }

    public string DataDir { get; }
    public string StorePath => Path.Combine(DataDir, "store.json");
    public Engine Engine { get; }
    public HttpService Http { get; }
    public DataBasePlayer Player { get; }
    public UpgradeStat Screen { get; private set; } = null!;
    public KeyValueStore Store => Engine.Store;

    private void Build(Scene scene)
    {
        var canvas = SceneUi.ScreenCanvas(scene, "Canvas").GameObject;
        var coins = SceneUi.Label(canvas, "CoinsText", "", new Vector2(1f, 0f), new Vector2(100f, 40f), 28f);
        var garage = SceneUi.Node(canvas, "Garage", new Vector2(0.5f, 0f), new Vector2(540f, 250f), new Vector2(0f, 164f));
        var shop = SceneUi.Node(canvas, "StatShop", new Vector2(0.5f, 0f), new Vector2(520f, 196f), new Vector2(0f, 476f));
        Screen = HomeSync.Attach(scene, garage, 289f, shop, coins);
    }

    public string Label(Text? text) => Assert.IsType<Text>(text).Value;

    public Button ShopButton(string name) =>
        Assert.IsType<Button>(Engine.Find(name)?.GetComponent<Button>());

    /// <summary>False for a server that never answers: frames then run on without waiting for replies.</summary>
    public bool RepliesArrive { get; set; } = true;

    /// <summary>
    /// Runs frames of game time; a request out when a frame starts has its reply by then (see
    /// <see cref="Replies"/>), unless the server never answers.
    /// </summary>
    public void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.02f)
        {
            if (RepliesArrive) { Replies.AwaitArrival(Http); }
            Engine.Frame(0.02f);
            if (Http.InFlight > 0) { Thread.Sleep(1); }
        }
    }

    /// <summary>
    /// Runs frames until no request is in flight and the screen's guards are open again; at least a second,
    /// so that a registration still waiting for the advertising identifier has sent its request.
    /// </summary>
    public void Settle()
    {
        for (int i = 0; i < 3000 && (i < 50 || Http.InFlight > 0 || !Screen.canCheck2 || !Screen.canCheckUpgrade); i++)
        {
            Replies.AwaitArrival(Http);
            Engine.Frame(0.02f);
            if (Http.InFlight > 0) { Thread.Sleep(1); }
        }
        Assert.Equal(0, Http.InFlight);
    }

    public void Dispose()
    {
        Http.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
