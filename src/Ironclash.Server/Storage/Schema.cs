/*
 * Brings a SQLite file's tables to the layout the server's SQL expects, by running an ordered list
 * of SQL scripts from wherever the file last stopped. The file carries its own position in
 * user_version, so a new file, which reads 0, and an old one take the same path and differ only in
 * where they enter the list. SqliteDatabase calls the migration in its constructor, on the
 * connection that becomes the writer's, before the writer thread starts. An exception here makes
 * that constructor close the connection and rethrow, so no database object comes into being.
 */
using Microsoft.Data.Sqlite;

namespace Ironclash.Server.Storage;

/// <summary>Creates and upgrades the tables; the file's user_version records the step reached.</summary>
public static class Schema
{
    /// <summary>
    /// The index is the version a file must have for that script to run, so new scripts go at the
    /// end; inserting, removing or reordering one shifts the meaning of numbers already stored in
    /// files. Editing an earlier script reaches only files that have not yet passed it. A new file
    /// runs them all, so a column added by a later ALTER TABLE must stay out of the first CREATE
    /// TABLE, or that ALTER fails on a duplicate column.
    /// </summary>
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE players (
            id INTEGER PRIMARY KEY,
            deviceid TEXT UNIQUE,
            email TEXT UNIQUE COLLATE NOCASE,
            email_confirmed INTEGER NOT NULL DEFAULT 0,
            pass_hash BLOB, pass_salt BLOB, pass_iterations INTEGER NOT NULL DEFAULT 0,
            ifa TEXT NOT NULL DEFAULT '',
            language TEXT NOT NULL DEFAULT 'en',
            regdate INTEGER NOT NULL,
            coins INTEGER NOT NULL DEFAULT 0 CHECK (coins >= 0),
            durability INTEGER NOT NULL DEFAULT 1,
            damage INTEGER NOT NULL DEFAULT 1,
            crit_chance INTEGER NOT NULL DEFAULT 1,
            crit_multiplier INTEGER NOT NULL DEFAULT 1,
            speed INTEGER NOT NULL DEFAULT 1,
            accuracy INTEGER NOT NULL DEFAULT 1,
            forest_level INTEGER NOT NULL DEFAULT 1,
            desert_level INTEGER NOT NULL DEFAULT 1,
            hourly_at INTEGER NOT NULL DEFAULT 0,
            daily_at INTEGER NOT NULL DEFAULT 0,
            raid_at INTEGER NOT NULL DEFAULT 0,
            campaign_wins INTEGER NOT NULL DEFAULT 0,
            p_battles_claimed INTEGER NOT NULL DEFAULT 0,
            p_forest_claimed INTEGER NOT NULL DEFAULT 0,
            chassis INTEGER NOT NULL DEFAULT 0, tower INTEGER NOT NULL DEFAULT 0, tracks INTEGER NOT NULL DEFAULT 0,
            barrel INTEGER NOT NULL DEFAULT 0, shells INTEGER NOT NULL DEFAULT 0,
            lvl_chassis INTEGER NOT NULL DEFAULT 0, lvl_tower INTEGER NOT NULL DEFAULT 0, lvl_tracks INTEGER NOT NULL DEFAULT 0,
            lvl_barrel INTEGER NOT NULL DEFAULT 0, lvl_shells INTEGER NOT NULL DEFAULT 0,
            failed_logins INTEGER NOT NULL DEFAULT 0,
            failed_login_window INTEGER NOT NULL DEFAULT 0,
            login_locked_until INTEGER NOT NULL DEFAULT 0,
            verification_mail_at INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE quest_state (
            player_id INTEGER NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            quest TEXT NOT NULL,
            ready INTEGER NOT NULL DEFAULT 0,
            claimed_at INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (player_id, quest)
        ) WITHOUT ROWID;
        CREATE TABLE video_grants (
            player_id INTEGER NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            at INTEGER NOT NULL
        );
        CREATE INDEX video_grants_player ON video_grants(player_id, at);
        CREATE TABLE sessions (
            token_hash BLOB PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            active INTEGER NOT NULL,
            expires INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE TABLE mail_tokens (
            token_hash BLOB PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            purpose TEXT NOT NULL,
            pass_hash BLOB, pass_salt BLOB, pass_iterations INTEGER NOT NULL DEFAULT 0,
            expires INTEGER NOT NULL
        ) WITHOUT ROWID;
        """,
        // Confirmed accounts are reached by session only; earlier databases still linked them to their device.
        "UPDATE players SET deviceid = NULL WHERE email_confirmed = 1;",
        // Log-in failures per account and client address (the old per-account lock columns are no longer read),
        // and the account mails of the last hour for the per-address and per-requester limits. Written to be rerun safely.
        """
        CREATE TABLE IF NOT EXISTS login_throttle (
            player_id INTEGER NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            client TEXT NOT NULL,
            attempts INTEGER NOT NULL,
            next_at INTEGER NOT NULL,
            last_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, client)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS mail_log (
            subject TEXT NOT NULL,
            at INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS mail_log_subject ON mail_log(subject, at);
        CREATE INDEX IF NOT EXISTS mail_log_at ON mail_log(at);
        """,
        // Campaign wins: each map's last recorded win (repeats) and the current hour's count (cap).
        """
        ALTER TABLE players ADD COLUMN forest_won_at INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN desert_won_at INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN win_hour_at INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN win_hour_count INTEGER NOT NULL DEFAULT 0;
        """,
    ];

    /// <summary>
    /// Derived from the list, so it rises by itself with each appended script; four scripts give 4.
    /// </summary>
    public static int Version => Steps.Length;

    public static void Migrate(SqliteConnection connection)
    {
        // Not deferred means BEGIN IMMEDIATE: the write lock is taken before the version is read.
        // Two processes opening the same file thus go one after the other, and the second reads
        // the version the first stored instead of running the same scripts again.
        using var transaction = connection.BeginTransaction(deferred: false);
        // The driver refuses a command that does not carry the connection's open transaction, so
        // it is passed to each call here.
        var current = Convert.ToInt32(Database.Scalar(connection, transaction, "PRAGMA user_version;"));
        // Throwing leaves the transaction uncommitted, and its disposal rolls it back. An equal
        // version passes, and the loop below then does nothing.
        if (current > Steps.Length)
            throw new InvalidOperationException($"Database schema {current} is newer than this server ({Steps.Length}).");
        // A file at 2 runs Steps[2] and Steps[3], then is stamped 4.
        for (var step = current; step < Steps.Length; step++)
            Database.Execute(connection, transaction, Steps[step]);
        // PRAGMA takes no parameters; the value is our own integer.
        Database.Execute(connection, transaction, $"PRAGMA user_version = {Steps.Length};");
        // The scripts and the new user_version land together; a failure in any script leaves the
        // file at its old version with its old tables, ready for another try.
        transaction.Commit();
    }
}
