namespace Ironclash.Server.Storage;

/// <summary>
/// The schema's steps, one list for both databases: each step is written once, with the dialect's spellings
/// (<see cref="SqlDialect"/>) as the only per-database text. A database records the number of steps it has run
/// (SQLite: PRAGMA user_version, in <see cref="Schema"/>; PostgreSQL: table schema_version, in <see cref="PostgresSchema"/>).
/// Steps are only ever appended.
/// </summary>
public static class Migrations
{
    private static readonly Func<SqlDialect, string>[] Steps =
    [
        d => $"""
        {d.PostgresOnly("CREATE EXTENSION IF NOT EXISTS citext;")}
        CREATE TABLE players (
            id {d.Identity},
            deviceid TEXT UNIQUE,
            email {d.CaseInsensitiveText},
            email_confirmed {d.Integer} NOT NULL DEFAULT 0,
            pass_hash {d.Blob}, pass_salt {d.Blob}, pass_iterations {d.Integer} NOT NULL DEFAULT 0,
            ifa TEXT NOT NULL DEFAULT '',
            language TEXT NOT NULL DEFAULT 'en',
            regdate {d.Integer} NOT NULL,
            coins {d.Integer} NOT NULL DEFAULT 0 CHECK (coins >= 0),
            durability {d.Integer} NOT NULL DEFAULT 1,
            damage {d.Integer} NOT NULL DEFAULT 1,
            crit_chance {d.Integer} NOT NULL DEFAULT 1,
            crit_multiplier {d.Integer} NOT NULL DEFAULT 1,
            speed {d.Integer} NOT NULL DEFAULT 1,
            accuracy {d.Integer} NOT NULL DEFAULT 1,
            forest_level {d.Integer} NOT NULL DEFAULT 1,
            desert_level {d.Integer} NOT NULL DEFAULT 1,
            hourly_at {d.Integer} NOT NULL DEFAULT 0,
            daily_at {d.Integer} NOT NULL DEFAULT 0,
            raid_at {d.Integer} NOT NULL DEFAULT 0,
            campaign_wins {d.Integer} NOT NULL DEFAULT 0,
            p_battles_claimed {d.Integer} NOT NULL DEFAULT 0,
            p_forest_claimed {d.Integer} NOT NULL DEFAULT 0,
            chassis {d.Integer} NOT NULL DEFAULT 0, tower {d.Integer} NOT NULL DEFAULT 0, tracks {d.Integer} NOT NULL DEFAULT 0,
            barrel {d.Integer} NOT NULL DEFAULT 0, shells {d.Integer} NOT NULL DEFAULT 0,
            lvl_chassis {d.Integer} NOT NULL DEFAULT 0, lvl_tower {d.Integer} NOT NULL DEFAULT 0, lvl_tracks {d.Integer} NOT NULL DEFAULT 0,
            lvl_barrel {d.Integer} NOT NULL DEFAULT 0, lvl_shells {d.Integer} NOT NULL DEFAULT 0,
            failed_logins {d.Integer} NOT NULL DEFAULT 0,
            failed_login_window {d.Integer} NOT NULL DEFAULT 0,
            login_locked_until {d.Integer} NOT NULL DEFAULT 0,
            verification_mail_at {d.Integer} NOT NULL DEFAULT 0
        );
        CREATE TABLE quest_state (
            player_id {d.Integer} NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            quest TEXT NOT NULL,
            ready {d.Integer} NOT NULL DEFAULT 0,
            claimed_at {d.Integer} NOT NULL DEFAULT 0,
            PRIMARY KEY (player_id, quest)
        ){d.WithoutRowId};
        CREATE TABLE video_grants (
            player_id {d.Integer} NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            at {d.Integer} NOT NULL
        );
        CREATE INDEX video_grants_player ON video_grants(player_id, at);
        CREATE TABLE sessions (
            token_hash {d.Blob} PRIMARY KEY,
            player_id {d.Integer} NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            active {d.Integer} NOT NULL,
            expires {d.Integer} NOT NULL
        ){d.WithoutRowId};
        {d.PostgresOnly("CREATE INDEX sessions_player ON sessions(player_id);")}
        CREATE TABLE mail_tokens (
            token_hash {d.Blob} PRIMARY KEY,
            player_id {d.Integer} NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            purpose TEXT NOT NULL,
            pass_hash {d.Blob}, pass_salt {d.Blob}, pass_iterations {d.Integer} NOT NULL DEFAULT 0,
            expires {d.Integer} NOT NULL
        ){d.WithoutRowId};
        {d.PostgresOnly("CREATE INDEX mail_tokens_player ON mail_tokens(player_id);")}
        """,
        // Confirmed accounts are reached by session only; earlier databases still linked them to their device.
        _ => "UPDATE players SET deviceid = NULL WHERE email_confirmed = 1;",
        // Log-in failures per account and client address (the old per-account lock columns are no longer read),
        // and the account mails of the last hour for the per-address and per-requester limits. Written to be rerun safely.
        d => $"""
        CREATE TABLE IF NOT EXISTS login_throttle (
            player_id {d.Integer} NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            client TEXT NOT NULL,
            attempts {d.Integer} NOT NULL,
            next_at {d.Integer} NOT NULL,
            last_at {d.Integer} NOT NULL,
            PRIMARY KEY (player_id, client)
        ){d.WithoutRowId};
        CREATE TABLE IF NOT EXISTS mail_log (
            subject TEXT NOT NULL,
            at {d.Integer} NOT NULL
        );
        CREATE INDEX IF NOT EXISTS mail_log_subject ON mail_log(subject, at);
        CREATE INDEX IF NOT EXISTS mail_log_at ON mail_log(at);
        """,
        // Campaign wins: each map's last recorded win (repeats) and the current hour's count (cap).
        d => $"""
        ALTER TABLE players ADD COLUMN forest_won_at {d.Integer} NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN desert_won_at {d.Integer} NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN win_hour_at {d.Integer} NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN win_hour_count {d.Integer} NOT NULL DEFAULT 0;
        """,
        // The device a pending registration belongs to, and the Idempotency-Keys of granted requests with their outcome.
        d => $"""
        ALTER TABLE players ADD COLUMN pending_device TEXT;
        CREATE TABLE grant_keys (
            player_id {d.Integer} NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            key_hash {d.Blob} NOT NULL,
            request_print {d.Blob} NOT NULL,
            status {d.Integer} NOT NULL,
            expires {d.Integer} NOT NULL,
            PRIMARY KEY (player_id, key_hash)
        ){d.WithoutRowId};
        """,
    ];

    public static int Count => Steps.Length;

    /// <summary>Step <paramref name="index"/> (from 0) in the dialect's spelling.</summary>
    public static string Step(int index, SqlDialect dialect) => Steps[index](dialect);
}
