using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Ironclash.Server.Storage;

/// <summary>
/// The SQLite file: schema migration, one writer and a set of reader connections.
/// Writes queue for the one writer thread, which runs whatever has queued in one BEGIN IMMEDIATE transaction
/// (group commit): each write inside its own savepoint, so a failing write undoes only itself, and one COMMIT
/// for the batch. A write's result is handed back only after that COMMIT, so an answered write is on disk
/// (WAL) and survives the process being killed. BEGIN IMMEDIATE still decides each grant on the state it
/// changes when another process shares the file.
/// Readers run in parallel on their own connections, each in a snapshot transaction.
/// The driver does SQLite's file I/O synchronously whatever method is called, so the work delegates complete
/// without waiting: the writer keeps its own thread rather than holding one of the pool's during a batch.
/// A file that fails SQLite's quick check at start is refused as damaged; a statement that meets a damaged page
/// later marks the database <see cref="Database.Damaged"/>, which the host treats like a damaged file at start.
/// </summary>
public sealed class SqliteDatabase : Database
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>More than this many writes in one transaction would only delay the first one's answer.</summary>
    private const int MaxBatch = 256;

    /// <summary>Idle reader connections kept open; more are closed when returned.</summary>
    private const int MaxIdleReaders = 64;

    private readonly string _connectionString;
    private readonly BlockingCollection<PendingWrite> _writes = new();
    // A queue and a counter: ConcurrentBag's Count locks every thread's list and serialised the readers.
    private readonly ConcurrentQueue<SqliteConnection> _idleReaders = new();
    private int _idleCount;
    private readonly Thread _writer;
    private SqliteConnection? _writeConnection;
    private int _disposed;

    public SqliteDatabase(string path, WorkGate? gate = null) : base(gate ?? new WorkGate(Settings.StorageSettings.SqliteInFlight, 1000, TimeSpan.FromSeconds(2)))
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            OwnerOnly.CreateFolder(directory);
        // SQLite gives the -wal and -shm files the mode of the database file.
        OwnerOnly.PrepareFile(path);
        // Our own connections live as long as the database; the driver's pool would re-run the set-up on every open.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        var connection = Open();
        try
        {
            // Integrity and schema checks first: a file this server cannot use is refused before anything is written to it.
            CheckIntegrity(connection);
            Schema.Migrate(connection);
            Execute(connection, null, "PRAGMA journal_mode=WAL;");
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        _writeConnection = connection;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Ironclash database writer" };
        _writer.Start();
    }

    /// <summary>
    /// PRAGMA quick_check: every page's structure, without the index cross-checks of the full integrity_check
    /// (see the server README for its time). A damaged file is refused as SQLite's own corruption error.
    /// </summary>
    private static void CheckIntegrity(SqliteConnection connection)
    {
        var verdict = Scalar(connection, null, "PRAGMA quick_check;") as string;
        if (verdict != "ok")
            throw new SqliteException("database disk image is malformed (quick_check: " + (verdict ?? "no answer") + ")", SqliteCorrupt);
    }

    private static bool IsDamage(Exception error) => error is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

    /// <summary>A new connection with the settings every connection of this file uses; set once, kept for its life.</summary>
    private SqliteConnection Open()
    {
        var connection = new StatementConnection(_connectionString);
        connection.Open();
        Execute(connection, null, "PRAGMA busy_timeout=10000; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;");
        return connection;
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the writer inside the next batch; completes after the batch's COMMIT.
    /// The work runs on the one writer thread and every write of its batch waits for it: keep it to SQL, and do
    /// slow work such as password hashing before or after.
    /// </summary>
    protected override Task<T> WriteCoreAsync<T>(Func<DbConnection, DbTransaction?, ValueTask<T>> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        T result = default!;
        var pending = new PendingWrite(async (c, t) => result = await work(c, t), () => done.TrySetResult(result), error =>
        {
            if (IsDamage(error))
                ReportDamage();
            done.TrySetException(error);
        });
        try
        {
            _writes.Add(pending);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(SqliteDatabase));
        }
        return done.Task;
    }

    /// <summary>Runs <paramref name="work"/> on a reader connection in one snapshot, in parallel with other reads and the writer.</summary>
    protected override async Task<T> ReadCoreAsync<T>(Func<DbConnection, DbTransaction?, ValueTask<T>> work)
    {
        SqliteConnection connection;
        if (_idleReaders.TryDequeue(out var idle))
        {
            Interlocked.Decrement(ref _idleCount);
            connection = idle;
        }
        else
        {
            connection = Open();
        }
        var healthy = false;
        try
        {
            // Plain statements on the connection's compiled BEGIN and COMMIT: the driver's transaction object
            // compiles them anew on every use. The work runs inside; its commands need no transaction object.
            Execute(connection, null, "BEGIN;");
            T result;
            try
            {
                result = await work(connection, null);
            }
            catch (Exception error) when (IsDamage(error))
            {
                ReportDamage();
                throw;
            }
            catch
            {
                // A refusal thrown by the work (an unknown player, say) leaves the connection fit for reuse.
                Execute(connection, null, "ROLLBACK;");
                healthy = true;
                throw;
            }
            Execute(connection, null, "COMMIT;");
            healthy = true;
            return result;
        }
        finally
        {
            // A connection that failed outside the work may still hold a transaction: close it rather than reuse it.
            var keep = false;
            if (healthy && Volatile.Read(ref _disposed) == 0)
            {
                if (Interlocked.Increment(ref _idleCount) <= MaxIdleReaders)
                    keep = true;
                else
                    Interlocked.Decrement(ref _idleCount);
            }
            if (keep)
            {
                _idleReaders.Enqueue(connection);
                // the database closed meanwhile: its drain may have run before this enqueue
                if (Volatile.Read(ref _disposed) == 1)
                    CloseIdleReaders();
            }
            else
            {
                connection.Dispose();
            }
        }
    }

    private void WriteLoop()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        foreach (var first in _writes.GetConsumingEnumerable())
        {
            batch.Add(first);
            while (batch.Count < MaxBatch && _writes.TryTake(out var next))
                batch.Add(next);
            RunBatch(batch);
            batch.Clear();
        }
    }

    private void RunBatch(List<PendingWrite> batch)
    {
        try
        {
            var connection = _writeConnection ??= Open();
            Execute(connection, null, "BEGIN IMMEDIATE;");
            foreach (var pending in batch)
            {
                Execute(connection, null, "SAVEPOINT request;");
                var run = pending.RunAsync(connection, null);
                // SQLite's statements complete synchronously; the wait below is only a guard for a delegate that does not.
                if (!(run.IsCompleted ? run.Result : run.AsTask().GetAwaiter().GetResult()))
                    Execute(connection, null, "ROLLBACK TO request;");
                Execute(connection, null, "RELEASE request;");
            }
            Execute(connection, null, "COMMIT;");
        }
        catch (Exception error)
        {
            if (IsDamage(error))
                ReportDamage();
            // The batch is not on disk: no write of it may be answered as done.
            foreach (var pending in batch)
                pending.Fail(error);
            _writeConnection?.Dispose();
            _writeConnection = null;
            return;
        }
        foreach (var pending in batch)
            pending.Complete();
    }

    public override void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
            return;
        _writes.CompleteAdding();
        _writer.Join();
        _writes.Dispose();
        _writeConnection?.Dispose();
        CloseIdleReaders();
    }

    // a read still running when the database closes returns its connection later; it is closed then
    private void CloseIdleReaders()
    {
        while (_idleReaders.TryDequeue(out var reader))
            reader.Dispose();
    }

    public override async Task<bool> IsReadyAsync()
    {
        if (Damaged.IsCompleted)
            return false;
        try
        {
            return await ReadCoreAsync(async (c, t) => await ScalarAsync(c, t, "SELECT 1;")) is not null;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            return false;
        }
    }
}
