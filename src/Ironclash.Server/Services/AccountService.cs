using Ironclash.Server.Protocol;
using Ironclash.Server.Settings;
using Ironclash.Server.Storage;
using System.Data.Common;
using static Ironclash.Server.Storage.Database;

namespace Ironclash.Server.Services;

/// <summary>
/// E-mail accounts: registration with a confirmation link, log-in with throttling, password reset by link,
/// and the session tokens that e-mail-identified requests must carry. <c>client</c> is the requester's
/// address as <see cref="Hosting.ClientAddress"/> gives it; the throttles and mail limits count per client.
/// </summary>
public sealed class AccountService(Database db, ServerSettings settings, MailSender mail, LinkBase links, HashingGate hashing, TimeProvider clock, AbuseLog refusals)
{
    public const string ConfirmPath = "/account/confirm";
    public const string ResetPath = "/account/reset";
    private const string Success = "Success";
    private const string WrongCredentials = "Wrong e-mail or password";
    private const string AlreadyRegistered = "This e-mail is already registered";
    private const string PendingElsewhere = "This e-mail waits for the confirmation of a registration made on another device";

    // An account that can log in or be confirmed: confirmed, or pending with a link that has not expired.
    private const string LiveAccount =
        "(p.email_confirmed = 1 OR EXISTS (SELECT 1 FROM mail_tokens m WHERE m.player_id = p.id AND m.purpose = 'confirm' AND m.expires > @now))";

    private AccountSettings Accounts => settings.Accounts;
    private long Now => clock.GetUtcNow().UtcTicks;

    // Unknown addresses still cost one derivation, so the log-in reply time does not reveal which addresses exist.
    private readonly Lazy<(byte[] Hash, byte[] Salt)> _decoy = new(() => PasswordHasher.Hash("decoy-password", settings.Accounts.Pbkdf2Iterations));

    public async Task<byte[]> RegisterAsync(FormBody form, string client)
    {
        var email = Validation.Email(form.Text("email"));
        var deviceId = Validation.DeviceId(form.Text("deviceid"));
        var password = form.Text("pass");
        form.EnsureAllUsed();
        if (password.Length < Accounts.MinPasswordLength || password.Length > Accounts.MaxPasswordLength)
            return PlayerRecords.Message($"The password needs {Accounts.MinPasswordLength} to {Accounts.MaxPasswordLength} characters");

        // Refusals that need no password hash are decided before hashing; the write below decides again.
        var now = Now;
        var early = await db.ReadAsync(async (c, t) =>
            await FindByEmailAsync(c, t, email, now) is { } found && (found.Confirmed || found.Live && found.Owner != deviceId)
                ? found.Confirmed ? AlreadyRegistered : PendingElsewhere
                : !await MailLimits.AllowsAsync(c, t, Accounts, email, client, now) ? "" : null);
        if (early is not null)
            return early.Length > 0 ? PlayerRecords.Message(early) : throw TooManyMails();

        var (hash, salt) = await hashing.RunAsync(() => PasswordHasher.Hash(password, Accounts.Pbkdf2Iterations));
        var link = SecretTokens.New();
        var session = SecretTokens.New();
        var refusal = await db.WriteAsync<string?>(async (c, t) =>
        {
            await LockSubjectsAsync(c, t, MailLimits.Subjects(email, client));
            var existing = await FindByEmailAsync(c, t, email, now);
            if (existing is { Confirmed: true })
                return AlreadyRegistered;
            // A live pending registration belongs to the device that made it: another device's register neither
            // replaces it nor mails its owner a look-alike link that would set this caller's password.
            if (existing is { Live: true } held && held.Owner != deviceId)
                return PendingElsewhere;
            if (!await MailLimits.TryTakeAsync(c, t, Accounts, email, client, now))
                return "";
            // An expired registration of another device holds nothing any more.
            if (existing is { } expired && expired.Owner != deviceId)
                await ReleasePendingAsync(c, t, expired.Id, expired.Device is null);
            var id = existing is { } same && same.Owner == deviceId ? same.Id : await AttachToDeviceAsync(c, t, deviceId, email);
            await ExecuteAsync(c, t,
                "UPDATE players SET email = @e, email_confirmed = 0, pass_hash = @h, pass_salt = @s, pass_iterations = @i, verification_mail_at = @now, pending_device = @d WHERE id = @id",
                ("@e", email), ("@h", hash), ("@s", salt), ("@i", Accounts.Pbkdf2Iterations), ("@now", now), ("@d", deviceId), ("@id", id));
            await ExecuteAsync(c, t, "DELETE FROM sessions WHERE player_id = @id", ("@id", id));
            await ExecuteAsync(c, t, "DELETE FROM mail_tokens WHERE player_id = @id", ("@id", id));
            await StoreLinkAsync(c, t, id, "confirm", link, null, now);
            // Issued now, usable once the address is confirmed: the register reply is the only place it travels.
            await StoreSessionAsync(c, t, id, session, active: false, now);
            return null;
        });
        if (refusal is not null)
            return refusal.Length > 0 ? PlayerRecords.Message(refusal) : throw TooManyMails();
        await SendConfirmationAsync(email, link);
        return PlayerRecords.Message(Success, session);
    }

    /// <summary>The record holding the address: confirmed, or pending (live while a confirmation link is), with the device that registered it.</summary>
    private static async ValueTask<(long Id, bool Confirmed, bool Live, string? Device, string? Owner)?> FindByEmailAsync(DbConnection c, DbTransaction? t, string email, long now)
    {
        await using var reader = await QueryAsync(c, t,
            $"SELECT id, email_confirmed, {LiveAccount}, deviceid, COALESCE(pending_device, deviceid) FROM players p WHERE email = @e", ("@e", email), ("@now", now));
        if (!await NextAsync(reader))
            return null;
        return (reader.GetInt64(0), reader.GetInt64(1) == 1, reader.GetInt64(2) == 1, reader.IsDBNull(3) ? null : reader.GetString(3),
            reader.IsDBNull(4) ? null : reader.GetString(4));
    }

    // The replaced registration's record keeps its device and progress but loses the address, password and links;
    // a record made only for that registration (no device) is removed.
    private static async ValueTask ReleasePendingAsync(DbConnection c, DbTransaction? t, long id, bool orphan)
    {
        if (orphan)
        {
            await ExecuteAsync(c, t, "DELETE FROM players WHERE id = @id", ("@id", id));
            return;
        }
        await ExecuteAsync(c, t, "UPDATE players SET email = NULL, pass_hash = NULL, pass_salt = NULL, pass_iterations = 0, pending_device = NULL WHERE id = @id", ("@id", id));
        await ExecuteAsync(c, t, "DELETE FROM sessions WHERE player_id = @id", ("@id", id));
        await ExecuteAsync(c, t, "DELETE FROM mail_tokens WHERE player_id = @id", ("@id", id));
        await ExecuteAsync(c, t, "DELETE FROM login_throttle WHERE player_id = @id", ("@id", id));
    }

    private ApiRefusal TooManyMails()
    {
        refusals.Refused(AbuseLog.MailLimit);
        return new(StatusCodes.Status429TooManyRequests, "mail limit reached");
    }

    // The device's own record becomes the account unless it already belongs to another account.
    private async ValueTask<long> AttachToDeviceAsync(DbConnection c, DbTransaction? t, string deviceId, string email)
    {
        long? own = null;
        await using (var reader = await QueryAsync(c, t, "SELECT id, email, email_confirmed FROM players WHERE deviceid = @d", ("@d", deviceId)))
            if (await NextAsync(reader) && (reader.IsDBNull(1) || reader.GetInt64(2) == 0))
                own = reader.GetInt64(0);
        if (own is { } deviceRecord)
            return deviceRecord;
        return Convert.ToInt64(await ScalarAsync(c, t, "INSERT INTO players (email, regdate) VALUES (@e, @r) RETURNING id",
            ("@e", email), ("@r", clock.GetUtcNow().ToUnixTimeSeconds())));
    }

    /// <summary>
    /// Mails the confirmation link again. A refusal for mailing too soon or too often (429) comes with the whole
    /// seconds until a resend would be taken, for the reply's Retry-After.
    /// </summary>
    public async Task<(int Status, int RetryAfterSeconds)> SendVerificationAsync(FormBody form, string client)
    {
        var email = Validation.Email(form.Text("email"));
        form.EnsureAllUsed();
        var link = SecretTokens.New();
        var now = Now;
        long waitTicks = 0;
        var status = await db.WriteAsync(async (c, t) =>
        {
            await LockSubjectsAsync(c, t, MailLimits.Subjects(email, client));
            // An expired registration is gone: the address has to be registered again.
            if (await FindByEmailAsync(c, t, email, now) is not { Live: true } found)
                return StatusCodes.Status404NotFound;
            var id = found.Id;
            if (found.Confirmed)
                return StatusCodes.Status409Conflict;
            // The resend interval and the limits count per requester, so a stranger's resends never use up the owner's.
            var interval = TimeSpan.FromSeconds(Accounts.VerificationMailIntervalSeconds).Ticks;
            var sinceLast = now - await MailLimits.LastMailAsync(c, t, email, client, now);
            if (sinceLast < interval)
            {
                waitTicks = Math.Max(interval - sinceLast, await MailLimits.WaitAsync(c, t, Accounts, email, client, now));
                return StatusCodes.Status429TooManyRequests;
            }
            if (!await MailLimits.TryTakeAsync(c, t, Accounts, email, client, now))
            {
                waitTicks = await MailLimits.WaitAsync(c, t, Accounts, email, client, now);
                return StatusCodes.Status429TooManyRequests;
            }
            await ExecuteAsync(c, t, "UPDATE players SET verification_mail_at = @now WHERE id = @id", ("@now", now), ("@id", id));
            await StoreLinkAsync(c, t, id, "confirm", link, null, now);
            return StatusCodes.Status200OK;
        });
        if (status == StatusCodes.Status429TooManyRequests)
            refusals.Refused(AbuseLog.MailLimit);
        if (status == StatusCodes.Status200OK)
            await SendConfirmationAsync(email, link);
        return (status, (int)Math.Ceiling(waitTicks / (double)TimeSpan.TicksPerSecond));
    }

    public async Task<byte[]> LoginAsync(FormBody form, string client)
    {
        var email = Validation.Email(form.Text("email"));
        Validation.DeviceId(form.Text("deviceid"));
        var password = form.Text("pass");
        form.EnsureAllUsed();
        var now = Now;

        // One decision per attempt, taken in the write transaction before the password is looked at: the attempt is
        // counted first, so a parallel burst cannot slip past the count. Failures count per account and client
        // address, so a guesser elsewhere slows only their own attempts, not the owner's.
        var attempt = await db.WriteAsync(async (c, t) =>
        {
            LoginAccount? account = null;
            await using (var reader = await QueryAsync(c, t,
                       $"SELECT id, email_confirmed, pass_hash, pass_salt, pass_iterations FROM players p WHERE email = @e AND pass_hash IS NOT NULL AND {LiveAccount}",
                       ("@e", email), ("@now", now)))
                if (await NextAsync(reader))
                    account = new LoginAccount(reader.GetInt64(0), reader.GetInt64(1) == 1, (byte[])reader[2], (byte[])reader[3], (int)reader.GetInt64(4));
            if (account is null)
                return (Account: (LoginAccount?)null, Throttled: false);
            await LockPlayerAsync(c, t, account.Id);
            return (Account: account, Throttled: !await CountAttemptAsync(c, t, account.Id, client, now));
        });
        if (attempt.Throttled)
        {
            refusals.Refused(AbuseLog.LoginThrottle);
            return PlayerRecords.Message("Too many failed log-ins, please try again later");
        }
        if (attempt.Account is not { } found)
        {
            await hashing.RunAsync(() => PasswordHasher.Verify(password, _decoy.Value.Hash, _decoy.Value.Salt, Accounts.Pbkdf2Iterations));
            return PlayerRecords.Message(WrongCredentials);
        }
        if (!await hashing.RunAsync(() => PasswordHasher.Verify(password, found.Hash, found.Salt, found.Iterations)))
            return PlayerRecords.Message(WrongCredentials);
        if (!found.Confirmed)
            return PlayerRecords.Message("Please confirm your e-mail address first");

        // Hashes made under an older, lower setting are replaced now that the password is at hand.
        (byte[] Hash, byte[] Salt)? rehashed = found.Iterations < Accounts.Pbkdf2Iterations
            ? await hashing.RunAsync(() => PasswordHasher.Hash(password, Accounts.Pbkdf2Iterations))
            : null;
        var session = SecretTokens.New();
        await db.WriteAsync(async (c, t) =>
        {
            // Held while the session cap is applied, so parallel log-ins cannot leave more sessions than the cap.
            await LockPlayerAsync(c, t, found.Id);
            await ExecuteAsync(c, t, "DELETE FROM login_throttle WHERE player_id = @id AND client = @client", ("@id", found.Id), ("@client", client));
            if (rehashed is { } fresh)
                // Only if no reset replaced the password in the meantime.
                await ExecuteAsync(c, t, "UPDATE players SET pass_hash = @h, pass_salt = @s, pass_iterations = @i WHERE id = @id AND pass_hash = @old",
                    ("@h", fresh.Hash), ("@s", fresh.Salt), ("@i", Accounts.Pbkdf2Iterations), ("@id", found.Id), ("@old", found.Hash));
            await ExecuteAsync(c, t, "DELETE FROM sessions WHERE player_id = @id AND expires <= @now", ("@id", found.Id), ("@now", now));
            await StoreSessionAsync(c, t, found.Id, session, active: true, now);
            // Every log-in adds a session; beyond the cap the ones that expire first go.
            await ExecuteAsync(c, t,
                """
                DELETE FROM sessions WHERE player_id = @id AND token_hash <> @new AND token_hash NOT IN
                    (SELECT token_hash FROM sessions WHERE player_id = @id AND token_hash <> @new ORDER BY expires DESC LIMIT @keep)
                """,
                ("@id", found.Id), ("@new", SecretTokens.Hash(session)), ("@keep", Accounts.MaxSessionsPerAccount - 1));
            return 1;
        });
        return PlayerRecords.Message(Success, session);
    }

    private sealed record LoginAccount(long Id, bool Confirmed, byte[] Hash, byte[] Salt, int Iterations);

    // Counts one attempt of this client on this account; false when it has to wait and the password is not checked.
    // The first failures are free, then each attempt sets a wait that doubles up to the maximum.
    private async ValueTask<bool> CountAttemptAsync(DbConnection c, DbTransaction? t, long id, string client, long now)
    {
        var window = TimeSpan.FromMinutes(Accounts.FailedLoginWindowMinutes).Ticks;
        await ExecuteAsync(c, t, "DELETE FROM login_throttle WHERE player_id = @id AND last_at <= @cutoff", ("@id", id), ("@cutoff", now - window));
        long attempts = 0, nextAt = 0;
        await using (var reader = await QueryAsync(c, t, "SELECT attempts, next_at FROM login_throttle WHERE player_id = @id AND client = @client",
                   ("@id", id), ("@client", client)))
            if (await NextAsync(reader))
                (attempts, nextAt) = (reader.GetInt64(0), reader.GetInt64(1));
        if (now < nextAt)
            return false;
        attempts++;
        var beyondFree = attempts - Accounts.FreeFailedLogins;
        var wait = beyondFree < 0
            ? 0
            : Math.Min(TimeSpan.FromSeconds(Accounts.LoginDelaySeconds).Ticks << (int)Math.Min(beyondFree, 30),
                TimeSpan.FromMinutes(Accounts.MaxLoginDelayMinutes).Ticks);
        await ExecuteAsync(c, t,
            """
            INSERT INTO login_throttle (player_id, client, attempts, next_at, last_at) VALUES (@id, @client, @a, @next, @now)
            ON CONFLICT(player_id, client) DO UPDATE SET attempts = excluded.attempts, next_at = excluded.next_at, last_at = excluded.last_at
            """,
            ("@id", id), ("@client", client), ("@a", attempts), ("@next", wait == 0 ? 0 : now + wait), ("@now", now));
        return true;
    }

    public async Task<int> ResetPasswordAsync(FormBody form, string client)
    {
        var email = Validation.Email(form.Text("email"));
        Validation.DeviceId(form.Text("deviceid"));
        var password = form.Text("pass");
        form.EnsureAllUsed();
        if (password.Length < Accounts.MinPasswordLength || password.Length > Accounts.MaxPasswordLength)
            throw ApiRefusal.BadRequest("password length");

        // The reply tells unknown accounts apart anyway (403, as the game expects), so look up and limit before hashing.
        var now = Now;
        var early = await db.ReadAsync(async (c, t) =>
            await ScalarAsync(c, t, $"SELECT id FROM players p WHERE email = @e AND pass_hash IS NOT NULL AND {LiveAccount}", ("@e", email), ("@now", now)) is null
                ? StatusCodes.Status403Forbidden
                : await MailLimits.AllowsAsync(c, t, Accounts, email, client, now) ? StatusCodes.Status200OK : StatusCodes.Status429TooManyRequests);
        if (early == StatusCodes.Status429TooManyRequests)
            refusals.Refused(AbuseLog.MailLimit);
        if (early != StatusCodes.Status200OK)
            return early;

        var (hash, salt) = await hashing.RunAsync(() => PasswordHasher.Hash(password, Accounts.Pbkdf2Iterations));
        var link = SecretTokens.New();
        var status = await db.WriteAsync(async (c, t) =>
        {
            await LockSubjectsAsync(c, t, MailLimits.Subjects(email, client));
            var id = await ScalarAsync(c, t, $"SELECT id FROM players p WHERE email = @e AND pass_hash IS NOT NULL AND {LiveAccount}", ("@e", email), ("@now", now));
            if (id is null)
                return StatusCodes.Status403Forbidden;
            if (!await MailLimits.TryTakeAsync(c, t, Accounts, email, client, now))
                return StatusCodes.Status429TooManyRequests;
            // Earlier reset links stay valid until one of them is used: a reset of someone else's never cancels the owner's.
            await StoreLinkAsync(c, t, Convert.ToInt64(id), "reset", link, (hash, salt), now);
            return StatusCodes.Status200OK;
        });
        if (status == StatusCodes.Status429TooManyRequests)
            refusals.Refused(AbuseLog.MailLimit);
        if (status != StatusCodes.Status200OK)
            return status;
        await mail.SendAsync(email, "Ironclash password reset",
            $"Someone asked to change the password of your Ironclash account.\nOpen this link to use the new password:\n{links.Origin}{ResetPath}?token={link}\n\nIf it was not you, ignore this e-mail; the old password stays valid.");
        return StatusCodes.Status200OK;
    }

    /// <summary>Ends the session the request carries; the game's log-out sends it before forgetting the token.</summary>
    public async Task<int> LogoutAsync(FormBody form, string? bearer)
    {
        var email = Validation.Email(form.Text("email"));
        form.EnsureAllUsed();
        if (string.IsNullOrEmpty(bearer) || bearer.Length > 100)
            return StatusCodes.Status401Unauthorized;
        var ended = await db.WriteAsync((c, t) => ExecuteAsync(c, t,
            "DELETE FROM sessions WHERE token_hash = @h AND player_id = (SELECT id FROM players WHERE email = @e)",
            ("@h", SecretTokens.Hash(bearer)), ("@e", email)));
        return ended == 1 ? StatusCodes.Status200OK : StatusCodes.Status401Unauthorized;
    }

    public async Task<int> CheckEmailValidityAsync(FormBody form)
    {
        var email = Validation.Email(form.Text("email"));
        var valid = form.Integer("valid");
        var secret = form.Text("secret");
        form.EnsureAllUsed();
        Signature.Verify(email + valid.ToString(System.Globalization.CultureInfo.InvariantCulture), secret);
        var now = Now;
        var confirmed = await db.ReadAsync(async (c, t) => await ScalarAsync(c, t, $"SELECT email_confirmed FROM players p WHERE email = @e AND {LiveAccount}", ("@e", email), ("@now", now)));
        return confirmed switch
        {
            null => StatusCodes.Status404NotFound,
            1L => StatusCodes.Status200OK,
            _ => StatusCodes.Status409Conflict,
        };
    }

    /// <summary>
    /// Opens a confirmation link: confirms the address and activates the session issued at registration.
    /// The device id stops naming the record here, so from now on only a session of the account reaches it;
    /// the device registers afresh as a new anonymous player.
    /// </summary>
    public Task<bool> ConfirmAsync(string token) => UseLinkAsync(token, "confirm", async (c, t, id, _) =>
    {
        await ExecuteAsync(c, t, "UPDATE players SET email_confirmed = 1, deviceid = NULL, pending_device = NULL WHERE id = @id", ("@id", id));
        await ExecuteAsync(c, t, "UPDATE sessions SET active = 1 WHERE player_id = @id", ("@id", id));
        await ExecuteAsync(c, t, "DELETE FROM mail_tokens WHERE player_id = @id AND purpose = 'confirm'", ("@id", id));
    });

    /// <summary>
    /// Opens a reset link: the new password takes effect, every session of the account ends and the account's other
    /// reset links die. The link proves the mailbox, so it also confirms an address still pending: an owner whose
    /// address a stranger's registration holds takes it this way. Whoever opened the link is not known to be the
    /// device that registered, so that device keeps its own record and progress and the address becomes a new
    /// account (the registration's session and confirmation link end with it).
    /// </summary>
    public Task<bool> ApplyResetAsync(string token) => UseLinkAsync(token, "reset", async (c, t, id, reader) =>
    {
        var pendingOnDevice = false;
        string? email = null;
        await using (var found = await QueryAsync(c, t, "SELECT email, email_confirmed, deviceid FROM players WHERE id = @id", ("@id", id)))
            if (await NextAsync(found))
                (email, pendingOnDevice) = (found.GetString(0), found.GetInt64(1) == 0 && !found.IsDBNull(2));
        if (pendingOnDevice)
        {
            await ReleasePendingAsync(c, t, id, orphan: false);
            id = Convert.ToInt64(await ScalarAsync(c, t, "INSERT INTO players (email, regdate) VALUES (@e, @r) RETURNING id",
                ("@e", email), ("@r", clock.GetUtcNow().ToUnixTimeSeconds())));
        }
        await ExecuteAsync(c, t,
            "UPDATE players SET pass_hash = @h, pass_salt = @s, pass_iterations = @i WHERE id = @id",
            ("@h", reader.Hash), ("@s", reader.Salt), ("@i", reader.Iterations), ("@id", id));
        await ExecuteAsync(c, t, "DELETE FROM login_throttle WHERE player_id = @id", ("@id", id));
        await ExecuteAsync(c, t, "DELETE FROM sessions WHERE player_id = @id", ("@id", id));
        await ExecuteAsync(c, t, "DELETE FROM mail_tokens WHERE player_id = @id AND purpose = 'reset'", ("@id", id));
        if (await ExecuteAsync(c, t, "UPDATE players SET email_confirmed = 1, deviceid = NULL, pending_device = NULL WHERE id = @id AND email_confirmed = 0", ("@id", id)) == 1)
            await ExecuteAsync(c, t, "DELETE FROM mail_tokens WHERE player_id = @id AND purpose = 'confirm'", ("@id", id));
    });

    private Task<bool> UseLinkAsync(string token, string purpose, Func<DbConnection, DbTransaction?, long, (byte[]? Hash, byte[]? Salt, long Iterations), ValueTask> apply)
    {
        if (token.Length is 0 or > 100)
            return Task.FromResult(false);
        var tokenHash = SecretTokens.Hash(token);
        var now = Now;
        return db.WriteAsync(async (c, t) =>
        {
            long id;
            (byte[]? Hash, byte[]? Salt, long Iterations) pending;
            await using (var reader = await QueryAsync(c, t,
                       "SELECT player_id, pass_hash, pass_salt, pass_iterations FROM mail_tokens WHERE token_hash = @h AND purpose = @p AND expires > @now",
                       ("@h", tokenHash), ("@p", purpose), ("@now", now)))
            {
                if (!await NextAsync(reader))
                    return false;
                id = reader.GetInt64(0);
                pending = (reader.IsDBNull(1) ? null : (byte[])reader[1], reader.IsDBNull(2) ? null : (byte[])reader[2], reader.GetInt64(3));
            }
            // A link opened twice at once is used once: the other transaction finds it gone.
            if (await ExecuteAsync(c, t, "DELETE FROM mail_tokens WHERE token_hash = @h", ("@h", tokenHash)) == 0)
                return false;
            await apply(c, t, id, pending);
            return true;
        });
    }

    private ValueTask<int> StoreLinkAsync(DbConnection c, DbTransaction? t, long id, string purpose, string token, (byte[] Hash, byte[] Salt)? password, long now) =>
        ExecuteAsync(c, t,
            "INSERT INTO mail_tokens (token_hash, player_id, purpose, pass_hash, pass_salt, pass_iterations, expires) VALUES (@h, @id, @p, @ph, @ps, @pi, @x)",
            ("@h", SecretTokens.Hash(token)), ("@id", id), ("@p", purpose), ("@ph", password?.Hash), ("@ps", password?.Salt),
            ("@pi", password is null ? 0 : Accounts.Pbkdf2Iterations), ("@x", now + TimeSpan.FromHours(Accounts.LinkHours).Ticks));

    private ValueTask<int> StoreSessionAsync(DbConnection c, DbTransaction? t, long id, string token, bool active, long now) =>
        ExecuteAsync(c, t, "INSERT INTO sessions (token_hash, player_id, active, expires) VALUES (@h, @id, @a, @x)",
            ("@h", SecretTokens.Hash(token)), ("@id", id), ("@a", active ? 1 : 0), ("@x", now + TimeSpan.FromDays(Accounts.SessionDays).Ticks));

    private Task SendConfirmationAsync(string email, string link) =>
        mail.SendAsync(email, "Confirm your Ironclash account",
            $"Welcome to Ironclash!\nOpen this link to confirm your e-mail address:\n{links.Origin}{ConfirmPath}?token={link}\n\n" +
            $"If you did not ask for an Ironclash account, ignore this e-mail: nothing is set up for this address unless the link is opened, and it expires in {Accounts.LinkHours} hours.");
}
