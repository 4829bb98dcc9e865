namespace Ironclash.Server.Storage;

/// <summary>
/// Files with live secrets (password hashes, session and link tokens, mailed links) and the folders the server
/// makes for them are readable by their owner only. Folders that already exist are not touched: they may be
/// the user's own. Windows keeps its inherited access rules.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void CreateFolder(string path)
    {
        if (Directory.Exists(path))
            return;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        // The mode given to CreateDirectory covers only the last level, so missing parents are made one by one.
        var parent = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(parent))
            CreateFolder(parent);
        Directory.CreateDirectory(path, FolderMode);
    }

    /// <summary>Creates an empty file owner-only, or narrows an existing one; a folder in its place is left for the caller to refuse.</summary>
    public static void PrepareFile(string path)
    {
        if (OperatingSystem.IsWindows() || Directory.Exists(path))
            return;
        if (File.Exists(path))
            File.SetUnixFileMode(path, FileMode);
        else
            using (new FileStream(path, new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode })) { }
    }

    /// <summary>Options for a new file that only its owner can read.</summary>
    public static FileStreamOptions NewFile(System.IO.FileMode mode = System.IO.FileMode.CreateNew) =>
        OperatingSystem.IsWindows()
            ? new FileStreamOptions { Mode = mode, Access = FileAccess.Write }
            : new FileStreamOptions { Mode = mode, Access = FileAccess.Write, UnixCreateMode = FileMode };
}
