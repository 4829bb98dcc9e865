/*
 * Checks the Unix permissions of what the game server creates on disk: the database with its side
 * files, the mail outbox and the folders made for them. The test starts a host on paths that do
 * not exist yet, registers an account so that a mail is written, and reads the modes while the
 * host is running. It then loosens the modes of the database and the top folder and starts the
 * host again to see which of them is restored.
 */
using System.Net;
using Microsoft.Data.Sqlite;

namespace Ironclash.Server.Tests.Storage;

public sealed class FileModeTests : IDisposable
{
    /// <summary>
    /// Mode 0700; a folder needs the execute bit before its owner can enter it.
    /// </summary>
    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Just a path at this point: the host has to create the folder itself, or the test would be
    /// checking modes it had set.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ironclash-modes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        // Also covers the early return on Windows, where the folder was never made:
        // DirectoryNotFoundException is an IOException.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private Task<GameServerHost> StartAsync(string database, string outbox) => GameServerHost.StartAsync(new GameServerOptions
    {
        DatabasePath = database,
        OutboxDirectory = outbox,
        Configuration = new ServerFixture().Configuration,
        MinimumPbkdf2Iterations = ServerFixture.TestIterations,
    });

    [Fact]
    public async Task Database_outbox_and_the_folders_made_for_them_are_owner_only()
    {
        if (OperatingSystem.IsWindows())
            return; // Windows keeps its inherited access rules
        var database = Path.Combine(_folder, "data", "server", "game.db");
        var outbox = Path.Combine(_folder, "data", "outbox");
        await using (var host = await StartAsync(database, outbox))
        {
            var client = new GameClient(new HttpClient { BaseAddress = host.BaseAddress }, ServerFixture.Constant, ServerFixture.CoinWord, new FakeTimeProvider(DateTimeOffset.UtcNow));
            using var _ = client.Http;
            var device = await client.RegisterDeviceAsync();
            // Registering with an email address puts a mail in the outbox, which gives the file
            // check below something to look at.
            Assert.Equal(HttpStatusCode.OK, (await client.PostAsync("/api/players/",
                [("method", "register"), ("email", AccountSteps.NewEmail()), ("deviceid", device.Value), ("pass", "password123")])).Status);

            Assert.Equal(OwnerFolder, File.GetUnixFileMode(Path.Combine(_folder, "data")));
            Assert.Equal(OwnerFolder, File.GetUnixFileMode(Path.GetDirectoryName(database)!));
            Assert.Equal(OwnerFolder, File.GetUnixFileMode(outbox));
            var mails = Directory.GetFiles(outbox);
            Assert.NotEmpty(mails);
            // SQLite normally removes the -wal and -shm files when the last connection closes, so
            // they are checked before the host is disposed.
            foreach (var file in mails.Append(database).Append(database + "-wal").Append(database + "-shm"))
                Assert.Equal(OwnerFile, File.GetUnixFileMode(file));
        }

        // A database found readable by all is narrowed at the next start; the user's own folder is not touched.
        File.SetUnixFileMode(database, OwnerFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Mode 0750 differs from the 0700 the host gives its own folders, so a change by the next
        // start would show.
        File.SetUnixFileMode(_folder, OwnerFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        // The host is disposed as soon as this one assertion has run; the database must have gone
        // from 0644 back to 0600.
        await using (await StartAsync(database, outbox))
            Assert.Equal(OwnerFile, File.GetUnixFileMode(database));
        Assert.Equal(OwnerFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute, File.GetUnixFileMode(_folder));
    }
}
