namespace Ironclash.Server.Settings;

/// <summary>Where the state lives ("Storage" section): the embedded SQLite file, or a PostgreSQL database several processes share.</summary>
public sealed class StorageSettings
{
    public const string SectionName = "Storage";
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public string Provider { get; set; } = Sqlite;

    /// <summary>Npgsql connection string for <see cref="Postgres"/>; unused for SQLite, whose file is the db setting.</summary>
    public string ConnectionString { get; set; } = "";

    public bool IsPostgres => Provider == Postgres;
}
