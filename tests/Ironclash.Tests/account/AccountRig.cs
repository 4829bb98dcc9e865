using System.Net.Http;
using Ironclash.Profile;
using Ironclash.Scenes;
using Ironclash.Services;
using Ironclash.Tests.Wire;
using Ironclash.Tests.Platform.Http;

namespace Ironclash.Tests.Account;

/// <summary>
/// The game's real scenes on a data dir against the real server over loopback: the home with its account
/// overlay, the embedded server's outbox as the mailbox, and every request the game sends recorded.
/// </summary>
public sealed class AccountRig : IDisposable
{
    public const string Device = "devaccount1";

    public AccountRig(WireServer server, string? dataDir = null, Action<KeyValueStore>? stored = null, string device = Device)
    {
        Server = server;
        DataDir = dataDir ?? Path.Combine(server.Folder, "game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        if (stored is not null)
        {
            var store = new KeyValueStore(Path.Combine(DataDir, "store.json"));
            stored(store);
            store.Flush();
        }
        Engine = new Engine(new EngineOptions { DataDir = DataDir, DeviceId = device, Clock = server.Clock });
        Engine.SetService(new Screen());
        UiSystem.Install(Engine);
        Localization.Install(Engine).EnsureLoaded();
        Http = new HttpService(new Recorder(Sent));
        Engine.SetService(Http);
        Api = GameServerApi.Install(Engine, new GameServerSettings(server.BaseUrl, server.Signing.Constant, server.Signing.CoinWord));
        Engine.SetService(new AccountMailbox(server.Outbox));
        SceneCatalog.RegisterAll(Engine.Scenes);
        Player = ProcessObjects.Ensure(Engine);
        Engine.Scenes.LoadNow(SceneCatalog.Home);
        Settle();
    }

    public WireServer Server { get; }
    public string DataDir { get; }
    public Engine Engine { get; }
    public HttpService Http { get; }
    public GameServerApi Api { get; }
    public DataBasePlayer Player { get; }
    public KeyValueStore Store => Engine.Store;
    /// <summary>Every request sent: the HTTP method and path, and the form's "method" for posts.</summary>
    public List<string> Sent { get; } = [];
    public UpgradeStat Screen => UpgradeStat.getPlayer;

    /// <summary>The same computer started again on its data dir.</summary>
    public AccountRig Restart()
    {
        Dispose();
        return new AccountRig(Server, DataDir);
    }

    public GameObject Find(string name) => Engine.Find(name) ?? throw new Xunit.Sdk.XunitException($"no live object {name}");
    public bool IsUp(string name) => Engine.Find(name) is { ActiveInHierarchy: true };
    public void Click(string name)
    {
        Assert.True(Find(name).GetComponent<Button>()!.Click(), $"{name} is not pressable");
        Frame();
    }
    public void Type(string field, string text) => Find(field).GetComponent<InputField>()!.Value = text;
    public string TextOf(string name) => Find(name).GetComponent<Text>()!.Value;

    public void Frame()
    {
        Replies.AwaitArrival(Http);
        Engine.Frame(0.02f);
        if (Http.InFlight > 0) { Thread.Sleep(1); }
    }

    /// <summary>Runs game time; replies from the loopback server arrive in between.</summary>
    public void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.02f) { Frame(); }
    }

    /// <summary>Runs until nothing is in flight and the home's fetch guard is open again (at least a second).</summary>
    public void Settle()
    {
        for (int i = 0; i < 3000 && (i < 50 || Http.InFlight > 0 || UpgradeStat.getPlayer is { canCheck2: false }); i++) { Frame(); }
        Assert.Equal(0, Http.InFlight);
    }

    /// <summary>Runs until the condition holds, failing after a bounded amount of game time.</summary>
    public void RunUntil(Func<bool> condition, string what, float seconds = 30f)
    {
        for (float t = 0; t < seconds && !condition(); t += 0.02f) { Frame(); }
        Assert.True(condition(), what);
    }

    /// <summary>Registers an account through the registration form and waits for the verification panel.</summary>
    public void Register(string email, string pass)
    {
        Click(MenuButtonsAccount);
        Type("RegisterEmail", email);
        Type("RegisterPassword", pass);
        Click("RegisterSubmit");
        RunUntil(() => IsUp(AccountPanels.VerifyName), "the verification panel came up");
    }

    public const string MenuButtonsAccount = Ironclash.Menus.MenuButtons.Account;

    public void Dispose()
    {
        Http.Dispose();
    }

    private sealed class Recorder(List<string> sent) : DelegatingHandler(new SocketsHttpHandler())
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            string line = request.Method + " " + request.RequestUri!.AbsolutePath;
            if (request.Content is not null)
            {
                string body = await request.Content.ReadAsStringAsync(cancellationToken);
                var method = body.Split('&').Select(Uri.UnescapeDataString).FirstOrDefault(p => p.StartsWith("method=", StringComparison.Ordinal));
                if (method is not null) { line += " " + method["method=".Length..]; }
            }
            lock (sent) { sent.Add(line); }
            return await base.SendAsync(request, cancellationToken);
        }
    }
}
