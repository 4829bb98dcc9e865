using System.Text.RegularExpressions;
using Npgsql;

namespace Ironclash.Server.Tests.Support;

/// <summary>
/// One PostgreSQL cluster for the PostgreSQL tests, with one database shared by four standalone server processes
/// (the tests spread their requests over the first two or all four). The processes share nothing but the database;
/// their mails land in one outbox folder.
/// </summary>
public sealed partial class PostgresServers : IAsyncLifetime
{
    public const int Processes = 4;
    private readonly List<ServerProcess> _servers = [];

    public PostgresCluster Cluster { get; private set; } = null!;
    public string ConnectionString { get; private set; } = "";
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "ironclash-pg-servers-" + Guid.NewGuid().ToString("N"));
    public string Outbox => Path.Combine(Folder, "outbox");
    public IReadOnlyList<ServerProcess> Servers => _servers;

    [GeneratedRegex(@"/account/(confirm|reset)\?token=[A-Za-z0-9_-]+")]
    private static partial Regex LinkPattern();

    public static Dictionary<string, string?> Settings(string connectionString, string outbox) => new()
    {
        ["Signing:Constant"] = ServerFixture.Constant,
        ["Signing:CoinWord"] = ServerFixture.CoinWord,
        ["Storage:Provider"] = "postgres",
        ["Storage:ConnectionString"] = connectionString,
        ["Mail:Outbox"] = outbox,
        // These processes run on the real clock: with all seven quests offered, a quest claim succeeds on every day.
        ["Quests:PerDay"] = "7",
        // Every request of these tests comes from 127.0.0.1; the per-address limits are the ones tested.
        ["Accounts:MailsPerClientPerHour"] = "100000",
    };

    public async Task InitializeAsync()
    {
        if (PostgresCluster.Missing is not null)
            return;
        Directory.CreateDirectory(Folder);
        Cluster = await PostgresCluster.StartAsync();
        ConnectionString = await Cluster.CreateDatabaseAsync("shared", poolSize: 40);
        // Started together, so the schema is created while the others wait on its lock.
        var started = await Task.WhenAll(Enumerable.Range(0, Processes).Select(_ => ServerProcess.StartAsync(Folder, Settings(ConnectionString, Outbox))));
        _servers.AddRange(started);
    }

    /// <summary>A client of each of the first <paramref name="count"/> processes.</summary>
    public GameClient[] Clients(int count) => _servers.Take(count)
        .Select(s => new GameClient(new HttpClient { BaseAddress = s.BaseAddress }, ServerFixture.Constant, ServerFixture.CoinWord, new FakeTimeProvider(DateTimeOffset.UtcNow)))
        .ToArray();

    /// <summary>Sets columns of a device's record directly, e.g. a balance that would take many requests to reach.</summary>
    public async Task SeedAsync(Player player, string assignments, params (string Name, object Value)[] values)
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"UPDATE players SET {assignments} WHERE deviceid = @device", connection);
        command.Parameters.AddWithValue("device", player.Value);
        foreach (var (name, value) in values)
            command.Parameters.AddWithValue(name.TrimStart('@'), value);
        Assert.Equal(1, await command.ExecuteNonQueryAsync());
    }

    public async Task<long> ScalarAsync(string sql, params (string Name, object Value)[] values)
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in values)
            command.Parameters.AddWithValue(name.TrimStart('@'), value);
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }

    public string[] MailsTo(string email) => Directory.Exists(Outbox)
        ? Directory.GetFiles(Outbox, "*.eml").Where(f => File.ReadAllText(f).Contains("To: " + email + "\r\n")).ToArray()
        : [];

    /// <summary>The path and query of the one link of that kind in the mail.</summary>
    public static string LinkIn(string emlFile, string kind) =>
        LinkPattern().Matches(File.ReadAllText(emlFile)).Single(m => m.Groups[1].Value == kind).Value;

    public async Task DisposeAsync()
    {
        foreach (var server in _servers)
            server.Dispose();
        if (Cluster is not null)
            await Cluster.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
