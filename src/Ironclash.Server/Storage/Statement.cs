using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Ironclash.Server.Storage;

/// <summary>
/// One compiled SQL statement of a <see cref="StatementConnection"/>, run straight through SQLite's own calls:
/// bind, step, reset. The driver's command object builds a reader, a record, a parameter binder and a statement
/// enumerator on every run (about 2 KB per request in the game mix, a quarter of all it allocated); this reuses
/// one reader and keeps the parameters' positions. Values map as the driver maps them: integers are longs, text
/// strings, blobs byte arrays, NULL DBNull. Errors are the driver's <see cref="SqliteException"/> with SQLite's
/// code. One use at a time, as every cached statement of a connection.
/// </summary>
public sealed class Statement : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _stmt;
    private readonly string[] _names;
    private readonly StatementReader _reader;
    // the parameter names last bound and, per statement parameter, which of them it took
    private string[] _boundNames = [];
    private int[] _map = [];

    private Statement(sqlite3 db, sqlite3_stmt stmt)
    {
        _db = db;
        _stmt = stmt;
        _names = new string[raw.sqlite3_bind_parameter_count(stmt)];
        for (var i = 0; i < _names.Length; i++)
            _names[i] = raw.sqlite3_bind_parameter_name(stmt, i + 1).utf8_to_string();
        _reader = new StatementReader(this, stmt);
    }

    /// <summary>The statement, or null when <paramref name="sql"/> holds more than one (those go through the driver).</summary>
    public static Statement? Prepare(sqlite3 db, string sql)
    {
        var rc = raw.sqlite3_prepare_v2(db, sql, out var stmt, out var tail);
        Check(rc, db);
        if (stmt is null || stmt.IsInvalid || !string.IsNullOrWhiteSpace(tail))
        {
            stmt?.Dispose();
            return null;
        }
        return new Statement(db, stmt);
    }

    /// <summary>Runs the statement to its end; the rows an INSERT, UPDATE or DELETE changed, else 0.</summary>
    public int Execute((string Name, object? Value)[] parameters)
    {
        Bind(parameters);
        try
        {
            int rc;
            while ((rc = raw.sqlite3_step(_stmt)) == raw.SQLITE_ROW)
            {
            }
            Check(rc, _db);
            return raw.sqlite3_stmt_readonly(_stmt) != 0 ? 0 : raw.sqlite3_changes(_db);
        }
        finally
        {
            raw.sqlite3_reset(_stmt);
        }
    }

    /// <summary>The first column of the first row (DBNull for NULL), or null without a row.</summary>
    public object? Scalar((string Name, object? Value)[] parameters)
    {
        Bind(parameters);
        try
        {
            var rc = raw.sqlite3_step(_stmt);
            Check(rc, _db);
            return rc == raw.SQLITE_ROW ? _reader.GetValue(0) : null;
        }
        finally
        {
            raw.sqlite3_reset(_stmt);
        }
    }

    /// <summary>The statement's rows; dispose the reader when done, which resets the statement for its next use.</summary>
    public StatementReader Query((string Name, object? Value)[] parameters)
    {
        Bind(parameters);
        _reader.Open();
        return _reader;
    }

    /// <summary>The next row, false at the end; a failed step resets the statement and throws.</summary>
    internal bool Step()
    {
        var rc = raw.sqlite3_step(_stmt);
        if (rc == raw.SQLITE_ROW)
            return true;
        if (rc != raw.SQLITE_DONE)
        {
            try
            {
                Check(rc, _db);
            }
            finally
            {
                raw.sqlite3_reset(_stmt);
            }
        }
        return false;
    }

    internal void Reset() => raw.sqlite3_reset(_stmt);

    private void Bind((string Name, object? Value)[] parameters)
    {
        if (!SameNames(parameters))
            Map(parameters);
        for (var i = 0; i < _map.Length; i++)
        {
            var index = i + 1;
            var rc = parameters[_map[i]].Value switch
            {
                null or DBNull => raw.sqlite3_bind_null(_stmt, index),
                long value => raw.sqlite3_bind_int64(_stmt, index, value),
                int value => raw.sqlite3_bind_int64(_stmt, index, value),
                bool value => raw.sqlite3_bind_int64(_stmt, index, value ? 1 : 0),
                double value => raw.sqlite3_bind_double(_stmt, index, value),
                string value => raw.sqlite3_bind_text(_stmt, index, value),
                byte[] value => raw.sqlite3_bind_blob(_stmt, index, value),
                var other => throw new NotSupportedException($"no SQLite binding for a {other.GetType().Name} parameter"),
            };
            Check(rc, _db);
        }
    }

    private bool SameNames((string Name, object? Value)[] parameters)
    {
        if (parameters.Length != _boundNames.Length)
            return false;
        for (var i = 0; i < parameters.Length; i++)
            if (!string.Equals(parameters[i].Name, _boundNames[i], StringComparison.Ordinal))
                return false;
        return true;
    }

    // Every parameter of the statement needs a value; values the statement does not name are left out, as the driver does.
    private void Map((string Name, object? Value)[] parameters)
    {
        var map = new int[_names.Length];
        for (var i = 0; i < _names.Length; i++)
        {
            map[i] = Array.FindIndex(parameters, p => string.Equals(p.Name, _names[i], StringComparison.Ordinal));
            if (map[i] < 0)
                throw new InvalidOperationException($"Must add values for the following parameters: {_names[i]}");
        }
        _map = map;
        _boundNames = parameters.Select(p => p.Name).ToArray();
    }

    private static void Check(int rc, sqlite3 db)
    {
        if (rc is not (raw.SQLITE_OK or raw.SQLITE_ROW or raw.SQLITE_DONE))
            SqliteException.ThrowExceptionForRC(rc, db);
    }

    public void Dispose() => _stmt.Dispose();
}
