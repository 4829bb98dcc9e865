/*
 * Checks how the game picks, stores and keeps the id of a device. An id is read from a file in the
 * data folder, replaced when the server's rules would refuse it, and held in the key-value store
 * when the file cannot be used. Each test case gets its own temporary folder, because xUnit
 * creates a new instance of the class for it and disposes it afterwards. Calling LoadOrCreate
 * again with a newly opened store plays the part of the next run of the game.
 */
using Ironclash.Server.Services;

namespace Ironclash.Tests.Platform.Store;

public class DeviceIdentityTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironclash-device-").FullName;
    private string IdPath => Path.Combine(_dir, DeviceIdentity.FileName);
    private string StorePath => Path.Combine(_dir, KeyValueStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Mixes plain ids with neighbours in length (128 and 129), an empty one, and characters that
    /// have a meaning in paths or URLs, or are not printable ASCII.
    /// </summary>
    public static TheoryData<string> Ids() =>
    [
        "a", "0123456789abcdef0123456789abcdef", new string('x', 128), new string('x', 129), "",
        "has space", "a/b", "a\\b", "a?b", "a#b", "a%b", "a@b", "caf\u00e9", "tab\t", "del\u007f",
        "!$&'()*+,-.:;<=>[]^_`{|}~", "A-Z_09",
    ];

    /// <summary>
    /// Compares the two checks with each other instead of with a fixed answer, so a rule changed on
    /// one side only makes this fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ids))]
    public void The_game_accepts_exactly_the_ids_its_server_accepts(string id)
    {
        bool server;
        // The server's check answers by throwing. Only its refusal counts as a no, and any other
        // exception fails the test.
        try { Validation.DeviceId(id); server = true; }
        catch (Ironclash.Server.Protocol.ApiRefusal) { server = false; }
        Assert.Equal(server, DeviceIdentity.IsUsable(id));
    }

    [Theory]
    [InlineData("abc", true)]
    [InlineData("A-Z_09.~", true)]
    [InlineData("0123456789abcdef0123456789abcdef\n", true)]
    [InlineData("", false)]
    [InlineData("a b", false)]
    [InlineData("a/b", false)]
    public void A_stored_id_is_kept_when_the_server_takes_it_and_replaced_once_for_good_when_not(string stored, bool kept)
    {
        File.WriteAllText(IdPath, stored);
        string first = DeviceIdentity.LoadOrCreate(_dir, new KeyValueStore(StorePath));
        Assert.True(DeviceIdentity.IsUsable(first));
        // The stored text may end in a line break, as in the third case, and the id is then kept
        // without it.
        if (kept) { Assert.Equal(stored.Trim(), first); }
        else { Assert.NotEqual(stored, first); }
        // A replacement must be written back, or every start would yield another id.
        Assert.Equal(first, DeviceIdentity.LoadOrCreate(_dir, new KeyValueStore(StorePath)));
        Assert.Equal(first, File.ReadAllText(IdPath).Trim());
    }

    [Fact]
    public void A_new_id_file_and_the_folder_made_for_it_are_owner_only()
    {
        if (OperatingSystem.IsWindows()) { return; } // Windows keeps its inherited access rules
        // This folder does not exist yet, so LoadOrCreate has to make it and set its access as
        // well.
        string dataDir = Path.Combine(_dir, "fresh");
        string id = DeviceIdentity.LoadOrCreate(dataDir);
        string path = Path.Combine(dataDir, DeviceIdentity.FileName);
        Assert.Equal(id, File.ReadAllText(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dataDir));
    }

    [Fact]
    public void An_id_too_long_for_the_server_is_replaced_by_one_it_takes()
    {
        File.WriteAllText(IdPath, new string('a', DeviceIdentity.MaxLength + 1));
        string id = DeviceIdentity.LoadOrCreate(_dir, new KeyValueStore(StorePath));
        Assert.Equal(32, id.Length);
        Assert.Equal(id, DeviceIdentity.LoadOrCreate(_dir, new KeyValueStore(StorePath)));
    }

    /// <summary>
    /// A folder with the file's name makes the file impossible to read or write, which forces the
    /// id into the store.
    /// </summary>
    [Fact]
    public void A_folder_on_the_id_path_keeps_the_id_in_the_store_and_it_stays_the_same_across_runs()
    {
        Directory.CreateDirectory(IdPath);
        string first = DeviceIdentity.LoadOrCreate(_dir, new KeyValueStore(StorePath));
        Assert.True(DeviceIdentity.IsUsable(first));
        // Opens a new store, so the id must have reached the disk and not just the memory of the
        // first one.
        Assert.Equal(first, new KeyValueStore(StorePath).GetString(DeviceIdentity.StoreKey));
        Assert.Equal(first, DeviceIdentity.LoadOrCreate(_dir, new KeyValueStore(StorePath)));
        Assert.True(Directory.Exists(IdPath));

        // once the file can be written again the id moves back into it, unchanged
        Directory.Delete(IdPath);
        Assert.Equal(first, DeviceIdentity.LoadOrCreate(_dir, new KeyValueStore(StorePath)));
    }
}
