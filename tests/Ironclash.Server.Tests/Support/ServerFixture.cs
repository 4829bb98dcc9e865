using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;

namespace Ironclash.Server.Tests.Support;

/// <summary>One embedded server on a free loopback port with its own database and outbox in a temp folder.</summary>
public class ServerFixture : IAsyncLifetime
{
    public const string Constant = "#";
    public const string CoinWord = "tests";
    public const int TestIterations = 1000;

    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2030, 1, 1, 10, 0, 0, TimeSpan.Zero));
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "ironclash-server-tests-" + Guid.NewGuid().ToString("N"));
    public string DatabasePath => Path.Combine(Folder, "game.db");
    public string Outbox => Path.Combine(Folder, "outbox");
    public GameServerHost Host { get; private set; } = null!;
    public GameClient Client { get; private set; } = null!;

    protected virtual int QuestsPerDay => 7;

    public IConfiguration Configuration
    {
        get
        {
            var settings = new Dictionary<string, string?>
            {
                ["Signing:Constant"] = Constant,
                ["Signing:CoinWord"] = CoinWord,
                ["Quests:PerDay"] = QuestsPerDay.ToString(),
                // Hundreds of accounts are made here; the iteration count is not what these tests check.
                ["Accounts:Pbkdf2Iterations"] = TestIterations.ToString(),
                ["Accounts:MailsPerClientPerHour"] = "100000",
            };
            AddSettings(settings);
            return new ConfigurationBuilder().AddInMemoryCollection(settings).Build();
        }
    }

    /// <summary>Further configuration keys of a fixture's server.</summary>
    protected virtual void AddSettings(Dictionary<string, string?> settings) { }

    /// <summary>Log providers of a fixture's server; none by default.</summary>
    protected virtual void ConfigureLogging(Microsoft.Extensions.Logging.ILoggingBuilder logging) { }

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Folder);
        await StartAsync();
    }

    public async Task RestartAsync()
    {
        Client.Http.Dispose();
        await Host.DisposeAsync();
        await StartAsync();
    }

    private async Task StartAsync()
    {
        Host = await GameServerHost.StartAsync(new GameServerOptions
        {
            DatabasePath = DatabasePath,
            OutboxDirectory = Outbox,
            Configuration = Configuration,
            Clock = Clock,
            MinimumPbkdf2Iterations = TestIterations / 2,
            ConfigureLogging = ConfigureLogging,
        });
        Client = new GameClient(new HttpClient { BaseAddress = Host.BaseAddress }, Constant, CoinWord, Clock);
    }

    /// <summary>Puts a player into a state that would take thousands of requests to reach (e.g. near a top level).</summary>
    public void Seed(Player player, string assignments, params (string Name, object Value)[] values)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"UPDATE players SET {assignments} WHERE deviceid = @device";
        command.Parameters.AddWithValue("@device", player.Value);
        foreach (var (name, value) in values)
            command.Parameters.AddWithValue(name, value);
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    /// <summary>Runs one statement on the database file directly, e.g. to recreate a state an older server left behind.</summary>
    public void Execute(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Reads the first row of a query on the database file directly.</summary>
    public (object First, string Second) Query(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read());
        return (reader.GetValue(0), reader.GetValue(1)?.ToString() ?? "");
    }

    public virtual async Task DisposeAsync()
    {
        Client.Http.Dispose();
        await Host.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
