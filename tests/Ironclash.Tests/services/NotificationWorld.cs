using Ironclash.Profile;
using Ironclash.Scenes;
using Ironclash.Services;
using Ironclash.Tests.Platform.Http;

namespace Ironclash.Tests.Services;

/// <summary>
/// A start of the game on a real data dir, as far as notifications go: the profile, the string tables,
/// the toast and the notification manager, with the game server's calls going to a recording HTTP server.
/// </summary>
public sealed class NotificationWorld : IDisposable
{
    public static readonly DateTime T0 = new(2031, 5, 4, 10, 0, 0, DateTimeKind.Utc);

    public NotificationWorld(string dataDir, FakeTimeProvider clock, RawHttpServer server, Action<KeyValueStore>? seed = null, Action<Engine>? beforeCreate = null)
    {
        if (seed is not null)
        {
            var store = new KeyValueStore(Path.Combine(dataDir, KeyValueStore.FileName));
            seed(store);
            store.Flush();
        }
        Engine = new Engine(new EngineOptions { DataDir = dataDir, DeviceId = "devnote", Clock = clock });
        Localization.Install(Engine);
        beforeCreate?.Invoke(Engine);
        GameServerApi.Install(Engine, new GameServerSettings(server.BaseAddress + "/", "c", "mecha"));
        var holder = Engine.Scenes.Persistent.CreateObject("Profile");
        Player = holder.AddComponent<DataBasePlayer>();
        Toast = NotificationToast.Ensure(Engine);
        Manager = Engine.Scenes.Persistent.CreateObject("Services").AddComponent<MobileNotificationManager>();
        Frames(3);
    }

    public Engine Engine { get; }
    public DataBasePlayer Player { get; }
    public NotificationToast Toast { get; }
    public MobileNotificationManager Manager { get; }
    public LocalNotifications Service => Engine.Service<LocalNotifications>();

    /// <summary>Runs frames until the condition holds; bus and HTTP replies need real time, so this sleeps a little between frames.</summary>
    public void FramesUntil(Func<bool> condition, string what, int maxFrames = 1500)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            Engine.Frame(0.02f);
            if (!condition()) { Thread.Sleep(2); }
        }
        Assert.True(condition(), what);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) { Engine.Frame(0.02f); }
    }

    public void Dispose() => Engine.Service<HttpService>().Dispose();
}
