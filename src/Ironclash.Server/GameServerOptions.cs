using Microsoft.Extensions.Configuration;

namespace Ironclash.Server;

/// <summary>How to start a game server: its database file, mail outbox, settings and clock.</summary>
public sealed class GameServerOptions
{
    /// <summary>The SQLite file; created with its folder when missing.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>Folder for .eml files when no SMTP host is set; defaults to the Mail:Outbox setting.</summary>
    public string? OutboxDirectory { get; init; }

    /// <summary>Settings source; defaults to <see cref="ServerConfiguration.Build"/>.</summary>
    public IConfiguration? Configuration { get; init; }

    /// <summary>Time source for every rest period and expiry; tests pass a settable one.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Listening addresses; port 0 picks a free port.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";

    /// <summary>Lowest accepted Accounts:Pbkdf2Iterations. Tests lower it to keep hundreds of accounts fast;
    /// it is not reachable from settings, so a deployment cannot weaken its hashes by configuration.</summary>
    internal int MinimumPbkdf2Iterations { get; init; } = Settings.AccountSettings.MinimumPbkdf2Iterations;

    /// <summary>
    /// False for a server inside another program: Ctrl+C, SIGINT and SIGTERM are then left to that
    /// program, which stops the server when it ends. True (the default) stops the server on them.
    /// </summary>
    public bool HandleSignals { get; init; } = true;

    /// <summary>Log providers; without it the server logs nothing.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }
}
