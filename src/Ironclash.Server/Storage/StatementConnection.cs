using Microsoft.Data.Sqlite;

namespace Ironclash.Server.Storage;

/// <summary>
/// A connection that keeps one command per SQL text, so each statement is compiled once per connection instead
/// of on every request, and its parameter objects, which only take new values. A cached command serves one use at a
/// time: the same SQL text is never run nested.
/// </summary>
public sealed class StatementConnection(string connectionString) : SqliteConnection(connectionString)
{
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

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
            foreach (var command in _commands.Values)
                command.Dispose();
            _commands.Clear();
        }
        base.Dispose(disposing);
    }
}
