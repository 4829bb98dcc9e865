using System.Diagnostics;
using Ironclash.Desktop.Embedded;
using Ironclash.Services;
using Microsoft.Data.Sqlite;

namespace Ironclash.Tests.Desktop;

/// <summary>Data dirs with one thing broken the way a player's disk breaks it, and a way to make a folder unwritable even for root.</summary>
public static class BrokenFiles
{
    public const string Corrupt = "corrupt";
    public const string Truncated = "truncated";
    public const string Folder = "folder";
    public const string Newer = "newer";
    public const string ReadOnlyFolder = "read-only folder";

    /// <summary>A fresh temp data dir with a real server database made by the embedded server.</summary>
    public static string DataDirWithDatabase()
    {
        string dir = Directory.CreateTempSubdirectory("ironclash-broken-").FullName;
        var server = GameServerConnection.OpenAsync(dir, null).GetAwaiter().GetResult();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        SqliteConnection.ClearAllPools();
        return dir;
    }

    /// <summary>Breaks the database of <paramref name="dataDir"/> as <paramref name="kind"/> says.</summary>
    public static void Break(string dataDir, string kind)
    {
        string db = GameServerConnection.DatabaseOf(dataDir);
        switch (kind)
        {
            case Corrupt:
                File.WriteAllBytes(db, [.. Enumerable.Range(0, 8192).Select(i => (byte)(i * 7 + 3))]);
                break;
            case Truncated:
                byte[] whole = File.ReadAllBytes(db);
                File.WriteAllBytes(db, whole[..(whole.Length / 2)]);
                break;
            case Folder:
                File.Delete(db);
                Directory.CreateDirectory(db);
                File.WriteAllText(Path.Combine(db, "inside.txt"), "left here by hand");
                break;
            case Newer:
                using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "PRAGMA user_version = 999;";
                    cmd.ExecuteNonQuery();
                }
                break;
            case ReadOnlyFolder:
                MakeReadOnly(Path.GetDirectoryName(db)!);
                break;
            default:
                throw new ArgumentException($"no such kind: {kind}", nameof(kind));
        }
    }

    /// <summary>Makes a folder refuse new entries: mode 555, and for root (whom modes do not stop) the immutable flag.</summary>
    public static void MakeReadOnly(string dir)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        }
        if (Environment.IsPrivilegedProcess) { Run("chattr", "+i", dir); }
        string probe = Path.Combine(dir, "probe");
        bool refused = false;
        try { File.WriteAllText(probe, "x"); File.Delete(probe); }
        catch (UnauthorizedAccessException) { refused = true; }
        Assert.True(refused, $"could not make {dir} read-only");
    }

    /// <summary>Undoes <see cref="MakeReadOnly"/> for the folder and every folder below it, so a test can tidy up.</summary>
    public static void MakeWritable(string root)
    {
        foreach (string dir in Directory.GetDirectories(root, "*", SearchOption.AllDirectories).Prepend(root))
        {
            if (Environment.IsPrivilegedProcess) { Run("chattr", "-i", dir); }
            if (!OperatingSystem.IsWindows()) { File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        }
    }

    public static void Delete(string dir)
    {
        MakeWritable(dir);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>The bytes of a file, or of every file below a folder by relative name, to show that nothing was changed.</summary>
    public static string Fingerprint(string path)
    {
        if (File.Exists(path)) { return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path))); }
        return string.Join(";", Directory.GetFiles(path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => Path.GetRelativePath(path, f) + "=" + Fingerprint(f)));
    }

    private static void Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) { psi.ArgumentList.Add(a); }
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed: {err}");
    }
}
