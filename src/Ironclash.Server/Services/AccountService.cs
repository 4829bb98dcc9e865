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
public sealed class AccountService(Database db, ServerSettings settings, MailSender mail, LinkBase links, HashingGate hashing, TimeProvider clock)
{
    public const string ConfirmPath = "/account/confirm";
    public const string ResetPath = "/account/reset";
    private const string Success = "Success";
    private const string WrongCredentials = "Wrong e-mail or password";
    private const string AlreadyRegistered = "This e-mail is already registered";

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
        var early = db.Read((c, t) =>
            Scalar(c, t, "SELECT 1 FROM players WHERE email = @e AND email_confirmed = 1", ("@e", email)) is not null ? AlreadyRegistered
            : !MailLimits.Allows(c, t, Accounts, email, client, now) ? "" : null);
        if (early is not null)
            return early.Length > 0 ? PlayerRecords.Message(early) : throw TooManyMails();

        var (hash, salt) = await hashing.RunAsync(() => PasswordHasher.Hash(password, Accounts.Pbkdf2Iterations));
        var link = SecretTokens.New();
        var session = SecretTokens.New();
        var refusal = await db.WriteAsync<string?>((c, t) =>
        {
            LockSubjects(c, t, MailLimits.Subjects(email, client));
            (long Id, bool Confirmed, string? Device)? existing = null;
            using (var command = Command(c, t, "SELECT id, email_confirmed, deviceid FROM players WHERE email = @e", ("@e", email)))
            using (var reader = command.ExecuteReader())
                if (reader.Read())
                    existing = (reader.GetInt64(0), reader.GetInt64(1) == 1, reader.IsDBNull(2) ? null : reader.GetString(2));
            if (existing is { Confirmed: true })
                return AlreadyRegistered;
            if (!MailLimits.TryTake(c, t, Accounts, email, client, now))
                return "";
            // A pending registration proves nothing until its link is opened, so a new one replaces it and its link dies:
            // nobody can hold an address they do not read.
            if (existing is { } pending && pending.Device != deviceId)
                ReleasePending(c, t, pending.Id, pending.Device is null);
            var id = existing is { } same && same.Device == deviceId ? same.Id : AttachToDevice(c, t, deviceId, email);
            Execute(c, t,
                "UPDATE players SET email = @e, email_confirmed = 0, pass_hash = @h, pass_salt = @s, pass_iterations = @i, verification_mail_at = @now WHERE id = @id",
                ("@e", email), ("@h", hash), ("@s", salt), ("@i", Accounts.Pbkdf2Iterations), ("@now", now), ("@id", id));
            Execute(c, t, "DELETE FROM sessions WHERE player_id = @id", ("@id", id));
            Execute(c, t, "DELETE FROM mail_tokens WHERE player_id = @id", ("@id", id));
            StoreLink(c, t, id, "confirm", link, null, now);
            // Issued now, usable once the address is confirmed: the register reply is the only place it travels.
            StoreSession(c, t, id, session, active: false, now);
            return null;
        });
        if (refusal is not null)
            return refusal.Length > 0 ? PlayerRecords.Message(refusal) : throw TooManyMails();
        await SendConfirmationAsync(email, link);
        return PlayerRecords.Message(Success, session);
    }

    // The replaced registration's record keeps its device and progress but loses the address, password and links;
    // a record made only for that registration (no device) is removed.
    private static void ReleasePending(DbConnection c, DbTransaction? t, long id, bool orphan)
    {
        if (orphan)
        {
            Execute(c, t, "DELETE FROM players WHERE id = @id", ("@id", id));
            return;
        }
        Execute(c, t, "UPDATE players SET email = NULL, pass_hash = NULL, pass_salt = NULL, pass_iterations = 0 WHERE id = @id", ("@id", id));
        Execute(c, t, "DELETE FROM sessions WHERE player_id = @id", ("@id", id));
        Execute(c, t, "DELETE FROM mail_tokens WHERE player_id = @id", ("@id", id));
        Execute(c, t, "DELETE FROM login_throttle WHERE player_id = @id", ("@id", id));
    }

    private static ApiRefusal TooManyMails() => new(StatusCodes.Status429TooManyRequests, "mail limit reached");

    // The device's own record becomes the account unless it already belongs to another account.
    private long AttachToDevice(DbConnection c, DbTransaction? t, string deviceId, string email)
    {
        long? own = null;
        using (var command = Command(c, t, "SELECT id, email, email_confirmed FROM players WHERE deviceid = @d", ("@d", deviceId)))
        using (var reader = command.ExecuteReader())
            if (reader.Read() && (reader.IsDBNull(1) || reader.GetInt64(2) == 0))
                own = reader.GetInt64(0);
        if (own is { } deviceRecord)
            return deviceRecord;
        return Convert.ToInt64(Scalar(c, t, "INSERT INTO players (email, regdate) VALUES (@e, @r) RETURNING id",
            ("@e", email), ("@r", clock.GetUtcNow().ToUnixTimeSeconds())));
    }

    public async Task<int> SendVerificationAsync(FormBody form, string client)
    {
        var email = Validation.Email(form.Text("email"));
        form.EnsureAllUsed();
        var link = SecretTokens.New();
        var now = Now;
        var status = await db.WriteAsync((c, t) =>
        {
            LockSubjects(c, t, MailLimits.Subjects(email, client));
            (long Id, bool Confirmed, bool Live, long LastMail)? account = null;
            using (var command = Command(c, t, $"SELECT id, email_confirmed, {LiveAccount}, verification_mail_at FROM players p WHERE email = @e",
                       ("@e", email), ("@now", now)))
            using (var reader = command.ExecuteReader())
                if (reader.Read())
                    account = (reader.GetInt64(0), reader.GetInt64(1) == 1, reader.GetInt64(2) == 1, reader.GetInt64(3));
            // An expired registration is gone: the address has to be registered again.
            if (account is not { Live: true } found)
                return StatusCodes.Status404NotFound;
            var id = found.Id;
            if (found.Confirmed)
                return StatusCodes.Status409Conflict;
            if (now - found.LastMail < TimeSpan.FromSeconds(Accounts.VerificationMailIntervalSeconds).Ticks ||
                !MailLimits.TryTake(c, t, Accounts, email, client, now))
                return StatusCodes.Status429TooManyRequests;
            Execute(c, t, "UPDATE players SET verification_mail_at = @now WHERE id = @id", ("@now", now), ("@id", id));
            StoreLink(c, t, id, "confirm", link, null, now);
            return StatusCodes.Status200OK;
        });
        if (status == StatusCodes.Status200OK)
            await SendConfirmationAsync(email, link);
        return status;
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
        var attempt = await db.WriteAsync((c, t) =>
        {
            LoginAccount? account = null;
            using (var command = Command(c, t,
                       $"SELECT id, email_confirmed, pass_hash, pass_salt, pass_iterations FROM players p WHERE email = @e AND pass_hash IS NOT NULL AND {LiveAccount}",
                       ("@e", email), ("@now", now)))
            using (var reader = command.ExecuteReader())
                if (reader.Read())
                    account = new LoginAccount(reader.GetInt64(0), reader.GetInt64(1) == 1, (byte[])reader[2], (byte[])reader[3], (int)reader.GetInt64(4));
            if (account is null)
                return (Account: (LoginAccount?)null, Throttled: false);
            LockPlayer(c, t, account.Id);
            return (Account: account, Throttled: !CountAttempt(c, t, account.Id, client, now));
        });
        if (attempt.Throttled)
            return PlayerRecords.Message("Too many failed log-ins, please try again later");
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
        await db.WriteAsync((c, t) =>
        {
            // Held while the session cap is applied, so parallel log-ins cannot leave more sessions than the cap.
            LockPlayer(c, t, found.Id);
            Execute(c, t, "DELETE FROM login_throttle WHERE player_id = @id AND client = @client", ("@id", found.Id), ("@client", client));
            if (rehashed is { } fresh)
                // Only if no reset replaced the password in the meantime.
                Execute(c, t, "UPDATE players SET pass_hash = @h, pass_salt = @s, pass_iterations = @i WHERE id = @id AND pass_hash = @old",
                    ("@h", fresh.Hash), ("@s", fresh.Salt), ("@i", Accounts.Pbkdf2Iterations), ("@id", found.Id), ("@old", found.Hash));
            Execute(c, t, "DELETE FROM sessions WHERE player_id = @id AND expires <= @now", ("@id", found.Id), ("@now", now));
            StoreSession(c, t, found.Id, session, active: true, now);
            // Every log-in adds a session; beyond the cap the ones that expire first go.
            Execute(c, t,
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
    private bool CountAttempt(DbConnection c, DbTransaction? t, long id, string client, long now)
    {
        var window = TimeSpan.FromMinutes(Accounts.FailedLoginWindowMinutes).Ticks;
        Execute(c, t, "DELETE FROM login_throttle WHERE player_id = @id AND last_at <= @cutoff", ("@id", id), ("@cutoff", now - window));
        long attempts = 0, nextAt = 0;
        using (var command = Command(c, t, "SELECT attempts, next_at FROM login_throttle WHERE player_id = @id AND client = @client",
                   ("@id", id), ("@client", client)))
        using (var reader = command.ExecuteReader())
            if (reader.Read())
                (attempts, nextAt) = (reader.GetInt64(0), reader.GetInt64(1));
        if (now < nextAt)
            return false;
        attempts++;
        var beyondFree = attempts - Accounts.FreeFailedLogins;
        var wait = beyondFree < 0
            ? 0
            : Math.Min(TimeSpan.FromSeconds(Accounts.LoginDelaySeconds).Ticks << (int)Math.Min(beyondFree, 30),
                TimeSpan.FromMinutes(Accounts.MaxLoginDelayMinutes).Ticks);
        Execute(c, t,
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
        var early = db.Read((c, t) =>
            Scalar(c, t, $"SELECT id FROM players p WHERE email = @e AND pass_hash IS NOT NULL AND {LiveAccount}", ("@e", email), ("@now", now)) is null
                ? StatusCodes.Status403Forbidden
                : MailLimits.Allows(c, t, Accounts, email, client, now) ? StatusCodes.Status200OK : StatusCodes.Status429TooManyRequests);
        if (early != StatusCodes.Status200OK)
            return early;

        var (hash, salt) = await hashing.RunAsync(() => PasswordHasher.Hash(password, Accounts.Pbkdf2Iterations));
        var link = SecretTokens.New();
        var status = await db.WriteAsync((c, t) =>
        {
            LockSubjects(c, t, MailLimits.Subjects(email, client));
            var id = Scalar(c, t, $"SELECT id FROM players p WHERE email = @e AND pass_hash IS NOT NULL AND {LiveAccount}", ("@e", email), ("@now", now));
            if (id is null)
                return StatusCodes.Status403Forbidden;
            if (!MailLimits.TryTake(c, t, Accounts, email, client, now))
                return StatusCodes.Status429TooManyRequests;
            // Only the newest reset link counts, so an older e-mail cannot set an older password.
            Execute(c, t, "DELETE FROM mail_tokens WHERE player_id = @id AND purpose = 'reset'", ("@id", id));
            StoreLink(c, t, Convert.ToInt64(id), "reset", link, (hash, salt), now);
            return StatusCodes.Status200OK;
        });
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
        var ended = await db.WriteAsync((c, t) => Execute(c, t,
            "DELETE FROM sessions WHERE token_hash = @h AND player_id = (SELECT id FROM players WHERE email = @e)",
            ("@h", SecretTokens.Hash(bearer)), ("@e", email)));
        return ended == 1 ? StatusCodes.Status200OK : StatusCodes.Status401Unauthorized;
    }

    public int CheckEmailValidity(FormBody form)
    {
        var email = Validation.Email(form.Text("email"));
        var valid = form.Integer("valid");
        var secret = form.Text("secret");
        form.EnsureAllUsed();
        Signature.Verify(email + valid.ToString(System.Globalization.CultureInfo.InvariantCulture), secret);
        var now = Now;
        var confirmed = db.Read((c, t) => Scalar(c, t, $"SELECT email_confirmed FROM players p WHERE email = @e AND {LiveAccount}", ("@e", email), ("@now", now)));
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
    public Task<bool> ConfirmAsync(string token) => UseLinkAsync(token, "confirm", (c, t, id, _) =>
    {
        Execute(c, t, "UPDATE players SET email_confirmed = 1, deviceid = NULL WHERE id = @id", ("@id", id));
        Execute(c, t, "UPDATE sessions SET active = 1 WHERE player_id = @id", ("@id", id));
        Execute(c, t, "DELETE FROM mail_tokens WHERE player_id = @id AND purpose = 'confirm'", ("@id", id));
    });

    /// <summary>Opens a reset link: the new password takes effect and every session of the account ends.</summary>
    public Task<bool> ApplyResetAsync(string token) => UseLinkAsync(token, "reset", (c, t, id, reader) =>
    {
        Execute(c, t,
            "UPDATE players SET pass_hash = @h, pass_salt = @s, pass_iterations = @i WHERE id = @id",
            ("@h", reader.Hash), ("@s", reader.Salt), ("@i", reader.Iterations), ("@id", id));
        Execute(c, t, "DELETE FROM login_throttle WHERE player_id = @id", ("@id", id));
        Execute(c, t, "DELETE FROM sessions WHERE player_id = @id", ("@id", id));
    });

    private Task<bool> UseLinkAsync(string token, string purpose, Action<DbConnection, DbTransaction?, long, (byte[]? Hash, byte[]? Salt, long Iterations)> apply)
    {
        if (token.Length is 0 or > 100)
            return Task.FromResult(false);
        var tokenHash = SecretTokens.Hash(token);
        var now = Now;
        return db.WriteAsync((c, t) =>
        {
            long id;
            (byte[]? Hash, byte[]? Salt, long Iterations) pending;
            using (var command = Command(c, t,
                       "SELECT player_id, pass_hash, pass_salt, pass_iterations FROM mail_tokens WHERE token_hash = @h AND purpose = @p AND expires > @now",
                       ("@h", tokenHash), ("@p", purpose), ("@now", now)))
            using (var reader = command.ExecuteReader())
            {
                if (!reader.Read())
                    return false;
                id = reader.GetInt64(0);
                pending = (reader.IsDBNull(1) ? null : (byte[])reader[1], reader.IsDBNull(2) ? null : (byte[])reader[2], reader.GetInt64(3));
            }
            // A link opened twice at once is used once: the other transaction finds it gone.
            if (Execute(c, t, "DELETE FROM mail_tokens WHERE token_hash = @h", ("@h", tokenHash)) == 0)
                return false;
            apply(c, t, id, pending);
            return true;
        });
    }

    private void StoreLink(DbConnection c, DbTransaction? t, long id, string purpose, string token, (byte[] Hash, byte[] Salt)? password, long now) =>
        Execute(c, t,
            "INSERT INTO mail_tokens (token_hash, player_id, purpose, pass_hash, pass_salt, pass_iterations, expires) VALUES (@h, @id, @p, @ph, @ps, @pi, @x)",
            ("@h", SecretTokens.Hash(token)), ("@id", id), ("@p", purpose), ("@ph", password?.Hash), ("@ps", password?.Salt),
            ("@pi", password is null ? 0 : Accounts.Pbkdf2Iterations), ("@x", now + TimeSpan.FromHours(Accounts.LinkHours).Ticks));

    private void StoreSession(DbConnection c, DbTransaction? t, long id, string token, bool active, long now) =>
        Execute(c, t, "INSERT INTO sessions (token_hash, player_id, active, expires) VALUES (@h, @id, @a, @x)",
            ("@h", SecretTokens.Hash(token)), ("@id", id), ("@a", active ? 1 : 0), ("@x", now + TimeSpan.FromDays(Accounts.SessionDays).Ticks));

    private Task SendConfirmationAsync(string email, string link) =>
        mail.SendAsync(email, "Confirm your Ironclash account",
            $"Welcome to Ironclash!\nOpen this link to confirm your e-mail address:\n{links.Origin}{ConfirmPath}?token={link}\n\n" +
            $"If you did not ask for an Ironclash account, ignore this e-mail: nothing is set up for this address unless the link is opened, and it expires in {Accounts.LinkHours} hours.");
}
