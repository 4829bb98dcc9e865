/*
 * Tests the file-backed key-value store by writing through one instance and reading through a
 * second one on the same path. Values reach the file at Flush, so the tests call it before they
 * reopen the store. They cover plain reloading, the access rights of the file and its folders, and
 * recovery from a damaged file.
 */
using Ironclash.Platform;

namespace Ironclash.Tests.Platform;

public class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironclash-store-").FullName;
    /// <summary>
    /// The file does not exist when a test starts: it appears with the first flush, or the test
    /// writes its own content there.
    /// </summary>
    private string PathOf => System.IO.Path.Combine(_dir, "store.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_flush_and_reload_and_a_key_holds_one_kind()
    {
        var store = new KeyValueStore(PathOf);
        store.SetInt("coins", 42);
        store.SetString("email", "a@b.c");
        // Writing text under a key that held a number replaces the number, so after the reload
        // GetInt finds nothing and returns 0.
        store.SetString("coins", "text now");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Flush();
        var again = new KeyValueStore(PathOf);
        Assert.Equal("text now", again.GetString("coins"));
        Assert.Equal(0, again.GetInt("coins"));
        Assert.Equal("a@b.c", again.GetString("email"));
        Assert.False(again.HasKey("gone"));
        // No temporary file may stay beside the store once the flush is done.
        Assert.False(File.Exists(PathOf + ".tmp"));
    }

    [Fact]
    public void The_store_and_the_folder_made_for_it_are_owner_only()
    {
        if (OperatingSystem.IsWindows()) { return; } // Windows keeps its inherited access rules
        string path = System.IO.Path.Combine(_dir, "new", "deeper", "store.json");
        var store = new KeyValueStore(path);
        store.SetString("token", "session secret");
        store.Flush();
        // Both levels are checked, since setting the mode on the innermost folder alone would
        // leave its parent open to others.
        foreach (string folder in new[] { "new", System.IO.Path.Combine("new", "deeper") })
        {
            // A folder needs the execute bit as well, because without it even the owner could not
            // reach the files inside.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(System.IO.Path.Combine(_dir, folder)));
        }
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        // A store saved by an earlier version, readable by all, is narrowed by the next save.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var again = new KeyValueStore(path);
        again.SetInt("coins", 1);
        again.Flush();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    /// <summary>
    /// The contents fail in different ways: JSON cut off halfway, valid JSON of the wrong shape,
    /// text where a number belongs, and no JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"coins\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"coins\":\"x\"}}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_reads_as_empty_and_is_replaced_on_the_next_flush(string content)
    {
        File.WriteAllText(PathOf, content);
        var store = new KeyValueStore(PathOf);
        // Opening a damaged file must not throw. The store starts empty and can be written and
        // flushed as usual.
        Assert.Empty(store.Keys);
        store.SetInt("coins", 3);
        store.Flush();
        Assert.Equal(3, new KeyValueStore(PathOf).GetInt("coins"));
    }
}
