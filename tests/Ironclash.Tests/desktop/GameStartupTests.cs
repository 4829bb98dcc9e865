/*
 * Runs the built game as a separate process on data folders that were damaged or locked
 * beforehand, then inspects the exit code, the output and what is left on disk. Each test creates
 * a folder through Track, prepares the damage, records the state, runs GameProcess.RunHeadless and
 * compares afterwards. The record has to be taken after the damage and before the run, since the
 * damaged state is what must survive. Dispose removes the tracked folders.
 */
using Ironclash.Desktop.Embedded;
using Ironclash.Desktop;
using Ironclash.Services;

namespace Ironclash.Tests.Desktop;

/// <summary>
/// The real game process started headless on a data dir with one broken file: it must play (exit 0),
/// say what it could not do, and keep what it could not read.
/// </summary>
public class GameStartupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this list holds the folders of one case
    /// only.
    /// </summary>
    private readonly List<string> _dirs = [];

    /// <summary>
    /// The catch sits inside the loop, so an IOException on one folder does not keep the others
    /// from being deleted, nor fail the test.
    /// </summary>
    public void Dispose()
    {
        foreach (string d in _dirs) { try { BrokenFiles.Delete(d); } catch (IOException) { } }
    }

    /// <summary>
    /// Returns its argument so that a folder can be registered in the same expression that creates
    /// it, before a later step can throw.
    /// </summary>
    private string Track(string dir)
    {
        _dirs.Add(dir);
        return dir;
    }

    // setAside: the damaged database is moved aside unchanged and a fresh one started; otherwise it stays where it was, unchanged
    [Theory]
    [InlineData(BrokenFiles.Corrupt, true, "Saved server progress could not be read")]
    [InlineData(BrokenFiles.Truncated, true, "Saved server progress could not be read")]
    [InlineData(BrokenFiles.Folder, true, "Saved server progress could not be read")]
    [InlineData(BrokenFiles.Newer, false, GameServerConnection.NewerNotice)]
    [InlineData(BrokenFiles.ReadOnlyFolder, false, GameServerConnection.OfflineNotice)]
    public void A_server_database_that_will_not_open_still_starts_the_game_and_is_kept(string kind, bool setAside, string notice)
    {
        string dataDir = Track(BrokenFiles.DataDirWithDatabase());
        string db = GameServerConnection.DatabaseOf(dataDir);
        BrokenFiles.Break(dataDir, kind);
        // Taken after Break, so it describes the damaged database and not the healthy one.
        string before = BrokenFiles.Fingerprint(db);

        var run = GameProcess.RunHeadless(dataDir);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        Assert.Contains("notice: " + notice, run.Output);
        // The notice has to reach the log file in the data folder as well as the console.
        Assert.Contains("notice: " + notice, File.ReadAllText(Path.Combine(dataDir, "ironclash.log")));
        Assert.DoesNotContain("crashed", run.Output);
        // The trailing wildcard also matches SQLite's -wal and -shm companions, which are filtered
        // out so that one database set aside counts as one entry. GetFileSystemEntries is used
        // because it returns folders too, which GetFiles would not.
        var aside = Directory.GetFileSystemEntries(Path.GetDirectoryName(db)!, "ironclash.db" + ServerDatabaseRecovery.BrokenSuffix + "*")
            .Where(p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal)).ToList();
        if (setAside)
        {
            // Assert.Single both requires exactly one entry and returns it, which makes the later
            // aside[0] valid.
            Assert.Equal(before, BrokenFiles.Fingerprint(Assert.Single(aside)));
            Assert.True(File.Exists(db), "no fresh database was started");
            Assert.Contains(Path.GetFileName(aside[0]), run.Output);
        }
        else
        {
            Assert.Empty(aside);
            Assert.Equal(before, BrokenFiles.Fingerprint(db));
            Assert.Contains("playing offline", run.Output);
        }
    }

    [Fact]
    public void A_data_dir_that_cannot_be_written_runs_in_memory_and_says_so_once()
    {
        string dataDir = Track(Directory.CreateTempSubdirectory("ironclash-readonly-").FullName);
        File.WriteAllText(Path.Combine(dataDir, KeyValueStore.FileName), "{\"texts\":{\"email\":\"a@b.c\"}}");
        File.WriteAllText(Path.Combine(dataDir, DeviceIdentity.FileName), "0123456789abcdef");
        // The order matters: both files are written and fingerprinted first, and only then is the
        // folder made read-only.
        string before = BrokenFiles.Fingerprint(dataDir);
        BrokenFiles.MakeReadOnly(dataDir);

        var run = GameProcess.RunHeadless(dataDir, "--set", "coins=5");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        // Exactly one output line may carry this notice; a second one fails the test.
        Assert.Single(run.Output.Split('\n'), l => l.Contains("notice: " + GameApp.ReadOnlyNotice, StringComparison.Ordinal));
        Assert.Contains("notice: " + GameServerConnection.OfflineNotice, run.Output);
        Assert.DoesNotContain("crashed", run.Output);
        Assert.DoesNotContain("Unhandled exception", run.Output);
        // The run was told to set coins to 5, yet the folder must be unchanged, so the new value
        // lived in memory only.
        Assert.Equal(before, BrokenFiles.Fingerprint(dataDir));
    }

    [Fact]
    public void A_damaged_store_keeps_its_readable_entries_through_a_run_and_a_copy_of_the_old_file()
    {
        string dataDir = Track(Directory.CreateTempSubdirectory("ironclash-store-run-").FullName);
        string storePath = Path.Combine(dataDir, KeyValueStore.FileName);
        // a byte-order mark, a duplicate key, a mistyped value and a null
        string damaged = "\uFEFF{\"ints\":{\"coins\":1,\"hp\":\"four\",\"coins\":40,\"valid\":1},\"texts\":{\"email\":\"a@b.c\",\"token\":null}}";
        File.WriteAllText(storePath, damaged);
        // The copy is compared byte for byte, so the expected content is read back from disk as
        // bytes, with the byte-order mark included.
        byte[] original = File.ReadAllBytes(storePath);

        var run = GameProcess.RunHeadless(dataDir, "--set", "probe=1");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        // Opening the store again reads what the run saved. Nothing is skipped this time, so the
        // bad entries are gone from the file.
        var after = new KeyValueStore(storePath);
        Assert.Equal(0, after.SkippedOnLoad);
        // Of the duplicate key's values 1 and 40, the later one wins.
        Assert.Equal(40, after.GetInt("coins"));
        Assert.Equal(1, after.GetInt("valid"));
        Assert.Equal("a@b.c", after.GetString("email"));
        // The probe value proves that the run really wrote the store, rather than leaving the
        // damaged file in place.
        Assert.Equal(1, after.GetInt("probe"));
        string copy = Assert.Single(Directory.GetFiles(dataDir, KeyValueStore.FileName + KeyValueStore.UnreadableSuffix + "*"));
        Assert.Equal(original, File.ReadAllBytes(copy));
    }

    [Fact]
    public void A_folder_on_the_device_id_path_gives_the_same_id_on_every_run()
    {
        string dataDir = Track(Directory.CreateTempSubdirectory("ironclash-device-run-").FullName);
        // A folder at this path means the id cannot be kept in its usual file, so it has to go
        // into the store under StoreKey.
        Directory.CreateDirectory(Path.Combine(dataDir, DeviceIdentity.FileName));
        string storePath = Path.Combine(dataDir, KeyValueStore.FileName);

        var first = GameProcess.RunHeadless(dataDir);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}");
        string id = new KeyValueStore(storePath).GetString(DeviceIdentity.StoreKey);
        Assert.True(DeviceIdentity.IsUsable(id), $"no usable id kept in the store: '{id}'");

        var second = GameProcess.RunHeadless(dataDir);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Output}");
        // A second process can only arrive at the same id by reading the one the first run stored.
        Assert.Equal(id, new KeyValueStore(storePath).GetString(DeviceIdentity.StoreKey));
    }
}
