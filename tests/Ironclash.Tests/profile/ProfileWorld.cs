using Ironclash.Profile;

namespace Ironclash.Tests.Profile;

/// <summary>An engine on a real data dir with the profile and parts inventory created, as the first scene makes them.</summary>
public sealed class ProfileWorld : IDisposable
{
    public ProfileWorld(string? dataDir = null, Action<KeyValueStore>? seedStore = null, TimeProvider? clock = null, Action<Engine>? beforeCreate = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "ironclash-profile-" + Guid.NewGuid().ToString("N"));
        OwnsDir = dataDir is null;
        Directory.CreateDirectory(DataDir);
        if (seedStore is not null)
        {
            var store = new KeyValueStore(Path.Combine(DataDir, "store.json"));
            seedStore(store);
            store.Flush();
        }
        Engine = new Engine(new EngineOptions { DataDir = DataDir, DeviceId = "dev123", Clock = clock ?? new FakeTimeProvider(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc)) });
        beforeCreate?.Invoke(Engine);
        var holder = Engine.CreateObject("Profile");
        Player = holder.AddComponent<DataBasePlayer>();
        Upgrades = holder.AddComponent<DataBaseUpgrades>();
    }

    public string DataDir { get; }
    private bool OwnsDir { get; }
    public Engine Engine { get; }
    public DataBasePlayer Player { get; }
    public DataBaseUpgrades Upgrades { get; }

    /// <summary>A second start of the game on the same data dir.</summary>
    public ProfileWorld Restart() => new(DataDir);

    public void Dispose()
    {
        if (OwnsDir) { try { Directory.Delete(DataDir, true); } catch (IOException) { } }
    }
}
