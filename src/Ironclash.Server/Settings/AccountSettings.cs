namespace Ironclash.Server.Settings;

/// <summary>Passwords, sessions, links, log-in throttling and mail limits ("Accounts" section).</summary>
public sealed class AccountSettings
{
    public const string SectionName = "Accounts";

    /// <summary>Current guidance for PBKDF2-HMAC-SHA-256; the server does not start with fewer.</summary>
    public const int MinimumPbkdf2Iterations = 600_000;

    public int Pbkdf2Iterations { get; set; } = MinimumPbkdf2Iterations;
    public int MinPasswordLength { get; set; } = 8;
    public int MaxPasswordLength { get; set; } = 128;
    public int SessionDays { get; set; } = 180;
    public int MaxSessionsPerAccount { get; set; } = 10;
    public int LinkHours { get; set; } = 24;

    /// <summary>Password derivations running at once; more wait in line.</summary>
    public int MaxConcurrentHashes { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Derivations allowed to wait; beyond that a request is answered 503.</summary>
    public int MaxQueuedHashes { get; set; } = 64;

    /// <summary>Wrong passwords per account and client address that are checked without delay.</summary>
    public int FreeFailedLogins { get; set; } = 5;

    /// <summary>Wait after the free failures; it doubles with every further attempt up to the maximum.</summary>
    public int LoginDelaySeconds { get; set; } = 2;
    public int MaxLoginDelayMinutes { get; set; } = 15;

    /// <summary>Failures older than this are forgotten.</summary>
    public int FailedLoginWindowMinutes { get; set; } = 60;

    public int VerificationMailIntervalSeconds { get; set; } = 60;
    public int MailsPerAddressPerHour { get; set; } = 3;
    public int MailsPerClientPerHour { get; set; } = 20;

    /// <summary>Origin put into e-mailed links; empty = the address the server is bound to.</summary>
    public string PublicBaseUrl { get; set; } = "";
}
