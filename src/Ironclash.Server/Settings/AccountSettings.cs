namespace Ironclash.Server.Settings;

/// <summary>Passwords, sessions, links and log-in throttling ("Accounts" section).</summary>
public sealed class AccountSettings
{
    public const string SectionName = "Accounts";

    public const int MinimumPbkdf2Iterations = 100_000;

    public int Pbkdf2Iterations { get; set; } = MinimumPbkdf2Iterations;
    public int MinPasswordLength { get; set; } = 8;
    public int MaxPasswordLength { get; set; } = 128;
    public int SessionDays { get; set; } = 180;
    public int LinkHours { get; set; } = 24;
    public int VerificationMailIntervalSeconds { get; set; } = 60;
    public int MaxFailedLogins { get; set; } = 5;
    public int FailedLoginWindowMinutes { get; set; } = 15;
    public int LoginLockMinutes { get; set; } = 15;

    /// <summary>Origin put into e-mailed links; empty = the address the server is bound to.</summary>
    public string PublicBaseUrl { get; set; } = "";
}
