/*
 * Walks the result of one compiled SQLite statement and converts column values straight from
 * SQLite's native row, without buffering rows. Statement.Query binds the parameters and calls
 * Open; Read or HasRows then drives sqlite3_step through Statement.Step, and the getters read
 * whatever row the statement currently stands on. Reader and statement share the same native
 * handle, so a step or reset replaces the row under the getters. Disposal ends the run and the
 * next Open starts another on the same object, so a caller must finish with one result before
 * running the statement again.
 */
using System.Collections;
using System.Data.Common;
using SQLitePCL;

namespace Ironclash.Server.Storage;

/// <summary>
/// The rows of a <see cref="Statement"/>, one reader per statement used again on every run. Disposing it resets
/// the statement. Typed getters refuse NULL (check <see cref="IsDBNull"/>), as the driver's reader does.
/// </summary>
public sealed class StatementReader : DbDataReader
{
    private readonly Statement _statement;
    private readonly sqlite3_stmt _stmt;
    private bool _open;
    // a row stepped to by HasRows before the caller's first Read
    private bool _peeked;
    /// <summary>
    /// Has meaning only while _peeked is set, which is why Open does not clear it.
    /// </summary>
    private bool _peekedRow;
    private bool _started;

    internal StatementReader(Statement statement, sqlite3_stmt stmt)
    {
        _statement = statement;
        _stmt = stmt;
    }

    /// <summary>
    /// Takes no step itself: parameters are already bound, and the first Read or HasRows runs the
    /// statement. Clearing both flags keeps a peek from the previous run from being served as a row
    /// of this one.
    /// </summary>
    internal void Open()
    {
        _open = true;
        _peeked = false;
        _started = false;
    }

    public override bool Read()
    {
        // After disposal the statement is reset, so a step here would start the query again
        // instead of continuing it.
        if (!_open)
            throw new InvalidOperationException("the reader is closed");
        // Stops HasRows from peeking once reading has begun; a step there would skip a row.
        _started = true;
        if (_peeked)
        {
            _peeked = false;
            return _peekedRow;
        }
        return _statement.Step();
    }

    public override bool HasRows
    {
        get
        {
            if (_started || _peeked)
                return true;
            // This really advances the statement, so the outcome is kept and the first Read
            // returns it without stepping again.
            _peekedRow = _statement.Step();
            _peeked = true;
            return _peekedRow;
        }
    }

    protected override void Dispose(bool disposing)
    {
        // The _open test makes a repeated Dispose harmless while the reader is closed.
        if (disposing && _open)
        {
            _open = false;
            _statement.Reset();
        }
        base.Dispose(disposing);
    }

    public override bool IsClosed => !_open;

    public override int FieldCount => raw.sqlite3_column_count(_stmt);

    public override int Depth => 0;

    public override int RecordsAffected => -1;

    /// <summary>
    /// Statement.Prepare returns null for SQL holding several statements, so there is no second
    /// result to move to.
    /// </summary>
    public override bool NextResult() => false;

    public override object this[int ordinal] => GetValue(ordinal);

    public override object this[string name] => GetValue(GetOrdinal(name));

    public override bool IsDBNull(int ordinal) => raw.sqlite3_column_type(_stmt, ordinal) == raw.SQLITE_NULL;

    /// <summary>
    /// The case follows the type of the value in this row, not the column's declaration, so one
    /// column can yield different types on different rows. Blobs are copied because SQLite's memory
    /// is valid only until the next step or reset.
    /// </summary>
    public override object GetValue(int ordinal) => raw.sqlite3_column_type(_stmt, ordinal) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(_stmt, ordinal),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(_stmt, ordinal),
        raw.SQLITE_TEXT => raw.sqlite3_column_text(_stmt, ordinal).utf8_to_string(),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(_stmt, ordinal).ToArray(),
        _ => DBNull.Value,
    };

    public override int GetValues(object[] values)
    {
        var count = Math.Min(values.Length, FieldCount);
        for (var i = 0; i < count; i++)
            values[i] = GetValue(i);
        return count;
    }

    public override long GetInt64(int ordinal)
    {
        NotNull(ordinal);
        return raw.sqlite3_column_int64(_stmt, ordinal);
    }

    /// <summary>
    /// A value outside the target range throws OverflowException instead of wrapping: 2147483648
    /// fails here, 256 fails in GetByte.
    /// </summary>
    public override int GetInt32(int ordinal) => checked((int)GetInt64(ordinal));

    public override short GetInt16(int ordinal) => checked((short)GetInt64(ordinal));

    public override byte GetByte(int ordinal) => checked((byte)GetInt64(ordinal));

    public override bool GetBoolean(int ordinal) => GetInt64(ordinal) != 0;

    public override double GetDouble(int ordinal)
    {
        NotNull(ordinal);
        return raw.sqlite3_column_double(_stmt, ordinal);
    }

    public override float GetFloat(int ordinal) => (float)GetDouble(ordinal);

    /// <summary>
    /// Goes through double, so digits beyond its precision of roughly 15 to 17 are lost.
    /// </summary>
    public override decimal GetDecimal(int ordinal) => (decimal)GetDouble(ordinal);

    public override string GetString(int ordinal)
    {
        NotNull(ordinal);
        return raw.sqlite3_column_text(_stmt, ordinal).utf8_to_string();
    }

    public override char GetChar(int ordinal) => GetString(ordinal)[0];

    public override DateTime GetDateTime(int ordinal) => DateTime.Parse(GetString(ordinal), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A blob must be exactly 16 bytes, in .NET's Guid byte order; anything else is parsed as text,
    /// and NULL is refused by GetString.
    /// </summary>
    public override Guid GetGuid(int ordinal) => raw.sqlite3_column_type(_stmt, ordinal) == raw.SQLITE_BLOB
        ? new Guid(raw.sqlite3_column_blob(_stmt, ordinal))
        : Guid.Parse(GetString(ordinal));

    public override long GetBytes(int ordinal, long dataOffset, byte[]? buffer, int bufferOffset, int length)
    {
        NotNull(ordinal);
        var blob = raw.sqlite3_column_blob(_stmt, ordinal);
        if (buffer is null)
            return blob.Length;
        // Copies no more than what remains after the offset: a 10-byte blob read from offset 8
        // with length 5 gives 2.
        var count = (int)Math.Max(0, Math.Min(length, blob.Length - dataOffset));
        blob.Slice((int)dataOffset, count).CopyTo(buffer.AsSpan(bufferOffset));
        return count;
    }

    public override long GetChars(int ordinal, long dataOffset, char[]? buffer, int bufferOffset, int length)
    {
        var text = GetString(ordinal);
        if (buffer is null)
            return text.Length;
        var count = (int)Math.Max(0, Math.Min(length, text.Length - dataOffset));
        text.AsSpan((int)dataOffset, count).CopyTo(buffer.AsSpan(bufferOffset));
        return count;
    }

    public override string GetName(int ordinal) => raw.sqlite3_column_name(_stmt, ordinal).utf8_to_string();

    /// <summary>
    /// Scans the columns on each call and converts each name it compares, so look the ordinal up
    /// once before a loop. With duplicate names the leftmost wins.
    /// </summary>
    public override int GetOrdinal(string name)
    {
        for (var i = 0; i < FieldCount; i++)
            if (string.Equals(GetName(i), name, StringComparison.OrdinalIgnoreCase))
                return i;
        throw new IndexOutOfRangeException($"no column {name}");
    }

    /// <summary>
    /// SQLite reports no declared type for an expression such as COUNT(*), which then shows as
    /// BLOB.
    /// </summary>
    public override string GetDataTypeName(int ordinal) => raw.sqlite3_column_decltype(_stmt, ordinal).utf8_to_string() ?? "BLOB";

    /// <summary>
    /// Depends on the current row's value, so a NULL gives object even in a column declared
    /// INTEGER.
    /// </summary>
    public override Type GetFieldType(int ordinal) => raw.sqlite3_column_type(_stmt, ordinal) switch
    {
        raw.SQLITE_INTEGER => typeof(long),
        raw.SQLITE_FLOAT => typeof(double),
        raw.SQLITE_TEXT => typeof(string),
        raw.SQLITE_BLOB => typeof(byte[]),
        _ => typeof(object),
    };

    /// <summary>
    /// DbEnumerator made this way does not close the reader at the end; the caller still has to
    /// dispose it.
    /// </summary>
    public override IEnumerator GetEnumerator() => new DbEnumerator(this);

    /// <summary>
    /// Needed because SQLite's typed column calls turn NULL into 0 without an error, which would
    /// pass for a stored value.
    /// </summary>
    private void NotNull(int ordinal)
    {
        if (IsDBNull(ordinal))
            throw new InvalidOperationException($"The data is NULL at ordinal {ordinal}. Check using IsDBNull before calling this method.");
    }
}
