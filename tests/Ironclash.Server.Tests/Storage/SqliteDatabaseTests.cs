using Ironclash.Server.Storage;

namespace Ironclash.Server.Tests.Storage;

public sealed class SqliteDatabaseTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ironclash-sqlite-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_read_still_running_when_the_database_closes_leaves_no_connection_open()
    {
        string path = Path.Combine(_folder, "game.db");
        var database = new SqliteDatabase(path);
        Assert.Equal(1L, await database.ReadAsync((c, t) => Database.ScalarAsync(c, t, "SELECT 1;")));
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var read = Task.Run(() => database.ReadAsync((c, t) =>
        {
            inside.Set();
            release.Wait();
            return Database.ScalarAsync(c, t, "SELECT 1;");
        }));
        Assert.True(inside.Wait(TimeSpan.FromSeconds(30)));

        // a request that outlives the server's stop returns its connection after the close
        database.Dispose();
        release.Set();
        Assert.Equal(1L, await read.WaitAsync(TimeSpan.FromSeconds(30)));

        // SQLite removes the write-ahead log when the last connection to the file closes
        Assert.False(File.Exists(path + "-wal"), "a reader connection was left open");
    }
}
