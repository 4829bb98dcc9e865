using Ironclash.Server.Settings;
using System.Data.Common;
using static Ironclash.Server.Storage.Database;

namespace Ironclash.Server.Services;

/// <summary>
/// Account mails per recipient address and per requester within the last hour. <see cref="TryTake"/> runs in the
/// write transaction that issues the link, so parallel requests cannot overrun the limits.
/// </summary>
public static class MailLimits
{
    private static readonly long Window = TimeSpan.FromHours(1).Ticks;

    public static bool Allows(DbConnection c, DbTransaction? t, AccountSettings accounts, string address, string client, long now) =>
        Count(c, t, To(address), now) < accounts.MailsPerAddressPerHour && Count(c, t, From(client), now) < accounts.MailsPerClientPerHour;

    /// <summary>The names the limits count under; a write that decides on them locks them first.</summary>
    public static string[] Subjects(string address, string client) => [To(address), From(client)];

    public static bool TryTake(DbConnection c, DbTransaction? t, AccountSettings accounts, string address, string client, long now)
    {
        // Across server processes the count and the insert below must be one decision per subject.
        LockSubjects(c, t, Subjects(address, client));
        Execute(c, t, "DELETE FROM mail_log WHERE at <= @cutoff", ("@cutoff", now - Window));
        if (!Allows(c, t, accounts, address, client, now))
            return false;
        Execute(c, t, "INSERT INTO mail_log (subject, at) VALUES (@to, @now), (@from, @now)",
            ("@to", To(address)), ("@from", From(client)), ("@now", now));
        return true;
    }

    private static long Count(DbConnection c, DbTransaction? t, string subject, long now) =>
        Convert.ToInt64(Scalar(c, t, "SELECT COUNT(*) FROM mail_log WHERE subject = @s AND at > @cutoff", ("@s", subject), ("@cutoff", now - Window)));

    // Addresses are compared without case, as the accounts table does.
    private static string To(string address) => "to:" + address.ToLowerInvariant();

    private static string From(string client) => "from:" + client;
}
