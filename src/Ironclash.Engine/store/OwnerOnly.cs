namespace Ironclash.Platform.Store;

/// <summary>
/// The store keeps the session token and the data dir holds the embedded server's database: what the game
/// creates there is readable by its owner only. Existing folders are left as they are; Windows keeps its rules.
/// </summary>
public static class OwnerOnly
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) { Directory.CreateDirectory(path); return; }
        if (Directory.Exists(path)) { return; }
        // the mode given to CreateDirectory covers only the last level, so missing parents are made one by one
        string? parent = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(parent)) { CreateFolder(parent); }
        Directory.CreateDirectory(path, FolderMode);
    }

    /// <summary>Options to write a file that, when new, only its owner can read.</summary>
    public static FileStreamOptions Write(FileMode mode) =>
        OperatingSystem.IsWindows()
            ? new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None }
            : new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None, UnixCreateMode = FileMode };
}
