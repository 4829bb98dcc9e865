using System.Data.Common;
using Npgsql;

namespace Ironclash.Server.Settings;

/// <summary>Where the state lives ("Storage" section): the embedded SQLite file, or a PostgreSQL database several processes share.</summary>
public sealed class StorageSettings
{
    public const string SectionName = "Storage";
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>Database work in flight on SQLite when <see cref="MaxConcurrent"/> is 0: its one writer batches the writes.</summary>
    public const int SqliteInFlight = 128;

    /// <summary>Connections of the pool left free of request work: the readiness probe's, and one to spare.</summary>
    public const int PoolReserve = 2;

    /// <summary>sqlite or postgres, in any case.</summary>
    public string Provider { get; set; } = Sqlite;

    /// <summary>Npgsql connection string for <see cref="Postgres"/>; unused for SQLite, whose file is the db setting.</summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>How many server processes share the PostgreSQL database; their pools together must fit its connections.</summary>
    public int Processes { get; set; } = 1;

    /// <summary>Database work running at once in this process; 0 = the pool size minus <see cref="PoolReserve"/> (SQLite: <see cref="SqliteInFlight"/>).</summary>
    public int MaxConcurrent { get; set; }

    /// <summary>Requests that may wait for the database at once; more are answered 503 at once.</summary>
    public int MaxQueued { get; set; } = 1000;

    /// <summary>How long a request waits for the database before it is answered 503 with Retry-After.</summary>
    public int QueueWaitMilliseconds { get; set; } = 2000;

    public bool IsPostgres => string.Equals(Provider.Trim(), Postgres, StringComparison.OrdinalIgnoreCase);

    private bool IsSqlite => string.Equals(Provider.Trim(), Sqlite, StringComparison.OrdinalIgnoreCase);

    /// <summary>The work gate's width for a pool of <paramref name="poolSize"/> connections.</summary>
    public int InFlight(int poolSize) => MaxConcurrent > 0 ? MaxConcurrent : Math.Max(1, poolSize - PoolReserve);

    public void Validate()
    {
        if (!IsSqlite && !IsPostgres)
            throw new SettingsRefused("Storage:Provider must be sqlite or postgres.");
        if (MaxConcurrent < 0 || MaxQueued < 0 || QueueWaitMilliseconds < 0 || Processes < 1)
            throw new SettingsRefused("Storage:MaxConcurrent, Storage:MaxQueued and Storage:QueueWaitMilliseconds must be at least 0, Storage:Processes at least 1.");
        if (!IsPostgres)
            return;
        if (ConnectionString.Length == 0)
            throw new SettingsRefused("Storage:ConnectionString is needed for the postgres provider.");
        var pool = ParseConnectionString(ConnectionString);
        if (MaxConcurrent >= pool.MaxPoolSize)
            throw new SettingsRefused($"Storage:MaxConcurrent must be below the connection string's Maximum Pool Size ({pool.MaxPoolSize}).");
    }

    /// <summary>
    /// Reads the connection string key by key, so a fault names the key and never a value (the string may hold a
    /// password). Refuses what would hang instead of failing: an empty pool, or a connection timeout of 0 (no limit).
    /// </summary>
    public static NpgsqlConnectionStringBuilder ParseConnectionString(string connectionString)
    {
        DbConnectionStringBuilder pairs;
        try
        {
            pairs = new DbConnectionStringBuilder { ConnectionString = connectionString };
        }
        catch (ArgumentException)
        {
            throw new SettingsRefused("Storage:ConnectionString is not a list of key=value pairs separated by ';'.");
        }
        var builder = new NpgsqlConnectionStringBuilder();
        foreach (string key in pairs.Keys)
        {
            try
            {
                builder[key] = pairs[key];
            }
            catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or OverflowException)
            {
                // The parser hands keys back in lower case; named as the documentation spells them ("Maximum Pool Size").
                var named = key.Length <= 40 && key.All(ch => char.IsAsciiLetter(ch) || ch == ' ')
                    ? System.Globalization.CultureInfo.InvariantCulture.TextInfo.ToTitleCase(key)
                    : "(a key)";
                throw new SettingsRefused(Known(key)
                    ? $"Storage:ConnectionString: the value of {named} is not valid."
                    : $"Storage:ConnectionString: unknown keyword {named}.");
            }
        }
        if (builder.MaxPoolSize < 1)
            throw new SettingsRefused("Storage:ConnectionString: Maximum Pool Size must be at least 1.");
        if (builder.MinPoolSize > builder.MaxPoolSize)
            throw new SettingsRefused("Storage:ConnectionString: Minimum Pool Size must not exceed Maximum Pool Size.");
        if (builder.Timeout < 1)
            throw new SettingsRefused("Storage:ConnectionString: Timeout must be at least 1 second (0 would wait for ever).");
        return builder;
    }

    private static bool Known(string key) => new NpgsqlConnectionStringBuilder().ContainsKey(key);
}
