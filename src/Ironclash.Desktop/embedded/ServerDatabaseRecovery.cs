using System.Buffers.Binary;
using System.Globalization;
using Ironclash.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Ironclash.Desktop.Embedded;

/// <summary>
/// What to do with an embedded server database that would not open: tell a damaged file from one that
/// is only out of reach, and move a damaged one aside under a time-stamped name (never deleting it).
/// </summary>
public static class ServerDatabaseRecovery
{
    /// <summary>Suffix of a set-aside database, before its time stamp.</summary>
    public const string BrokenSuffix = ".broken-";
    // SQLite's primary result codes for a file that is not (or no longer) a database
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private static readonly byte[] SqliteMagic = "SQLite format 3\0"u8.ToArray();
    private const int UserVersionOffset = 60;
    // the files SQLite keeps beside the database in WAL mode; they belong to it and move with it
    private static readonly string[] Companions = ["-wal", "-shm"];

    public static ServerDatabaseFault Classify(string path, Exception error)
    {
        if (Directory.Exists(path)) { return ServerDatabaseFault.Broken; }
        if (StoredSchema(path) is int v && v > Schema.Version) { return ServerDatabaseFault.NewerSchema; }
        return error is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase }
            ? ServerDatabaseFault.Broken
            : ServerDatabaseFault.Unavailable;
    }

    private const string Journal = "-wal";
    private const string KeptSuffix = ".kept";

    /// <summary>
    /// Copies a journal left by an unclean stop before the server opens the database: SQLite removes the
    /// journal of a file it cannot read when it closes it, and that journal may hold the latest saves.
    /// Returns the copy, or null when there is no journal (or it could not be copied).
    /// </summary>
    public static string? KeepJournal(string path)
    {
        string journal = path + Journal;
        if (!File.Exists(journal)) { return null; }
        string copy = journal + KeptSuffix;
        try
        {
            File.Copy(journal, copy, overwrite: true);
            return copy;
        }
        catch (Exception e)
        {
            Log.Warn($"server: could not copy the journal {journal}: {e.Message}");
            return null;
        }
    }

    /// <summary>Drops the journal copy once the database has opened: SQLite has taken the journal in by then.</summary>
    public static void ForgetJournal(string? copy)
    {
        if (copy is null) { return; }
        try { File.Delete(copy); }
        catch (Exception e) { Log.Warn($"server: could not remove {copy}: {e.Message}"); }
    }

    /// <summary>
    /// Renames the database (and its WAL companions, and the journal copy from <see cref="KeepJournal"/>) to
    /// "NAME.broken-STAMP"; returns the new name, or null when it could not be moved.
    /// </summary>
    public static string? MoveAside(string path, TimeProvider clock, string? keptJournal = null)
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + BrokenSuffix + stamp;
        for (int n = 2; Taken(target); n++) { target = $"{path}{BrokenSuffix}{stamp}-{n}"; }
        try
        {
            if (Directory.Exists(path)) { Directory.Move(path, target); }
            else { File.Move(path, target); }
        }
        catch (Exception e)
        {
            Log.Error($"server: could not move {path} aside: {e.Message}");
            return null;
        }
        foreach (string c in Companions)
        {
            try { if (File.Exists(path + c)) { File.Move(path + c, target + c); } }
            catch (Exception e) { Log.Error($"server: could not move {path + c} aside: {e.Message}"); return null; }
        }
        if (keptJournal is not null && File.Exists(keptJournal))
        {
            // the journal itself is usually gone by now; its copy takes its name
            string to = File.Exists(target + Journal) ? target + Journal + KeptSuffix : target + Journal;
            try { File.Move(keptJournal, to); }
            catch (Exception e) { Log.Error($"server: could not move {keptJournal} aside: {e.Message}"); }
        }
        return target;
    }

    private static bool Taken(string target) =>
        File.Exists(target) || Directory.Exists(target) || Companions.Any(c => File.Exists(target + c));

    /// <summary>The user_version in the file's header, or null when it is not a readable SQLite file.</summary>
    private static int? StoredSchema(string path)
    {
        try
        {
            Span<byte> header = stackalloc byte[UserVersionOffset + 4];
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (fs.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) { return null; }
            if (!header[..SqliteMagic.Length].SequenceEqual(SqliteMagic)) { return null; }
            return BinaryPrimitives.ReadInt32BigEndian(header[UserVersionOffset..]);
        }
        catch (Exception)
        {
            return null;
        }
    }
}
