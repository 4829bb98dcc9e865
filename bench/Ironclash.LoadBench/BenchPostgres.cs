/*
 * Runs a private PostgreSQL server for a benchmark and removes it afterwards. StartAsync prepares
 * the folder, initialises the data directory and starts the server; CreateDatabaseAsync needs it
 * running, and DisposeAsync stops it and deletes the folder. The PostgreSQL tools go through
 * PgAsync, which picks the account, and then RunAsync, which turns a non-zero exit code into an
 * exception.
 */
using System.Diagnostics;
using Npgsql;

namespace Ironclash.LoadBench;

/// <summary>
/// A throwaway PostgreSQL cluster (Debian's package: initdb + pg_ctl) on a socket in a temp folder, no TCP port.
/// Trust authentication on that private socket only. As root it runs as the postgres user, as PostgreSQL requires.
/// </summary>
public sealed class BenchPostgres : IAsyncDisposable
{
    private const string Superuser = "ironclash";
    private readonly string _folder;
    private readonly string _bin;

    private BenchPostgres(string folder, string bin)
    {
        _folder = folder;
        _bin = bin;
    }

    private string DataDir => Path.Combine(_folder, "data");
    private string SocketDir => Path.Combine(_folder, "socket");
    private static bool AsRoot => Environment.UserName == "root";

    /// <summary>
    /// Null when no installed version has initdb. Paths are compared as text, highest first, so 17
    /// is chosen over 16.
    /// </summary>
    public static string? BinDir() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb"))).OrderByDescending(b => b, StringComparer.Ordinal).FirstOrDefault()
            : null;

    public static async Task<BenchPostgres> StartAsync(string bin)
    {
        // A short suffix helps because Unix socket paths are limited to roughly 100 bytes.
        var folder = Path.Combine(Path.GetTempPath(), "ironclash-bench-pg-" + Guid.NewGuid().ToString("N")[..12]);
        var cluster = new BenchPostgres(folder, bin);
        Directory.CreateDirectory(cluster.SocketDir);
        // Must come after the folder is made and before initdb, because the postgres user has to
        // write the data and log in it.
        if (AsRoot)
            await RunAsync("chown", "-R", "postgres:postgres", folder);
        await cluster.PgAsync("initdb", "-D", cluster.DataDir, "-U", Superuser, "--auth=trust", "--encoding=UTF8");
        // Durable commits as a deployment has them (fsync and synchronous_commit stay on).
        await cluster.PgAsync("pg_ctl", "-D", cluster.DataDir, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60",
            "-o", $"-c listen_addresses='' -k {cluster.SocketDir} -c max_connections=500 -c shared_buffers=256MB", "start");
        return cluster;
    }

    /// <summary>
    /// The new database does not exist yet, so the command runs from the built-in postgres one. The
    /// name goes in unquoted and PostgreSQL folds it to lower case, while the returned string keeps
    /// it as given: pass a plain lower-case identifier.
    /// </summary>
    public async Task<string> CreateDatabaseAsync(string name, int poolSize)
    {
        await using (var admin = new NpgsqlConnection(ConnectionString("postgres", 2)))
        {
            await admin.OpenAsync();
            // Our own fixed identifier, never input.
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await command.ExecuteNonQueryAsync();
        }
        return ConnectionString(name, poolSize);
    }

    /// <summary>
    /// Npgsql takes a host that starts with a slash as a socket directory.
    /// </summary>
    private string ConnectionString(string database, int poolSize) => new NpgsqlConnectionStringBuilder
    {
        Host = SocketDir, Username = Superuser, Database = database, MaxPoolSize = poolSize,
    }.ConnectionString;

    /// <summary>
    /// The "--" keeps runuser from reading the tool's options as its own.
    /// </summary>
    private Task PgAsync(string tool, params string[] args)
    {
        var path = Path.Combine(_bin, tool);
        return AsRoot ? RunAsync("/usr/sbin/runuser", ["-u", "postgres", "--", path, .. args]) : RunAsync(path, args);
    }

    private static async Task RunAsync(string file, params string[] args)
    {
        // The postgres user may have no access to the caller's current directory, so the child
        // starts in the root.
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; a full pipe would block the child and the
        // wait would never end.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({process.ExitCode}): {await output} {await error}");
    }

    public async ValueTask DisposeAsync()
    {
        // Closes idle pooled connections, for the whole process, before the server goes away.
        NpgsqlConnection.ClearAllPools();
        try
        {
            // Fast mode does not wait for clients to leave, and -w returns only after shutdown, so
            // the files are no longer in use when deleted.
            await PgAsync("pg_ctl", "-D", DataDir, "-m", "fast", "-w", "stop");
        }
        finally
        {
            try { Directory.Delete(_folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
