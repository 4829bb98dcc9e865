using Ironclash.Server.Protocol;
using Ironclash.Server.Settings;
using Ironclash.Server.Storage;
using Microsoft.Data.Sqlite;
using static Ironclash.Server.Storage.Database;

namespace Ironclash.Server.Services;

/// <summary>
/// E-mail accounts: registration with a confirmation link, log-in with throttling, password reset by link,
/// and the session tokens that e-mail-identified requests must carry.
/// </summary>
public sealed class AccountService(Database db, ServerSettings settings, MailSender mail, LinkBase links, TimeProvider clock)
{
    public const string ConfirmPath = "/account/confirm";
    public const string ResetPath = "/account/reset";
    private const string Success = "Success";
    private const string WrongCredentials = "Wrong e-mail or password";

    private AccountSettings Accounts => settings.Accounts;
    private long Now => clock.GetUtcNow().UtcTicks;

    // Unknown addresses still cost one derivation, so the reply time does not reveal which addresses exist.
    private readonly (byte[] Hash, byte[] Salt) _decoy = PasswordHasher.Hash("decoy-password", settings.Accounts.Pbkdf2Iterations);

    public async Task<byte[]> RegisterAsync(FormBody form)
    {
        var email = Validation.Email(form.Text("email"));
        var deviceId = Validation.DeviceId(form.Text("deviceid"));
        var password = form.Text("pass");
        form.EnsureAllUsed();
        if (password.Length < Accounts.MinPasswordLength || password.Length > Accounts.MaxPasswordLength)
            return PlayerRecords.Message($"The password needs {Accounts.MinPasswordLength} to {Accounts.MaxPasswordLength} characters");

        var (hash, salt) = PasswordHasher.Hash(password, Accounts.Pbkdf2Iterations);
        var link = SecretTokens.New();
        var session = SecretTokens.New();
        var now = Now;
        var refusal = await db.WriteAsync<string?>((c, t) =>
        {
            (long Id, bool Confirmed, string? Device)? existing = null;
            using (var command = Command(c, t, "SELECT id, email_confirmed, deviceid FROM players WHERE email = @e", ("@e", email)))
            using (var reader = command.ExecuteReader())
                if (reader.Read())
                    existing = (reader.GetInt64(0), reader.GetInt64(1) == 1, reader.IsDBNull(2) ? null : reader.GetString(2));
            // An unconfirmed address may be registered again from the device that started it, e.g. with a new password.
            if (existing is { } known && (known.Confirmed || known.Device != deviceId))
                return "This e-mail is already registered";
            var id = existing?.Id ?? AttachToDevice(c, t, deviceId, email);
            Execute(c, t,
                "UPDATE players SET email = @e, email_confirmed = 0, pass_hash = @h, pass_salt = @s, pass_iterations = @i, verification_mail_at = @now WHERE id = @id",
                ("@e", email), ("@h", hash), ("@s", salt), ("@i", Accounts.Pbkdf2Iterations), ("@now", now), ("@id", id));
            Execute(c, t, "DELETE FROM sessions WHERE player_id = @id", ("@id", id));
            Execute(c, t, "DELETE FROM mail_tokens WHERE player_id = @id AND purpose = 'confirm'", ("@id", id));
            StoreLink(c, t, id, "confirm", link, null, now);
            // Issued now, usable once the address is confirmed: the register reply is the only place it travels.
            StoreSession(c, t, id, session, active: false, now);
            return null;
        });
        if (refusal is not null)
            return PlayerRecords.Message(refusal);
        await SendConfirmationAsync(email, link);
        return PlayerRecords.Message(Success, session);
    }

    // The device's own record becomes the account unless it already belongs to another account.
    private long AttachToDevice(SqliteConnection c, SqliteTransaction? t, string deviceId, string email)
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

    public async Task<int> SendVerificationAsync(FormBody form)
    {
        var email = Validation.Email(form.Text("email"));
        form.EnsureAllUsed();
        var link = SecretTokens.New();
        var now = Now;
        var status = await db.WriteAsync((c, t) =>
        {
            (long Id, bool Confirmed, long LastMail)? account = null;
            using (var command = Command(c, t, "SELECT id, email_confirmed, verification_mail_at FROM players WHERE email = @e", ("@e", email)))
            using (var reader = command.ExecuteReader())
                if (reader.Read())
                    account = (reader.GetInt64(0), reader.GetInt64(1) == 1, reader.GetInt64(2));
            if (account is not { } found)
                return StatusCodes.Status404NotFound;
            var id = found.Id;
            if (found.Confirmed)
                return StatusCodes.Status409Conflict;
            if (now - found.LastMail < TimeSpan.FromSeconds(Accounts.VerificationMailIntervalSeconds).Ticks)
                return StatusCodes.Status429TooManyRequests;
            Execute(c, t, "UPDATE players SET verification_mail_at = @now WHERE id = @id", ("@now", now), ("@id", id));
            StoreLink(c, t, id, "confirm", link, null, now);
            return StatusCodes.Status200OK;
        });
        if (status == StatusCodes.Status200OK)
            await SendConfirmationAsync(email, link);
        return status;
    }

    public async Task<byte[]> LoginAsync(FormBody form)
    {
        var email = Validation.Email(form.Text("email"));
        Validation.DeviceId(form.Text("deviceid"));
        var password = form.Text("pass");
        form.EnsureAllUsed();
        var now = Now;

        var account = db.Read((c, t) =>
        {
            using var command = Command(c, t,
                "SELECT id, email_confirmed, pass_hash, pass_salt, pass_iterations, login_locked_until FROM players WHERE email = @e AND pass_hash IS NOT NULL",
                ("@e", email));
            using var reader = command.ExecuteReader();
            return reader.Read()
                ? new { Id = reader.GetInt64(0), Confirmed = reader.GetInt64(1) == 1, Hash = (byte[])reader[2], Salt = (byte[])reader[3], Iterations = (int)reader.GetInt64(4), LockedUntil = reader.GetInt64(5) }
                : null;
        });
        if (account is null)
        {
            PasswordHasher.Verify(password, _decoy.Hash, _decoy.Salt, Accounts.Pbkdf2Iterations);
            return PlayerRecords.Message(WrongCredentials);
        }
        if (account.LockedUntil > now)
            return PlayerRecords.Message("Too many failed log-ins, please try again later");

        if (!PasswordHasher.Verify(password, account.Hash, account.Salt, account.Iterations))
        {
            await db.WriteAsync((c, t) => Execute(c, t,
                """
                UPDATE players SET
                    failed_logins = CASE WHEN @now - failed_login_window >= @window THEN 1 ELSE failed_logins + 1 END,
                    failed_login_window = CASE WHEN @now - failed_login_window >= @window THEN @now ELSE failed_login_window END
                WHERE id = @id;
                UPDATE players SET login_locked_until = @now + @lock, failed_logins = 0, failed_login_window = 0
                WHERE id = @id AND failed_logins >= @max;
                """,
                ("@now", now), ("@window", TimeSpan.FromMinutes(Accounts.FailedLoginWindowMinutes).Ticks), ("@id", account.Id),
                ("@lock", TimeSpan.FromMinutes(Accounts.LoginLockMinutes).Ticks), ("@max", Accounts.MaxFailedLogins)));
            return PlayerRecords.Message(WrongCredentials);
        }
        if (!account.Confirmed)
            return PlayerRecords.Message("Please confirm your e-mail address first");

        var session = SecretTokens.New();
        await db.WriteAsync((c, t) =>
        {
            Execute(c, t, "UPDATE players SET failed_logins = 0, failed_login_window = 0 WHERE id = @id", ("@id", account.Id));
            Execute(c, t, "DELETE FROM sessions WHERE player_id = @id AND expires <= @now", ("@id", account.Id), ("@now", now));
            StoreSession(c, t, account.Id, session, active: true, now);
            return 1;
        });
        return PlayerRecords.Message(Success, session);
    }

    public async Task<int> ResetPasswordAsync(FormBody form)
    {
        var email = Validation.Email(form.Text("email"));
        Validation.DeviceId(form.Text("deviceid"));
        var password = form.Text("pass");
        form.EnsureAllUsed();
        if (password.Length < Accounts.MinPasswordLength || password.Length > Accounts.MaxPasswordLength)
            throw ApiRefusal.BadRequest("password length");

        var (hash, salt) = PasswordHasher.Hash(password, Accounts.Pbkdf2Iterations);
        var link = SecretTokens.New();
        var now = Now;
        var found = await db.WriteAsync((c, t) =>
        {
            var id = Scalar(c, t, "SELECT id FROM players WHERE email = @e AND pass_hash IS NOT NULL", ("@e", email));
            if (id is null)
                return false;
            // Only the newest reset link counts, so an older e-mail cannot set an older password.
            Execute(c, t, "DELETE FROM mail_tokens WHERE player_id = @id AND purpose = 'reset'", ("@id", id));
            StoreLink(c, t, Convert.ToInt64(id), "reset", link, (hash, salt), now);
            return true;
        });
        if (!found)
            return StatusCodes.Status403Forbidden;
        await mail.SendAsync(email, "Ironclash password reset",
            $"Someone asked to change the password of your Ironclash account.\nOpen this link to use the new password:\n{links.Origin}{ResetPath}?token={link}\n\nIf it was not you, ignore this e-mail; the old password stays valid.");
        return StatusCodes.Status200OK;
    }

    public int CheckEmailValidity(FormBody form)
    {
        var email = Validation.Email(form.Text("email"));
        var valid = form.Integer("valid");
        var secret = form.Text("secret");
        form.EnsureAllUsed();
        Signature.Verify(email + valid.ToString(System.Globalization.CultureInfo.InvariantCulture), secret);
        var confirmed = db.Read((c, t) => Scalar(c, t, "SELECT email_confirmed FROM players WHERE email = @e", ("@e", email)));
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
            "UPDATE players SET pass_hash = @h, pass_salt = @s, pass_iterations = @i, failed_logins = 0, login_locked_until = 0 WHERE id = @id",
            ("@h", reader.Hash), ("@s", reader.Salt), ("@i", reader.Iterations), ("@id", id));
        Execute(c, t, "DELETE FROM sessions WHERE player_id = @id", ("@id", id));
    });

    private Task<bool> UseLinkAsync(string token, string purpose, Action<SqliteConnection, SqliteTransaction?, long, (byte[]? Hash, byte[]? Salt, long Iterations)> apply)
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
            Execute(c, t, "DELETE FROM mail_tokens WHERE token_hash = @h", ("@h", tokenHash));
            apply(c, t, id, pending);
            return true;
        });
    }

    private void StoreLink(SqliteConnection c, SqliteTransaction? t, long id, string purpose, string token, (byte[] Hash, byte[] Salt)? password, long now) =>
        Execute(c, t,
            "INSERT INTO mail_tokens (token_hash, player_id, purpose, pass_hash, pass_salt, pass_iterations, expires) VALUES (@h, @id, @p, @ph, @ps, @pi, @x)",
            ("@h", SecretTokens.Hash(token)), ("@id", id), ("@p", purpose), ("@ph", password?.Hash), ("@ps", password?.Salt),
            ("@pi", password is null ? 0 : Accounts.Pbkdf2Iterations), ("@x", now + TimeSpan.FromHours(Accounts.LinkHours).Ticks));

    private void StoreSession(SqliteConnection c, SqliteTransaction? t, long id, string token, bool active, long now) =>
        Execute(c, t, "INSERT INTO sessions (token_hash, player_id, active, expires) VALUES (@h, @id, @a, @x)",
            ("@h", SecretTokens.Hash(token)), ("@id", id), ("@a", active ? 1 : 0), ("@x", now + TimeSpan.FromDays(Accounts.SessionDays).Ticks));

    private Task SendConfirmationAsync(string email, string link) =>
        mail.SendAsync(email, "Confirm your Ironclash account",
            $"Welcome to Ironclash!\nOpen this link to confirm your e-mail address:\n{links.Origin}{ConfirmPath}?token={link}\n\nIf you did not register, ignore this e-mail.");
}
