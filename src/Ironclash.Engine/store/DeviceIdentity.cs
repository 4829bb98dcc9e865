namespace Ironclash.Platform.Store;

/// <summary>The device identifier: made once per install and kept in the data dir.</summary>
public static class DeviceIdentity
{
    public static string LoadOrCreate(string? dataDir, GameRandom? random = null)
    {
        if (dataDir is null) { return NewId(random); }
        string path = Path.Combine(dataDir, "device-id");
        try
        {
            if (File.Exists(path))
            {
                string id = File.ReadAllText(path).Trim();
                if (id.Length >= 8 && id.All(char.IsAsciiLetterOrDigit)) { return id; }
                Log.Warn("device-id: stored identifier is malformed, making a new one");
            }
            string fresh = NewId(random);
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(path + ".tmp", fresh);
            File.Move(path + ".tmp", path, overwrite: true);
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"device-id: {e.Message}; using a temporary identifier");
            return NewId(random);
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
