/*
 * Compares two ways of running SQL on one SQLite file: StatementConnection and the driver's
 * SqliteConnection. Each case name goes through OutcomeAsync once per connection; RunAsync picks
 * the SQL for it, and Show or RowsAsync turns the answer into text, so that values, counts and
 * errors can be compared as strings. The statements connection goes first and the driver second on
 * the same data, so a case that writes must restore the table before it returns.
 */
using System.Data.Common;
using Ironclash.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Ironclash.Server.Tests.Storage;

/// <summary>
/// The server runs its SQLite statements straight through SQLite's calls (<see cref="Statement"/>) instead of the
/// driver's command objects; every case runs the same SQL through both, on the same file, and expects the same
/// answer: values, NULLs, rows changed, reused readers, refusals and errors.
/// </summary>
public sealed class StatementTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ironclash-statement-").FullName;
    private readonly StatementConnection _statements;
    private readonly SqliteConnection _driver;

    public StatementTests()
    {
        // Without pooling, disposing a connection really closes the file, which the deletion of
        // the folder in Dispose relies on.
        var connectionString = new SqliteConnectionStringBuilder { DataSource = Path.Combine(_folder, "s.db"), Pooling = false }.ToString();
        _statements = new StatementConnection(connectionString);
        _statements.Open();
        _driver = new SqliteConnection(connectionString);
        _driver.Open();
        // Row 1 has a value of each type, row 2 has NULL wherever it is allowed, and row 3 has the
        // edge values: zero, non-ASCII text and an empty blob.
        Database.Execute(_driver, null,
            "CREATE TABLE t (id INTEGER PRIMARY KEY, n INTEGER NOT NULL CHECK (n >= 0), s TEXT, b BLOB, f REAL);" +
            "INSERT INTO t (id, n, s, b, f) VALUES (1, 5, 'one', x'00ff10', 1.5), (2, 7, NULL, NULL, NULL), (3, 0, 'drei ü', x'', 0.25);");
    }

    public void Dispose()
    {
        // Both connections close before the folder goes, because Windows refuses to delete a file
        // that is still open.
        _statements.Dispose();
        _driver.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Each name must match a case label in RunAsync exactly.
    /// </summary>
    public static TheoryData<string> Cases => new(
        "scalar integer", "scalar text", "scalar blob", "scalar null", "scalar real", "scalar without a row",
        "rows", "rows read twice", "reader left early", "update count", "no-change update count", "insert count",
        "transaction statements", "missing parameter", "check constraint", "unique key", "null into a typed getter",
        "syntax error", "two statements in one text");

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_statement_answers_as_the_driver_does(string name)
    {
        var viaStatements = await OutcomeAsync(_statements, name);
        // the driver's turn runs on the state the first turn left, so writing cases undo themselves first
        var viaDriver = await OutcomeAsync(_driver, name);
        Assert.Equal(viaDriver, viaStatements);
        // A name without a label gives the same "unexpected case" text on both connections, so the
        // equality above would pass without having tested anything.
        Assert.DoesNotContain("unexpected", viaStatements, StringComparison.Ordinal);
    }

    /// <summary>
    /// Turns the expected exceptions into text so that failures compare like answers. Only the
    /// SQLite error code, or the first sentence of the message, is kept; the check and unique
    /// violations both read "SqliteException 19". Any other exception type escapes and fails the
    /// test.
    /// </summary>
    private static async Task<string> OutcomeAsync(DbConnection c, string name)
    {
        try
        {
            return await RunAsync(c, name);
        }
        catch (SqliteException e)
        {
            return $"SqliteException {e.SqliteErrorCode}";
        }
        catch (InvalidOperationException e)
        {
            return $"InvalidOperationException {e.Message.Split('.')[0]}";
        }
    }

    private static async Task<string> RunAsync(DbConnection c, string name)
    {
        switch (name)
        {
            case "scalar integer": return Show(await Database.ScalarAsync(c, null, "SELECT n FROM t WHERE id = @id", ("@id", 1L)));
            // The id is passed as an int here and as a long elsewhere, so both parameter types get
            // bound.
            case "scalar text": return Show(await Database.ScalarAsync(c, null, "SELECT s FROM t WHERE id = @id", ("@id", 3)));
            case "scalar blob": return Show(await Database.ScalarAsync(c, null, "SELECT b FROM t WHERE id = @id", ("@id", 1L)));
            case "scalar null": return Show(await Database.ScalarAsync(c, null, "SELECT s FROM t WHERE id = @id", ("@id", 2L)));
            case "scalar real": return Show(await Database.ScalarAsync(c, null, "SELECT f FROM t WHERE id = @id", ("@id", 1L)));
            case "scalar without a row": return Show(await Database.ScalarAsync(c, null, "SELECT n FROM t WHERE id = @id", ("@id", 99L)));
            case "rows": return await RowsAsync(c, int.MaxValue);
            // The same SQL text runs again on the same connection, so a statement kept from the
            // first run must start over at the first row.
            case "rows read twice": return await RowsAsync(c, int.MaxValue) + " / " + await RowsAsync(c, int.MaxValue);
            // The first reader is disposed after one row; the second must still return all three
            // and not carry on from row 2.
            case "reader left early": return await RowsAsync(c, 1) + " / " + await RowsAsync(c, int.MaxValue);
            case "update count":
                // Rows 1 and 2 match, so the count is 2. The second update takes the added 1 off
                // again, before the other connection's turn.
                var changed = await Database.ExecuteAsync(c, null, "UPDATE t SET n = n + @d WHERE id <= @id", ("@d", 1L), ("@id", 2L));
                await Database.ExecuteAsync(c, null, "UPDATE t SET n = n - @d WHERE id <= @id", ("@d", 1L), ("@id", 2L));
                return Show(changed);
            case "no-change update count": return Show(await Database.ExecuteAsync(c, null, "UPDATE t SET n = 1 WHERE id = @id", ("@id", 99L)));
            case "insert count":
                // One statement inserts ids 10 and 11, so the count is 2. The parameters are given
                // in another order than they appear in the SQL, which only works if they are bound
                // by name.
                var inserted = await Database.ExecuteAsync(c, null, "INSERT INTO t (id, n) VALUES (@id, @n), (@id + 1, @n)", ("@n", 2L), ("@id", 10L));
                await Database.ExecuteAsync(c, null, "DELETE FROM t WHERE id >= @id", ("@id", 10L));
                return Show(inserted);
            case "transaction statements":
                // The update to 100 is undone by the rollback to the savepoint, then the outer
                // transaction commits. The result is one changed row and n still at 5.
                var counts = new[]
                {
                    await Database.ExecuteAsync(c, null, "BEGIN IMMEDIATE;"),
                    await Database.ExecuteAsync(c, null, "SAVEPOINT request;"),
                    await Database.ExecuteAsync(c, null, "UPDATE t SET n = 100 WHERE id = @id", ("@id", 1L)),
                    await Database.ExecuteAsync(c, null, "ROLLBACK TO request;"),
                    await Database.ExecuteAsync(c, null, "RELEASE request;"),
                    await Database.ExecuteAsync(c, null, "COMMIT;"),
                };
                // only the UPDATE's count: for the transaction statements the driver repeats the last change count
                // (stale, never read by the server), where a statement says 0
                return counts[2] + " n=" + Show(await Database.ScalarAsync(c, null, "SELECT n FROM t WHERE id = @id", ("@id", 1L)));
            case "missing parameter": return Show(await Database.ScalarAsync(c, null, "SELECT n FROM t WHERE id = @id AND n > @n", ("@id", 1L)));
            // 5 - 100 would make n negative, which the CHECK refuses; the row stays as it was, so
            // nothing has to be undone.
            case "check constraint": return Show(await Database.ExecuteAsync(c, null, "UPDATE t SET n = n - @d WHERE id = @id", ("@d", 100L), ("@id", 1L)));
            case "unique key": return Show(await Database.ExecuteAsync(c, null, "INSERT INTO t (id, n) VALUES (@id, 1)", ("@id", 1L)));
            case "null into a typed getter":
                await using (var reader = await Database.QueryAsync(c, null, "SELECT s FROM t WHERE id = @id", ("@id", 2L)))
                {
                    await Database.NextAsync(reader);
                    // Reads the NULL without asking IsDBNull first, so the error of the getter
                    // itself is what gets compared.
                    return Show(reader.GetString(0));
                }
            case "syntax error": return Show(await Database.ExecuteAsync(c, null, "UPDATE t SET WHERE id = @id", ("@id", 1L)));
            case "two statements in one text":
                await Database.ExecuteAsync(c, null, "UPDATE t SET n = n + 1 WHERE id = @id; UPDATE t SET n = n + 1 WHERE id = @id;", ("@id", 3L));
                var after = Show(await Database.ScalarAsync(c, null, "SELECT n FROM t WHERE id = @id", ("@id", 3L)));
                await Database.ExecuteAsync(c, null, "UPDATE t SET n = 0 WHERE id = @id", ("@id", 3L));
                return after;
            default: return "unexpected case " + name;
        }
    }

    // every column of the rows in order, through the getters the services use
    private static async Task<string> RowsAsync(DbConnection c, int take)
    {
        var rows = new List<string>();
        await using var reader = await Database.QueryAsync(c, null, "SELECT id, n, s, b FROM t WHERE n >= @min ORDER BY id", ("@min", 0L));
        // The count is checked before the next row is fetched, so with take = 1 the reader is left
        // while rows are still waiting.
        while (rows.Count < take && await Database.NextAsync(reader))
            rows.Add($"{reader.GetInt64(0)}:{reader.GetInt32(1)}:{(reader.IsDBNull(2) ? "null" : reader.GetString(2))}:{Show(reader[3])}");
        return string.Join(" ", rows);
    }

    /// <summary>
    /// The type name is part of the text, so an Int64 5 and an Int32 5 do not pass as equal. "none"
    /// means no row came back, "DBNull" a row holding NULL. The invariant culture keeps 1.5 the
    /// same on machines that write a decimal comma.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "none",
        DBNull => "DBNull",
        byte[] bytes => "blob " + Convert.ToHexString(bytes),
        _ => $"{value.GetType().Name} {Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)}",
    };
}
