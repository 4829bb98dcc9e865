namespace Ironclash.Desktop.Embedded;

/// <summary>Why the embedded server's database could not be opened, as far as the game can tell.</summary>
public enum ServerDatabaseFault
{
    /// <summary>Damaged beyond use (not a database, malformed, or a folder in its place): set aside and replaced.</summary>
    Broken,
    /// <summary>Written by a newer version of the game: left in place for that version.</summary>
    NewerSchema,
    /// <summary>Anything else (a folder that cannot be written, a file held by another program): left in place.</summary>
    Unavailable,
}
