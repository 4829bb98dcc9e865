
/*
 * Checks a key-value store kept in a JSON file: what survives a save and reload, who may read the
 * file, how it is replaced, and what is rescued from a damaged one. Changes live in the store
 * object until Flush writes them, so the tests usually flush and then open a second KeyValueStore
 * on the same path to see what really reached the disk. Each test works in its own temporary
 * folder, which lets some of them assert the folder's exact contents. Entries turns a store into
 * one sorted line for comparison.
 */
namespace Ironclash.Tests.Platform.Store;

public class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's files;
    /// Dispose removes the folder with whatever was left in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ironclash-store-").FullName;
    private string PathOf => System.IO.Path.Combine(_dir, "store.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_flush_and_reload_and_a_key_holds_one_kind()
    {
        var store = new KeyValueStore(PathOf);
        store.SetInt("coins", 42);
        store.SetString("email", "a@b.c");
        // Setting a text under a key that held a number replaces the number, so GetInt falls back
        // to 0 after the reload.
        store.SetString("coins", "text now");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Flush();
        var again = new KeyValueStore(PathOf);
        Assert.Equal("text now", again.GetString("coins"));
        Assert.Equal(0, again.GetInt("coins"));
        Assert.Equal("a@b.c", again.GetString("email"));
        Assert.False(again.HasKey("gone"));
        // The temporary file used for saving must not stay behind.
        Assert.False(File.Exists(PathOf + ".tmp"));
    }

    [Fact]
    public void The_store_and_the_folder_made_for_it_are_owner_only()
    {
        if (OperatingSystem.IsWindows()) { return; } // Windows keeps its inherited access rules
        // Two missing levels, so that both folders the store has to create are checked and not
        // just the innermost one.
        string path = System.IO.Path.Combine(_dir, "new", "deeper", "store.json");
        var store = new KeyValueStore(path);
        store.SetString("token", "session secret");
        store.Flush();
        foreach (string folder in new[] { "new", System.IO.Path.Combine("new", "deeper") })
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(System.IO.Path.Combine(_dir, folder)));
        }
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        // A store file found readable by all is narrowed by the next save.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var again = new KeyValueStore(path);
        // Gives the flush a change to save.
        again.SetInt("coins", 1);
        again.Flush();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_flush_replaces_the_file_whole_so_a_reader_of_the_old_file_never_sees_the_new_bytes()
    {
        var store = new KeyValueStore(PathOf);
        store.SetString("email", "old@example.com");
        store.Flush();
        string before = File.ReadAllText(PathOf);
        // Sharing Delete matters on Windows, where a file that is open without it cannot be
        // replaced; the handle stays open across the second flush.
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
        // The cases are a file cut off in mid-entry, a root that is not an object, a value of the
        // wrong type and bytes that are not JSON. None holds a usable entry, so the key list must
        // be empty.
        File.WriteAllText(PathOf, content);
        var store = new KeyValueStore(PathOf);
        Assert.Empty(store.Keys);
        store.SetInt("coins", 3);
        store.Flush();
        Assert.Equal(3, new KeyValueStore(PathOf).GetInt("coins"));
    }

    // kept: the entries as "key=value" (texts quoted), in key order; copied: whether the old file must be kept aside
    [Theory]
    [InlineData("{\"ints\":{\"coins\":1,\"hp\":4,\"coins\":7},\"texts\":{\"email\":\"a@b.c\"}}", "coins=7 email='a@b.c' hp=4", false)]
    [InlineData("\uFEFF{\"ints\":{\"coins\":5},\"texts\":{\"selected-locale\":\"de\"}}", "coins=5 selected-locale='de'", false)]
    [InlineData("{\"ints\":{\"k\":1},\"texts\":{\"k\":\"t\"}}", "k='t'", false)]
    [InlineData("{\"ints\":{\"coins\":\"x\",\"hp\":4},\"texts\":{\"email\":\"a@b.c\",\"token\":5}}", "email='a@b.c' hp=4", true)]
    [InlineData("{\"ints\":{\"coins\":null,\"hp\":4},\"texts\":{\"email\":null,\"selected-locale\":\"de\"}}", "hp=4 selected-locale='de'", true)]
    [InlineData("{\"ints\":{\"coins\":1.5,\"hp\":4294967296,\"damage\":2,\"speed\":{\"a\":1}},\"texts\":[\"x\"]}", "damage=2", true)]
    [InlineData("{\"texts\":{\"email\":\"a@b.c\"},\"ints\":{\"hp\":4,\"coins\":", "email='a@b.c' hp=4", true)]
    [InlineData("{\"ints\":{\"hp\":4}}} trailing", "hp=4", true)]
    [InlineData("[1,2,3]", "", true)]
    public void A_damaged_file_keeps_every_readable_entry_and_a_copy_of_itself_survives_the_next_save(string content, string kept, bool copied)
    {
        File.WriteAllText(PathOf, content);
        // Compared as bytes, since reading as text would hide a changed byte order mark or
        // encoding.
        byte[] original = File.ReadAllBytes(PathOf);

        var store = new KeyValueStore(PathOf);
        // A repeated key keeps its last value, so coins 1 and then 7 gives 7, and a key present as
        // both kinds ends up as text. A bad entry is dropped alone: 1.5 is no integer and
        // 4294967296 is 2^32, too big for an int, yet damage=2 beside them is kept.
        Assert.Equal(kept, Entries(store));
        var copies = Directory.GetFiles(_dir, "store.json" + KeyValueStore.UnreadableSuffix + "*");
        // A copy is expected just when something could not be read. Duplicates and a leading byte
        // order mark lose nothing unreadable, so they leave none.
        if (copied)
        {
            // Single also fails if there is more than one copy.
            Assert.Equal(copies.Single(), store.UnreadableCopy);
            Assert.Equal(original, File.ReadAllBytes(copies[0]));
        }
        else
        {
            Assert.Empty(copies);
        }

        store.SetInt("added", 1);
        store.Flush();
        var again = new KeyValueStore(PathOf);
        // Adds the new entry to the expected ones and sorts them again by ordinal order, as
        // Entries does. Splitting at spaces works because no test value contains one, and an empty
        // kept leaves just added=1.
        Assert.Equal(string.Join(' ', (kept + " added=1").Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal)), Entries(again));
        // The save rewrote the file in full, so nothing is left to skip on the second load.
        Assert.Equal(0, again.SkippedOnLoad);
        if (copied) { Assert.Equal(original, File.ReadAllBytes(copies[0])); }
    }

    [Fact]
    public void A_folder_in_place_of_the_temp_file_does_not_stop_the_save()
    {
        Directory.CreateDirectory(PathOf + ".tmp");
        var store = new KeyValueStore(PathOf);
        store.SetString("email", "a@b.c");
        store.Flush();
        Assert.Equal("a@b.c", new KeyValueStore(PathOf).GetString("email"));
        // The folder is still there under the temporary name, and no other file was left beside
        // the store.
        Assert.Equal(["store.json", "store.json.tmp"], Directory.GetFileSystemEntries(_dir).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_folder_in_place_of_the_store_file_is_left_alone_and_nothing_throws()
    {
        Directory.CreateDirectory(PathOf);
        File.WriteAllText(System.IO.Path.Combine(PathOf, "inside"), "x");
        // The count may already include errors from before this test, so only its growth is
        // checked.
        int errors = Log.ErrorCount;
        var store = new KeyValueStore(PathOf);
        Assert.Empty(store.Keys);
        store.SetInt("coins", 3);
        store.Flush();
        Assert.True(Log.ErrorCount > errors, "the failed save was not logged");
        // A failed save must not cost the value held in memory.
        Assert.Equal(3, store.GetInt("coins"));
        Assert.True(File.Exists(System.IO.Path.Combine(PathOf, "inside")));
        // GetFiles does not list folders, so an empty result means that neither a temporary file
        // nor a copy was left.
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_store_kept_in_memory_reads_the_file_and_never_writes_it()
    {
        // One entry is damaged on purpose: an ordinary store would put a copy aside for it, so the
        // check that only store.json exists covers that write as well.
        File.WriteAllText(PathOf, "{\"ints\":{\"coins\":\"x\",\"hp\":4}}");
        byte[] original = File.ReadAllBytes(PathOf);
        var store = KeyValueStore.InMemoryFrom(PathOf);
        Assert.True(store.InMemoryOnly);
        Assert.Equal(4, store.GetInt("hp"));
        store.SetInt("coins", 9);
        store.Flush();
        Assert.Equal(original, File.ReadAllBytes(PathOf));
        Assert.Equal(["store.json"], Directory.GetFileSystemEntries(_dir).Select(System.IO.Path.GetFileName));
    }

    /// <summary>
    /// The stores' kinds are told apart by a default: GetString hands back "\0" for a key that
    /// holds no text, and the key is then printed as a number. Thus 7 under coins gives coins=7 and
    /// a text t under k gives k='t'.
    /// </summary>
    private static string Entries(KeyValueStore store) =>
        string.Join(' ', store.Keys.Order(StringComparer.Ordinal).Select(k => store.HasKey(k) && store.GetString(k, "\0") != "\0" ? $"{k}='{store.GetString(k)}'" : $"{k}={store.GetInt(k)}"));
}
