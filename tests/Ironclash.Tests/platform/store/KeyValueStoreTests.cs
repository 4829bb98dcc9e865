
/*
 * Exercises KeyValueStore against a real file. Each test writes through one store object, flushes,
 * and then opens a second store on the same path, so its assertions see what reached the disk and
 * not what the first object holds in memory. xUnit builds a new class instance for each test case,
 * which gives every case its own temporary directory, and Dispose removes it with its contents.
 */
namespace Ironclash.Tests.Platform.Store;

public class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironclash-store-").FullName;
    private string PathOf => System.IO.Path.Combine(_dir, "store.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_flush_and_reload_and_a_key_holds_one_kind()
    {
        var store = new KeyValueStore(PathOf);
        store.SetInt("coins", 42);
        store.SetString("email", "a@b.c");
        // Text under a key that held an int drops the int: after the reload GetInt finds none and
        // gives 0.
        store.SetString("coins", "text now");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Flush();
        var again = new KeyValueStore(PathOf);
        Assert.Equal("text now", again.GetString("coins"));
        Assert.Equal(0, again.GetInt("coins"));
        Assert.Equal("a@b.c", again.GetString("email"));
        Assert.False(again.HasKey("gone"));
        Assert.False(File.Exists(PathOf + ".tmp"));
    }

    [Fact]
    public void A_flush_replaces_the_file_whole_so_a_reader_of_the_old_file_never_sees_the_new_bytes()
    {
        var store = new KeyValueStore(PathOf);
        store.SetString("email", "old@example.com");
        store.Flush();
        string before = File.ReadAllText(PathOf);
        // FileShare.Delete lets the flush replace the file while this handle is open; Windows
        // would otherwise refuse.
        using var old = new FileStream(PathOf, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        store.SetString("email", "new@example.com");
        store.Flush();

        // written in place, the open file would now read the new bytes (or a mix); replaced, it keeps the old ones
        using (var reader = new StreamReader(old)) { Assert.Equal(before, reader.ReadToEnd()); }
        Assert.Equal("new@example.com", new KeyValueStore(PathOf).GetString("email"));
    }

    [Theory]
    [InlineData("{\"ints\":{\"coins\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"coins\":\"x\"}}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_reads_as_empty_and_is_replaced_on_the_next_flush(string content)
    {
        File.WriteAllText(PathOf, content);
        var store = new KeyValueStore(PathOf);
        // Cut-off JSON, an array root and a wrongly typed value all load as no keys, without an
        // exception from the constructor.
        Assert.Empty(store.Keys);
        store.SetInt("coins", 3);
        store.Flush();
        Assert.Equal(3, new KeyValueStore(PathOf).GetInt("coins"));
    }
}
