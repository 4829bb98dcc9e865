using System.Diagnostics;
using Npgsql;

namespace Ironclash.Server.Tests.Support;

/// <summary>
/// A throwaway PostgreSQL cluster of Debian's package (initdb + pg_ctl), listening only on a socket in its own
/// temp folder: no TCP port, so nothing outside this machine can reach it. Trust authentication is for that
/// private socket only. As root the cluster runs as the postgres user, since PostgreSQL refuses to run as root.
/// </summary>
public sealed class PostgresCluster : IAsyncDisposable
{
    private const string Superuser = "ironclash";
    private readonly string _folder;
    private readonly string _bin;
    private bool _durable;

    private PostgresCluster(string folder, string bin)
    {
        _folder = folder;
        _bin = bin;
    }

    private string DataDir => Path.Combine(_folder, "data");
    public string SocketDir => Path.Combine(_folder, "socket");

    /// <summary>Why the PostgreSQL tests cannot run here, or null when they can.</summary>
    public static string? Missing { get; } = FindMissing();

    private static string? BinDir() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
                .OrderByDescending(b => b, StringComparer.Ordinal).FirstOrDefault()
            : null;

    private static string? FindMissing()
    {
        if (!OperatingSystem.IsLinux())
            return "PostgreSQL tests run on Linux only";
        if (BinDir() is null)
            return "PostgreSQL is not installed (no /usr/lib/postgresql/*/bin/initdb; as root on Debian ./test.sh installs the postgresql package)";
        if (Environment.UserName == "root" && !File.Exists("/usr/sbin/runuser"))
            return "running as root without runuser, so initdb cannot be run as another user";
        return null;
    }

    private static bool AsRoot => Environment.UserName == "root";

    /// <summary>
    /// Starts a cluster. Tests take it fast and throwaway (no fsync at set-up, killed at the end); the load
    /// benchmark asks for <paramref name="durable"/> commits as a deployment has them, more connections and buffers.
    /// </summary>
    public static async Task<PostgresCluster> StartAsync(bool durable = false)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ironclash-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        var cluster = new PostgresCluster(folder, BinDir()!) { _durable = durable };
        Directory.CreateDirectory(cluster.SocketDir);
        if (AsRoot)
            await RunAsync("chown", "-R", "postgres:postgres", folder);
        string[] initdb = ["initdb", "-D", cluster.DataDir, "-U", Superuser, "--auth=trust", "--encoding=UTF8"];
        await cluster.PgAsync(durable ? initdb : [.. initdb, "--no-sync"]);
        var server = durable ? "-c max_connections=500 -c shared_buffers=256MB" : "-c max_connections=400 -c shared_buffers=64MB";
        await cluster.PgAsync("pg_ctl", "-D", cluster.DataDir, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60",
            "-o", $"-c listen_addresses='' -k {cluster.SocketDir} {server}", "start");
        return cluster;
    }

    /// <summary>A fresh database in the cluster; its connection string carries no password (trust on the private socket).</summary>
    public async Task<string> CreateDatabaseAsync(string name, int poolSize = 40)
    {
        await using (var admin = new NpgsqlConnection(ConnectionString("postgres", 2)))
        {
            await admin.OpenAsync();
            // The name is our own identifier, not input: letters, digits and underscores only.
            if (!name.All(ch => char.IsAsciiLetterLower(ch) || char.IsAsciiDigit(ch) || ch == '_'))
                throw new ArgumentException("database names here are lower-case identifiers", nameof(name));
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await command.ExecuteNonQueryAsync();
        }
        return ConnectionString(name, poolSize);
    }

    public string ConnectionString(string database, int poolSize) => new NpgsqlConnectionStringBuilder
    {
        Host = SocketDir,
        Username = Superuser,
        Database = database,
        MaxPoolSize = poolSize,
        Pooling = true,
    }.ConnectionString;

    private Task PgAsync(params string[] toolAndArgs)
    {
        var (tool, args) = (toolAndArgs[0], toolAndArgs[1..]);
        var path = Path.Combine(_bin, tool);
        return AsRoot ? RunAsync("/usr/sbin/runuser", ["-u", "postgres", "--", path, .. args]) : RunAsync(path, args);
    }

    private static async Task RunAsync(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(file)} {string.Join(' ', args)} failed ({process.ExitCode}): {await output} {await error}");
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        try
        {
            // a durable cluster stops cleanly; a test's is thrown away
            await PgAsync("pg_ctl", "-D", DataDir, "-m", _durable ? "fast" : "immediate", "-w", "stop");
        }
        finally
        {
            try { Directory.Delete(_folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
