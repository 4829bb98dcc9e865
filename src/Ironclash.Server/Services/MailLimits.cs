using Ironclash.Server.Settings;
using System.Data.Common;
using static Ironclash.Server.Storage.Database;

namespace Ironclash.Server.Services;

/// <summary>
/// Account mails within the last hour, per recipient address and requester together, and per requester alone.
/// Counting the address per requester means a stranger who uses up their mails to an address leaves the owner's
/// own register, resend and reset untouched. <see cref="TryTakeAsync"/> runs in the write transaction that issues
/// the link, so parallel requests cannot overrun the limits.
/// </summary>
public static class MailLimits
{
    private static readonly long Window = TimeSpan.FromHours(1).Ticks;

    public static async ValueTask<bool> AllowsAsync(DbConnection c, DbTransaction? t, AccountSettings accounts, string address, string client, long now) =>
        await CountAsync(c, t, To(address, client), now) < accounts.MailsPerAddressPerHour && await CountAsync(c, t, From(client), now) < accounts.MailsPerClientPerHour;

    /// <summary>The names the limits count under; a write that decides on them locks them first.</summary>
    public static string[] Subjects(string address, string client) => [To(address, client), From(client)];

    public static async ValueTask<bool> TryTakeAsync(DbConnection c, DbTransaction? t, AccountSettings accounts, string address, string client, long now)
    {
        // Across server processes the count and the insert below must be one decision per subject.
        await LockSubjectsAsync(c, t, Subjects(address, client));
        await ExecuteAsync(c, t, "DELETE FROM mail_log WHERE at <= @cutoff", ("@cutoff", now - Window));
        if (!await AllowsAsync(c, t, accounts, address, client, now))
            return false;
        await ExecuteAsync(c, t, "INSERT INTO mail_log (subject, at) VALUES (@to, @now), (@from, @now)",
            ("@to", To(address, client)), ("@from", From(client)), ("@now", now));
        return true;
    }

    /// <summary>
    /// Ticks until both limits would take one more mail: for a subject at its limit, until enough of its mails of the
    /// last hour have left the window; 0 when neither is reached.
    /// </summary>
    public static async ValueTask<long> WaitAsync(DbConnection c, DbTransaction? t, AccountSettings accounts, string address, string client, long now)
    {
        long wait = 0;
        foreach (var (subject, limit) in new[] { (To(address, client), accounts.MailsPerAddressPerHour), (From(client), accounts.MailsPerClientPerHour) })
        {
            var count = await CountAsync(c, t, subject, now);
            if (count < limit)
                continue;
            // the mail whose leaving brings the count under the limit: the (count - limit + 1)-th oldest
            var leaving = Convert.ToInt64(await ScalarAsync(c, t,
                "SELECT at FROM mail_log WHERE subject = @s AND at > @cutoff ORDER BY at LIMIT 1 OFFSET @skip",
                ("@s", subject), ("@cutoff", now - Window), ("@skip", count - limit)));
            wait = Math.Max(wait, leaving + Window - now);
        }
        return wait;
    }

    /// <summary>When this requester last had a mail sent to the address within the hour (0 when not).</summary>
    public static async ValueTask<long> LastMailAsync(DbConnection c, DbTransaction? t, string address, string client, long now) =>
        Convert.ToInt64(await ScalarAsync(c, t, "SELECT COALESCE(MAX(at), 0) FROM mail_log WHERE subject = @s AND at > @cutoff",
            ("@s", To(address, client)), ("@cutoff", now - Window)));

    private static async ValueTask<long> CountAsync(DbConnection c, DbTransaction? t, string subject, long now) =>
        Convert.ToInt64(await ScalarAsync(c, t, "SELECT COUNT(*) FROM mail_log WHERE subject = @s AND at > @cutoff", ("@s", subject), ("@cutoff", now - Window)));

    // Addresses are compared without case, as the accounts table does.
    private static string To(string address, string client) => "to:" + address.ToLowerInvariant() + " from:" + client;

    private static string From(string client) => "from:" + client;
}
