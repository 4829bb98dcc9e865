using Microsoft.Data.Sqlite;

namespace Ironclash.Server.Tests.Storage;

/// <summary>
/// Where a race case runs: the embedded server over its SQLite file (one process, on the fixture's held clock), or
/// two or four standalone processes over one PostgreSQL database (on the real clock). Both are configured alike where
/// a case depends on it: all seven quests offered every day, the requester's mail limit out of the way.
/// </summary>
public sealed class RaceServers
{
    private readonly ServerFixture? _sqlite;
    private readonly PostgresServers? _postgres;

    private RaceServers(ServerFixture? sqlite, PostgresServers? postgres, GameClient[] clients)
    {
        _sqlite = sqlite;
        _postgres = postgres;
        Clients = clients;
    }

    public static RaceServers Of(string provider, int processes, ServerFixture sqlite, PostgresServers postgres) => provider switch
    {
        Sqlite => new RaceServers(sqlite, null, [sqlite.Client]),
        Postgres => new RaceServers(null, postgres, postgres.Clients(processes)),
        _ => throw new ArgumentOutOfRangeException(nameof(provider), provider, null),
    };

    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>The process counts each provider is run with; PostgreSQL only where its server package is installed.</summary>
    public static IEnumerable<(string Provider, int Processes)> All()
    {
        yield return (Sqlite, 1);
        if (PostgresCluster.Missing is null)
        {
            yield return (Postgres, 2);
            yield return (Postgres, PostgresServers.Processes);
        }
    }

    /// <summary>A client of each process; request i of a burst goes to process i mod N.</summary>
    public GameClient[] Clients { get; }

    /// <summary>The server's clock when a test holds it (SQLite); null when the processes run on the real clock.</summary>
    public FakeTimeProvider? HeldClock => _sqlite?.Clock;

    /// <summary>Sets columns of a device's record directly, e.g. a balance that would take many requests to reach.</summary>
    public async Task SeedAsync(Player player, string assignments)
    {
        if (_postgres is not null)
        {
            await _postgres.SeedAsync(player, assignments);
            return;
        }
        _sqlite!.Seed(player, assignments);
    }

    public async Task<long> ScalarAsync(string sql)
    {
        if (_postgres is not null)
            return await _postgres.ScalarAsync(sql);
        await using var connection = new SqliteConnection($"Data Source={_sqlite!.DatabasePath};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }

    public string[] MailsTo(string email)
    {
        var outbox = _postgres?.Outbox ?? _sqlite!.Outbox;
        return Directory.Exists(outbox)
            ? Directory.GetFiles(outbox, "*.eml").Where(f => File.ReadAllText(f).Contains("To: " + email + "\r\n")).ToArray()
            : [];
    }

    public override string ToString() => $"{(_postgres is null ? Sqlite : Postgres)} x{Clients.Length}";
}
