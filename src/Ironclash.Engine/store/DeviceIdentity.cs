namespace Ironclash.Platform.Store;

/// <summary>
/// The device identifier: made once per install and kept in the file "device-id" in the data dir.
/// When that file cannot hold it (the name is taken by a folder, or the file cannot be written), the
/// identifier is kept in the store under <see cref="StoreKey"/> instead, so it stays the same across runs.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";
    /// <summary>Store key of the fallback copy; not "deviceid", which records the server registration.</summary>
    public const string StoreKey = "device-identity";
    /// <summary>The game server takes identifiers of at most this many characters.</summary>
    public const int MaxLength = 128;

    /// <summary>
    /// The game server's rule: 1 to <see cref="MaxLength"/> printable ASCII characters, none of them a
    /// space or one of / \ ? # % @ (they would break the request path built from it).
    /// </summary>
    public static bool IsUsable(string id) =>
        id.Length is > 0 and <= MaxLength && !id.Any(c => c is <= ' ' or > '~' or '/' or '\\' or '?' or '#' or '%' or '@');

    public static string LoadOrCreate(string? dataDir, KeyValueStore? store = null, GameRandom? random = null)
    {
        if (dataDir is null) { return NewId(random); }
        string path = Path.Combine(dataDir, FileName);
        string? fromFile = ReadFile(path, out bool unreadable);
        if (fromFile is not null) { return fromFile; }

        string? kept = store?.GetString(StoreKey, "");
        bool keptUsable = kept is { Length: > 0 } && IsUsable(kept);
        if (kept is { Length: > 0 } && !keptUsable)
        {
            Log.Warn($"device-id: the identifier kept in the store is not usable ({kept.Length} characters), making a new one");
        }

        string id = keptUsable ? kept! : NewId(random);
        // a file that exists but cannot be read may still hold the real identifier: never write over it
        if (!unreadable && WriteFile(dataDir, path, id))
        {
            if (store is not null && store.HasKey(StoreKey)) { store.DeleteKey(StoreKey); store.Flush(); }
            return id;
        }
        if (keptUsable) { return id; }
        if (store is not null && !store.InMemoryOnly && store.Path is not null)
        {
            store.SetString(StoreKey, id);
            store.Flush();
            Log.Warn($"device-id: {path} cannot hold the identifier; keeping it in the store instead");
        }
        else
        {
            Log.Error($"device-id: {path} cannot hold the identifier and the store is not saved; using one for this run only");
        }
        return id;
    }

    private static string? ReadFile(string path, out bool unreadable)
    {
        unreadable = false;
        try
        {
            if (!File.Exists(path)) { return null; }
            string id = File.ReadAllText(path).Trim();
            if (IsUsable(id)) { return id; }
            Log.Warn($"device-id: the stored identifier is not usable by the game server ({id.Length} characters), making a new one");
        }
        catch (Exception e)
        {
            Log.Warn($"device-id: cannot read {path}: {e.Message}");
            unreadable = true;
        }
        return null;
    }

    private static bool WriteFile(string dataDir, string path, string id)
    {
        string tmp = path + ".tmp";
        try
        {
            if (Directory.Exists(path)) { return false; }
            OwnerOnly.CreateFolder(dataDir);
            // the id is all a device's account needs, so only the owner may read it
            using (var fs = new FileStream(tmp, OwnerOnly.Write(FileMode.Create)))
            using (var writer = new StreamWriter(fs))
            {
                writer.Write(id);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            Log.Warn($"device-id: cannot write {path}: {e.Message}");
            try { if (File.Exists(tmp)) { File.Delete(tmp); } }
            catch (Exception) { /* nothing more to tidy */ }
            return false;
        }
    }

    // 32 lowercase hex digits, like a platform's unique device identifier
    private static string NewId(GameRandom? random)
    {
        Span<byte> b = stackalloc byte[16];
        if (random is null) { System.Security.Cryptography.RandomNumberGenerator.Fill(b); }
        else { for (int i = 0; i < b.Length; i++) { b[i] = (byte)random.Range(0, 256); } }
        return Convert.ToHexStringLower(b);
    }
}
