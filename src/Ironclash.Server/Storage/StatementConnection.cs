using Microsoft.Data.Sqlite;

namespace Ironclash.Server.Storage;

/// <summary>
/// A connection that keeps each SQL text compiled once for its life instead of on every request: as a
/// <see cref="Storage.Statement"/> run through SQLite's own calls, or, for a text of several statements (start-up
/// settings and schema steps), as a driver command whose parameter objects only take new values. A cached
/// statement serves one use at a time: the same SQL text is never run nested.
/// </summary>
public sealed class StatementConnection(string connectionString) : SqliteConnection(connectionString)
{
    private readonly Dictionary<string, Statement?> _statements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

    /// <summary>The compiled statement, or null when the text holds several (then use <see cref="Cached"/>).</summary>
    public Statement? Statement(string sql)
    {
        if (!_statements.TryGetValue(sql, out var statement))
        {
            statement = Storage.Statement.Prepare(Handle!, sql);
            _statements.Add(sql, statement);
        }
        return statement;
    }

    public SqliteCommand Cached(string sql)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = CreateCommand();
            command.CommandText = sql;
            _commands.Add(sql, command);
        }
        return command;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            foreach (var statement in _statements.Values)
                statement?.Dispose();
            _statements.Clear();
            foreach (var command in _commands.Values)
                command.Dispose();
            _commands.Clear();
        }
        base.Dispose(disposing);
    }
}
