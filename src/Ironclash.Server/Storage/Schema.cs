using Microsoft.Data.Sqlite;

namespace Ironclash.Server.Storage;

/// <summary>Runs the <see cref="Migrations"/> a SQLite file has not run yet; the file's user_version records the step reached.</summary>
public static class Schema
{
    public static int Version => Migrations.Count;

    public static void Migrate(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        var current = Convert.ToInt32(Database.Scalar(connection, transaction, "PRAGMA user_version;"));
        if (current > Version)
            throw new InvalidOperationException($"Database schema {current} is newer than this server ({Version}).");
        for (var step = current; step < Version; step++)
            Database.Execute(connection, transaction, Migrations.Step(step, SqlDialect.Sqlite));
        // PRAGMA takes no parameters; the value is our own integer.
        Database.Execute(connection, transaction, $"PRAGMA user_version = {Version};");
        transaction.Commit();
    }
}
