/*
 * Runs the standalone server inside the test process through StandaloneServer.RunAsync and checks
 * what an operator would see: the exit code and the text on the output and error writers. Failures
 * fall into two groups, BadSettings for a configuration that is refused and DatabaseUnusable for
 * storage that cannot be opened or reached. One test also starts the server successfully and stops
 * it through its cancellation token. Every test has its own temporary folder, made in the
 * constructor and removed in Dispose.
 */
using Microsoft.Data.Sqlite;

namespace Ironclash.Server.Tests;

public sealed class StandaloneServerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh Guid keeps the cases from
    /// sharing a game.db.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ironclash-standalone-" + Guid.NewGuid().ToString("N"));

    public StandaloneServerTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are closed, which can block
        // the delete below. A folder that still cannot be removed does not fail the test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Each case puts something different at the database path before the start. The server must
    /// then name the path on the error writer, print nothing on the output writer and leave an
    /// existing file byte for byte as it was.
    /// </summary>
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
                // The cast keeps the low eight bits, so the bytes run 0, 37, 74 and so on, with 7
                // * 37 = 259 becoming 3. The file therefore lacks the SQLite signature.
                File.WriteAllBytes(path, [.. Enumerable.Range(0, 8192).Select(i => (byte)(i * 37))]);
                break;
            case "truncated":
                // Gives the 16-byte signature and two more bytes, 18 in all, where a full SQLite
                // header takes 100.
                File.WriteAllBytes(path, [.. "SQLite format 3\0"u8, 0x10, 0x00]);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "newer":
                // Without pooling, the file is released when the connection is disposed, before it
                // is read below and opened by the server.
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    // SQLite stores user_version in the file header for the application's own use;
                    // 99 makes the file look like the work of a later schema.
                    command.CommandText = "PRAGMA user_version = 99;";
                    command.ExecuteNonQuery();
                }
                break;
        }
        // File.Exists is false for a directory, so the "folder" case has no bytes to compare and
        // skips the last assertion.
        var before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        var output = new StringWriter();
        var error = new StringWriter();

        // Port 0 lets the system pick a free port, so a fixed one cannot clash.
        var exit = await StandaloneServer.RunAsync(["--db", path, "--urls", "http://127.0.0.1:0"], output, error);

        Assert.Equal(StandaloneServer.DatabaseUnusable, exit);
        Assert.Contains("cannot use the database " + path, error.ToString());
        Assert.Equal("", output.ToString());
        if (before is not null)
            Assert.Equal(before, File.ReadAllBytes(path)); // left for inspection
    }

    [Fact]
    public async Task Bad_settings_give_their_own_exit_code()
    {
        var error = new StringWriter();
        // "two" has three characters where the constant must have one, and the error must name the
        // key.
        var exit = await StandaloneServer.RunAsync(["--db", Path.Combine(_folder, "game.db"), "--Signing:Constant", "two"], new StringWriter(), error);
        Assert.Equal(StandaloneServer.BadSettings, exit);
        Assert.Contains("Signing:Constant", error.ToString());
    }

    /// <summary>
    /// An unknown provider is reported under its own key. With postgres the provider is accepted,
    /// so the complaint moves on to the connection string that was not given.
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

    /// <summary>
    /// A connection string the server cannot use is refused at start with one plain line naming the key, exit 2,
    /// before any connection is tried; the password never appears. A pool of 0 or a timeout of 0 (no limit) would
    /// hang instead of failing, so they are refused too.
    /// </summary>
    [Theory]
    [InlineData("Port=abc", "Port")]
    [InlineData("Maximum Pool Size=-5", "Maximum Pool Size")]
    [InlineData("Maximum Pool Size=0", "Maximum Pool Size")]
    [InlineData("Timeout=0", "Timeout")]
    [InlineData("Colour=blue", "unknown keyword Colour")]
    [InlineData("Host", "key=value")]
    public async Task A_malformed_connection_string_gives_one_plain_line_without_the_password(string fault, string named)
    {
        var error = new StringWriter();
        var connectionString = $"Host=/nowhere;Username=ironclash;Password=hunter2-secret;{fault}";
        // If the server accepted the string and started, the token would end the run after 60
        // seconds instead of leaving the test waiting.
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var exit = await StandaloneServer.RunAsync(
            ["--urls", "http://127.0.0.1:0", "--Storage:Provider=postgres", "--Storage:ConnectionString=" + connectionString], new StringWriter(), error, guard.Token);
        Assert.Equal(StandaloneServer.BadSettings, exit);
        // Empty entries are dropped, so the final newline does not count as a second line.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
        Assert.DoesNotContain("hunter2-secret", line);
    }

    [Fact]
    public async Task The_provider_is_read_without_regard_to_case()
    {
        // "POSTGRES" is taken for postgres: it then needs its connection string, which the refusal names.
        var error = new StringWriter();
        Assert.Equal(StandaloneServer.BadSettings, await StandaloneServer.RunAsync(["--db", Path.Combine(_folder, "game.db"), "--Storage:Provider=POSTGRES"], new StringWriter(), error));
        Assert.Contains("Storage:ConnectionString", error.ToString());

        // "SQLite" starts the file server.
        using var stop = new CancellationTokenSource();
        var output = new StringWriter();
        var run = StandaloneServer.RunAsync(["--db", Path.Combine(_folder, "game.db"), "--urls", "http://127.0.0.1:0", "--Storage:Provider=SQLite"], output, new StringWriter(), stop.Token);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Polls until the address is announced, the run ends early or 30 seconds pass; the
        // assertion after the loop tells success from the other two.
        while (!output.ToString().Contains("listening on") && !run.IsCompleted && DateTime.UtcNow < deadline)
            await Task.Delay(20);
        Assert.Contains("listening on", output.ToString());
        await stop.CancelAsync();
        // Cancelling the token is an orderly stop, so the exit code is 0.
        Assert.Equal(0, await run);
    }

    /// <summary>A PostgreSQL that cannot be reached is an unusable database, and the message never carries the connection string's password.</summary>
    [Fact]
    public async Task An_unreachable_postgres_gives_a_plain_message_without_the_password()
    {
        var error = new StringWriter();
        // The host is a path inside the test's folder that nothing creates. The string is well
        // formed and passes the settings check, so the failure comes from connecting and gives
        // DatabaseUnusable rather than BadSettings.
        var connectionString = $"Host={Path.Combine(_folder, "no-socket-here")};Username=ironclash;Password=hunter2-secret;Timeout=2";
        var exit = await StandaloneServer.RunAsync(
            ["--urls", "http://127.0.0.1:0", "--Storage:Provider=postgres", "--Storage:ConnectionString=" + connectionString], new StringWriter(), error);
        Assert.Equal(StandaloneServer.DatabaseUnusable, exit);
        Assert.Contains("cannot use the PostgreSQL database", error.ToString());
        Assert.DoesNotContain("hunter2-secret", error.ToString());
    }
}
