/*
 * Calls StandaloneServer.RunAsync inside the test process with settings or databases it cannot
 * start with, and checks the exit code and the text written to the given writers. Because the
 * start fails, the call returns instead of serving on. xUnit creates a new instance for each case,
 * so each has its own folder, made by the constructor and removed by Dispose.
 */
using Microsoft.Data.Sqlite;

namespace Ironclash.Server.Tests;

public sealed class StandaloneServerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ironclash-standalone-" + Guid.NewGuid().ToString("N"));

    public StandaloneServerTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are closed, which can stop the
        // folder from being deleted. A deletion that still fails with an IOException only leaves a
        // temp folder behind and does not fail the test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("folder")]
    [InlineData("newer")]
    public async Task An_unusable_database_gives_a_plain_message_and_a_non_zero_exit(string kind)
    {
        var path = Path.Combine(_folder, "game.db");
        switch (kind)
        {
            case "garbage":
                // A repeatable pattern without the SQLite header: 0, 37, 74 and so on, wrapping at
                // 256, so index 7 gives 259 and is stored as 3.
                File.WriteAllBytes(path, [.. Enumerable.Range(0, 8192).Select(i => (byte)(i * 37))]);
                break;
            case "truncated":
                // The right 16-byte signature and two more bytes: the file looks like SQLite but
                // ends far short of the 100-byte header.
                File.WriteAllBytes(path, [.. "SQLite format 3\0"u8, 0x10, 0x00]);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "newer":
                // A valid database whose version is ahead of the server's. Pooling is off so that
                // the file is really closed before the server opens it.
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "PRAGMA user_version = 99;";
                    command.ExecuteNonQuery();
                }
                break;
        }
        // Stays null for the folder case, since File.Exists is false for a directory; the byte
        // comparison at the end is then skipped.
        var before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        var output = new StringWriter();
        var error = new StringWriter();

        var exit = await StandaloneServer.RunAsync(["--db", path, "--urls", "http://127.0.0.1:0"], output, error);

        Assert.Equal(StandaloneServer.DatabaseUnusable, exit);
        Assert.Contains("cannot use the database " + path, error.ToString());
        // The message belongs on the error writer alone, so nothing may appear on the normal
        // output.
        Assert.Equal("", output.ToString());
        if (before is not null)
            Assert.Equal(before, File.ReadAllBytes(path)); // left for inspection
    }

    [Fact]
    public async Task Bad_settings_give_their_own_exit_code()
    {
        var error = new StringWriter();
        var exit = await StandaloneServer.RunAsync(["--db", Path.Combine(_folder, "game.db"), "--Signing:Constant", "two"], new StringWriter(), error);
        Assert.Equal(StandaloneServer.BadSettings, exit);
        Assert.Contains("Signing:Constant", error.ToString());
    }

    /// <summary>
    /// The first row has an unknown provider and the message names that key. The second has a known
    /// provider without its connection string, so the message must name the missing key instead.
    /// </summary>
    [Theory]
    [InlineData("--Storage:Provider=mysql", "Storage:Provider")]
    [InlineData("--Storage:Provider=postgres", "Storage:ConnectionString")]
    public async Task Bad_storage_settings_give_the_settings_exit_code(string setting, string named)
    {
        var error = new StringWriter();
        var exit = await StandaloneServer.RunAsync(["--db", Path.Combine(_folder, "game.db"), setting], new StringWriter(), error);
        Assert.Equal(StandaloneServer.BadSettings, exit);
        Assert.Contains(named, error.ToString());
    }

    /// <summary>A PostgreSQL that cannot be reached is an unusable database, and the message never carries the connection string's password.</summary>
    [Fact]
    public async Task An_unreachable_postgres_gives_a_plain_message_without_the_password()
    {
        var error = new StringWriter();
        // A host that is a path makes the PostgreSQL client look for a Unix socket in that folder.
        // The folder does not exist, so the connection fails without any network, and Timeout
        // limits the wait to two seconds.
        var connectionString = $"Host={Path.Combine(_folder, "no-socket-here")};Username=ironclash;Password=hunter2-secret;Timeout=2";
        var exit = await StandaloneServer.RunAsync(
            ["--urls", "http://127.0.0.1:0", "--Storage:Provider=postgres", "--Storage:ConnectionString=" + connectionString], new StringWriter(), error);
        Assert.Equal(StandaloneServer.DatabaseUnusable, exit);
        Assert.Contains("cannot use the PostgreSQL database", error.ToString());
        Assert.DoesNotContain("hunter2-secret", error.ToString());
    }
}
