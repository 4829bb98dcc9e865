using Ironclash.Rules;
using System.Globalization;
using Ironclash.Server.Protocol;
using Ironclash.Server.Settings;
using Ironclash.Server.Storage;
using System.Data.Common;
using static Ironclash.Server.Storage.Database;

namespace Ironclash.Server.Services;

/// <summary>
/// The economy: device registration, stat and part upgrades, campaign wins, coin grants and the records.
/// Every grant is decided by the one writer with a conditional UPDATE, so parallel requests cannot grant twice
/// or take a balance below zero. Refusals are returned as status codes; most are decided by a read first.
/// </summary>
public sealed class GameService(Database db, ServerSettings settings, QuestCalendar calendar, TimeProvider clock, AbuseLog refusals)
{
    private const string MaxCoins = "2147483647";
    private const int Ok = StatusCodes.Status200OK;

    /// <summary>What a check returns when nothing refuses the request.</summary>
    private const int Proceed = 0;
    private EconomySettings Economy => settings.Economy;
    private long Now => clock.GetUtcNow().UtcTicks;
    private long QuestRest => TimeSpan.FromHours(Economy.QuestRestHours).Ticks;

    public Task RegisterDeviceAsync(FormBody form)
    {
        var deviceId = Validation.DeviceId(form.Text("deviceid"));
        var ifa = form.Text("ifa");
        form.EnsureAllUsed();
        var regdate = clock.GetUtcNow().ToUnixTimeSeconds();
        return db.WriteAsync((c, t) => ExecuteAsync(c, t,
            "INSERT INTO players (deviceid, ifa, regdate) VALUES (@d, @i, @r) ON CONFLICT(deviceid) DO UPDATE SET ifa = excluded.ifa",
            ("@d", deviceId), ("@i", ifa), ("@r", regdate)));
    }

    public Task<int> SetLanguageAsync(FormBody form, string? bearer, RequestKey? key = null)
    {
        var language = form.Text("language");
        if (language.Length is 0 or > 16 || !language.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_'))
            throw ApiRefusal.BadRequest("malformed language");
        var identity = SignedSubject(form, language);
        return DecideThenWriteAsync(identity, bearer, key,
            (_, _, _, _) => new(Proceed),
            async (c, t, id, now) =>
            {
                await ExecuteAsync(c, t, "UPDATE players SET language = @l WHERE id = @id", ("@l", language), ("@id", id));
                return Ok;
            });
    }

    public Task<int> UpgradeStatAsync(FormBody form, string? bearer, RequestKey? key = null)
    {
        var field = form.Text("field");
        if (!StatColumns.Stats.TryGetValue(field, out var column))
            throw ApiRefusal.BadRequest("unknown stat");
        var identity = SignedSubject(form, field);
        var top = StatColumns.TopLevel(field, Economy);
        return DecideThenWriteAsync(identity, bearer, key,
            (c, t, id, now) => StatRefusalAsync(c, t, id, column, top),
            async (c, t, id, now) =>
            {
                // Column names come from the fixed table in StatColumns, never from the request.
                var bought = await ExecuteAsync(c, t,
                    $"UPDATE players SET coins = coins - @price * {column}, {column} = {column} + 1 " +
                    $"WHERE id = @id AND {column} < @top AND coins >= @price * {column}",
                    ("@price", Economy.StatPricePerLevel), ("@top", top), ("@id", id));
                if (bought == 0)
                    return await StatRefusalAsync(c, t, id, column, top) is var refusal && refusal != Proceed ? refusal : StatusCodes.Status402PaymentRequired;
                if (StatNames.QuestOf(field) is { } quest) await MarkDoneAsync(c, t, id, quest, now);
                return Ok;
            });
    }

    private async ValueTask<int> StatRefusalAsync(DbConnection c, DbTransaction? t, long id, string column, int top)
    {
        await using var reader = await QueryAsync(c, t, $"SELECT {column}, coins FROM players WHERE id = @id", ("@id", id));
        await NextAsync(reader);
        var level = reader.GetInt64(0);
        if (level >= top)
            return StatusCodes.Status409Conflict;
        return reader.GetInt64(1) < Economy.StatPricePerLevel * level ? StatusCodes.Status402PaymentRequired : Proceed;
    }

    /// <summary>
    /// A campaign win. The server cannot see the battle, so it refuses what no battle allows: a second win on the
    /// same map within <see cref="EconomySettings.CampaignRepeatSeconds"/> is the same win sent again (a retry
    /// after a lost reply) and is answered as recorded, granting nothing; more than
    /// <see cref="EconomySettings.CampaignWinsPerHour"/> wins in an hour are refused (429). With an Idempotency-Key
    /// a retry is known as one however late it comes; <paramref name="tank"/> (the Ironclash-Tank header) decides the
    /// Hunter quest.
    /// </summary>
    public Task<int> UpgradeLevelAsync(FormBody form, string? bearer, RequestKey? key = null, int? tank = null)
    {
        var field = form.Text("field");
        if (!StatColumns.Maps.TryGetValue(field, out var column))
            throw ApiRefusal.BadRequest("unknown map");
        var wonAt = StatColumns.MapWonAt[field];
        var part = form.Text("partsname");
        if (!StatColumns.Parts.Contains(part))
            throw ApiRefusal.BadRequest("unknown part");
        var amount = form.Integer("partsamount");
        if (amount < 0)
            throw ApiRefusal.BadRequest("negative parts amount");
        var identity = SignedSubject(form, field);
        var repeat = TimeSpan.FromSeconds(Economy.CampaignRepeatSeconds).Ticks;
        return DecideThenWriteAsync(identity, bearer, key,
            (c, t, id, now) => CampaignRefusalAsync(c, t, id, field, column, wonAt, amount, now),
            async (c, t, id, now) =>
            {
                var refusal = await CampaignRefusalAsync(c, t, id, field, column, wonAt, amount, now);
                if (refusal != Proceed)
                    return refusal;
                var level = Convert.ToInt64(await ScalarAsync(c, t, $"SELECT {column} FROM players WHERE id = @id", ("@id", id)));
                // The same conditions again inside the UPDATE, so nothing read above can be stale when it grants.
                var granted = await ExecuteAsync(c, t,
                    $"UPDATE players SET {column} = {column} + 1, coins = {Capped("coins + @coins", MaxCoins)}, " +
                    $"{part} = {Capped($"{part} + @amount", MaxCoins)}, campaign_wins = campaign_wins + 1, {wonAt} = @now, " +
                    "win_hour_count = CASE WHEN @now - win_hour_at >= @hour OR @now < win_hour_at THEN 1 ELSE win_hour_count + 1 END, " +
                    "win_hour_at = CASE WHEN @now - win_hour_at >= @hour OR @now < win_hour_at THEN @now ELSE win_hour_at END " +
                    $"WHERE id = @id AND {column} = @level AND (@now - {wonAt} >= @repeat OR @now < {wonAt}) " +
                    "AND (@now - win_hour_at >= @hour OR @now < win_hour_at OR win_hour_count < @cap)",
                    ("@coins", Economy.CampaignCoinsPerLevel * level), ("@amount", amount), ("@id", id), ("@level", level), ("@now", now),
                    ("@repeat", repeat), ("@hour", TimeSpan.TicksPerHour), ("@cap", Economy.CampaignWinsPerHour));
                if (granted == 0)
                    throw new InvalidOperationException("campaign win refused by its own UPDATE after the checks passed");
                await MarkDoneAsync(c, t, id, QuestNames.BattleQuestOf(ModeRules.Of(field).Mode), now);
                // The game names the winning tank in a header; a request without it (an older game) is taken on
                // trust, as before the header existed (see README).
                if (tank is null or TankHeader.Hunter)
                    await MarkDoneAsync(c, t, id, QuestNames.HunterWin, now);
                return Ok;
            });
    }

    /// <summary>
    /// What stops a campaign win: 200 for a repeat (checked first, since a retry carries the parts of the level
    /// before), 429 over the hourly cap, 409 for more parts than the level awards or the top level; else proceed.
    /// </summary>
    private async ValueTask<int> CampaignRefusalAsync(DbConnection c, DbTransaction? t, long id, string field, string column, string wonAt, int amount, long now)
    {
        await using var reader = await QueryAsync(c, t, $"SELECT {column}, {wonAt}, win_hour_at, win_hour_count FROM players WHERE id = @id", ("@id", id));
        await NextAsync(reader);
        var level = reader.GetInt64(0);
        var lastWin = reader.GetInt64(1);
        var hourStart = reader.GetInt64(2);
        if (now >= lastWin && now - lastWin < TimeSpan.FromSeconds(Economy.CampaignRepeatSeconds).Ticks)
        {
            refusals.Refused(AbuseLog.RepeatWin);
            return Ok;
        }
        if (now >= hourStart && now - hourStart < TimeSpan.TicksPerHour && reader.GetInt64(3) >= Economy.CampaignWinsPerHour)
        {
            refusals.Refused(AbuseLog.WinCap);
            return StatusCodes.Status429TooManyRequests;
        }
        // The result screen shows two pieces on the two-bot levels and one elsewhere; allow no more.
        if (amount > ModeRules.Of(field).PiecesPerWin((int)Math.Min(level, int.MaxValue)))
            return StatusCodes.Status409Conflict;
        return level >= int.MaxValue ? StatusCodes.Status409Conflict : Proceed;
    }

    public Task<int> QuestCoinsAsync(FormBody form, string? bearer, RequestKey? key = null)
    {
        var amount = form.Integer("amount");
        var quest = form.Text("quest");
        var identity = SignedCoins(form, amount);
        return quest switch
        {
            QuestNames.Hourly => TimedCoinsAsync(identity, bearer, key, amount, Economy.HourlyCoins, "hourly_at", TimeSpan.FromHours(EconomyDefaults.HourlyRestHours)),
            QuestNames.Daily => TimedCoinsAsync(identity, bearer, key, amount, Economy.DailyCoins, "daily_at", TimeSpan.FromHours(EconomyDefaults.DailyRestHours)),
            QuestNames.Raid => RaidCoinsAsync(identity, bearer, key, amount),
            _ when QuestNames.IsDailyQuest(quest) => DailyQuestAsync(identity, bearer, key, amount, quest),
            _ => throw ApiRefusal.BadRequest("unknown quest"),
        };
    }

    private Task<int> TimedCoinsAsync(Identity identity, string? bearer, RequestKey? key, int amount, int expected, string stampColumn, TimeSpan rest)
    {
        if (amount != expected)
            throw ApiRefusal.BadRequest("wrong amount");
        return DecideThenWriteAsync(identity, bearer, key,
            (c, t, id, now) => RestedAsync(c, t, id, stampColumn, now, rest.Ticks),
            async (c, t, id, now) =>
            {
                var granted = await ExecuteAsync(c, t,
                    $"UPDATE players SET coins = {Capped("coins + @amount", MaxCoins)}, {stampColumn} = @now WHERE id = @id AND @now - {stampColumn} >= @rest",
                    ("@amount", amount), ("@now", now), ("@id", id), ("@rest", rest.Ticks));
                return granted == 1 ? Ok : StatusCodes.Status409Conflict;
            });
    }

    /// <summary>409 while the stamp in <paramref name="stampColumn"/> is younger than the rest; else proceed.</summary>
    private static async ValueTask<int> RestedAsync(DbConnection c, DbTransaction? t, long id, string stampColumn, long now, long rest) =>
        now - Convert.ToInt64(await ScalarAsync(c, t, $"SELECT {stampColumn} FROM players WHERE id = @id", ("@id", id))) >= rest
            ? Proceed
            : StatusCodes.Status409Conflict;

    private Task<int> RaidCoinsAsync(Identity identity, string? bearer, RequestKey? key, int amount)
    {
        if (amount < 0 || amount % Economy.RaidCoinsPerBot != 0 || amount > Economy.RaidCoinsPerBot * Economy.RaidBots)
            throw ApiRefusal.BadRequest("raid amount out of range");
        var rest = TimeSpan.FromMinutes(Economy.RaidRestMinutes).Ticks;
        return DecideThenWriteAsync(identity, bearer, key,
            (c, t, id, now) => RestedAsync(c, t, id, "raid_at", now, rest),
            async (c, t, id, now) =>
            {
                var granted = await ExecuteAsync(c, t,
                    $"UPDATE players SET coins = {Capped("coins + @amount", MaxCoins)}, raid_at = @now WHERE id = @id AND @now - raid_at >= @rest",
                    ("@amount", amount), ("@now", now), ("@id", id), ("@rest", rest));
                if (granted == 0)
                    return StatusCodes.Status409Conflict;
                await MarkDoneAsync(c, t, id, QuestNames.RaidBattle, now);
                return Ok;
            });
    }

    private Task<int> DailyQuestAsync(Identity identity, string? bearer, RequestKey? key, int amount, string quest)
    {
        if (amount != Economy.QuestCoins)
            throw ApiRefusal.BadRequest("wrong amount");
        return DecideThenWriteAsync(identity, bearer, key,
            (c, t, id, now) => QuestRefusalAsync(c, t, id, quest, now),
            async (c, t, id, now) =>
            {
                var refusal = await QuestRefusalAsync(c, t, id, quest, now);
                if (refusal != Proceed)
                    return refusal;
                await ExecuteAsync(c, t,
                    "INSERT INTO quest_state (player_id, quest, ready, claimed_at) VALUES (@id, @q, 0, @now) " +
                    "ON CONFLICT(player_id, quest) DO UPDATE SET ready = 0, claimed_at = @now",
                    ("@id", id), ("@q", quest), ("@now", now));
                await ExecuteAsync(c, t, $"UPDATE players SET coins = {Capped("coins + @amount", MaxCoins)} WHERE id = @id", ("@amount", amount), ("@id", id));
                return Ok;
            });
    }

    private async ValueTask<int> QuestRefusalAsync(DbConnection c, DbTransaction? t, long id, string quest, long now)
    {
        if (!OfferedAt(now).Contains(quest))
            return StatusCodes.Status409Conflict; // not offered today
        var (ready, claimedAt) = await QuestStateAsync(c, t, id, quest);
        if (now - claimedAt < QuestRest)
            return StatusCodes.Status409Conflict; // resting
        // A split-screen duel never reaches the server; an offered, rested duel quest is taken on trust.
        return ready || quest == QuestNames.DuelBattle ? Proceed : StatusCodes.Status409Conflict;
    }

    public Task<int> ProgressCoinsAsync(FormBody form, string? bearer, RequestKey? key = null)
    {
        var amount = form.Integer("amount");
        var quest = form.Text("quest");
        var identity = SignedCoins(form, amount);
        if (amount != Economy.ProgressCoins)
            throw ApiRefusal.BadRequest("wrong amount");
        var (progress, claimedColumn, per) = quest switch
        {
            QuestNames.BattlesPlayed => ("campaign_wins", "p_battles_claimed", Economy.BattlesPerProgressReward),
            QuestNames.ForestLevel => ("forest_level - 1", "p_forest_claimed", Economy.ForestLevelsPerProgressReward),
            _ => throw ApiRefusal.BadRequest("unknown progress quest"),
        };
        var due = $"({progress}) / @per > {claimedColumn}";
        return DecideThenWriteAsync(identity, bearer, key,
            async (c, t, id, now) => Convert.ToInt64(await ScalarAsync(c, t, $"SELECT {due} FROM players WHERE id = @id", ("@id", id), ("@per", per))) == 1 ? Proceed
                : StatusCodes.Status409Conflict,
            async (c, t, id, now) =>
            {
                var granted = await ExecuteAsync(c, t,
                    $"UPDATE players SET coins = {Capped("coins + @amount", MaxCoins)}, {claimedColumn} = {claimedColumn} + 1 WHERE id = @id AND {due}",
                    ("@amount", amount), ("@id", id), ("@per", per));
                return granted == 1 ? Ok : StatusCodes.Status409Conflict;
            });
    }

    public Task<int> BuyCoinsAsync(FormBody form, string? bearer, RequestKey? key = null)
    {
        if (form.Text("stat") != "coins")
            throw ApiRefusal.BadRequest("unknown stat");
        var amount = form.Integer("amount");
        var identity = SignedCoins(form, amount);
        if (amount != Economy.VideoCoins)
            throw ApiRefusal.BadRequest("wrong amount");
        return DecideThenWriteAsync(identity, bearer, key,
            (c, t, id, now) => VideoRefusalAsync(c, t, id, now),
            async (c, t, id, now) =>
            {
                await ExecuteAsync(c, t, "DELETE FROM video_grants WHERE player_id = @id AND at <= @since", ("@id", id), ("@since", now - TimeSpan.TicksPerHour));
                var refusal = await VideoRefusalAsync(c, t, id, now);
                if (refusal != Proceed)
                    return refusal;
                await ExecuteAsync(c, t, "INSERT INTO video_grants (player_id, at) VALUES (@id, @now)", ("@id", id), ("@now", now));
                await ExecuteAsync(c, t, $"UPDATE players SET coins = {Capped("coins + @amount", MaxCoins)} WHERE id = @id", ("@amount", amount), ("@id", id));
                return Ok;
            });
    }

    /// <summary>429 past the video rate (per rolling hour, and a least interval); else proceed.</summary>
    private async ValueTask<int> VideoRefusalAsync(DbConnection c, DbTransaction? t, long id, long now)
    {
        await using var reader = await QueryAsync(c, t, "SELECT COUNT(*), COALESCE(MAX(at), 0) FROM video_grants WHERE player_id = @id AND at > @since",
            ("@id", id), ("@since", now - TimeSpan.TicksPerHour));
        await NextAsync(reader);
        return reader.GetInt64(0) >= Economy.VideoMaxPerHour ||
               now - reader.GetInt64(1) < TimeSpan.FromSeconds(Economy.VideoMinIntervalSeconds).Ticks
            ? StatusCodes.Status429TooManyRequests
            : Proceed;
    }

    public Task<int> SetUpgradeAsync(FormBody form, string? bearer, RequestKey? key = null)
    {
        var field = form.Text("field");
        var part = field.StartsWith("lvl_", StringComparison.Ordinal) ? field[4..] : "";
        if (!StatColumns.Parts.Contains(part))
            throw ApiRefusal.BadRequest("unknown part");
        var identity = SignedSubject(form, field);
        return DecideThenWriteAsync(identity, bearer, key,
            async (c, t, id, now) => (await PartRefusalAsync(c, t, id, part)).Refusal,
            async (c, t, id, now) =>
            {
                var (refusal, level) = await PartRefusalAsync(c, t, id, part);
                if (refusal != Proceed)
                    return refusal;
                var done = await ExecuteAsync(c, t,
                    $"UPDATE players SET coins = coins - @coins, {part} = {part} - @pieces, lvl_{part} = lvl_{part} + 1 " +
                    $"WHERE id = @id AND lvl_{part} = @level AND coins >= @coins AND {part} >= @pieces",
                    ("@coins", PartCoins(level)), ("@pieces", PartPieces(level)), ("@id", id), ("@level", level));
                return done == 1 ? Ok : StatusCodes.Status402PaymentRequired;
            });
    }

    private static long PartPieces(long level) => Rules.Economy.PartPieces((int)level);

    private long PartCoins(long level) => (long)Economy.PartCoinsPerLevel * (level + 1);

    /// <summary>409 at the top level, 402 short of coins or pieces; else proceed, with the current level.</summary>
    private async ValueTask<(int Refusal, long Level)> PartRefusalAsync(DbConnection c, DbTransaction? t, long id, string part)
    {
        await using var reader = await QueryAsync(c, t, $"SELECT lvl_{part}, coins, {part} FROM players WHERE id = @id", ("@id", id));
        await NextAsync(reader);
        var level = reader.GetInt64(0);
        if (level >= Economy.PartTopLevel)
            return (StatusCodes.Status409Conflict, level);
        return (reader.GetInt64(1) < PartCoins(level) || reader.GetInt64(2) < PartPieces(level) ? StatusCodes.Status402PaymentRequired : Proceed, level);
    }

    /// <summary>
    /// A refusal that the committed state already decides is answered from a read, beside other reads and
    /// without queueing for the writer. Whatever passes is decided again by the writer on the state it changes.
    /// With an Idempotency-Key, a key this player already used for a granted request answers that request's
    /// outcome and grants nothing (checked before anything else, since a retry meets the state its first try left);
    /// a granted outcome is kept with its key in the same transaction as the grant.
    /// </summary>
    private async Task<int> DecideThenWriteAsync(Identity identity, string? bearer, RequestKey? key,
        Func<DbConnection, DbTransaction?, long, long, ValueTask<int>> decide, Func<DbConnection, DbTransaction?, long, long, ValueTask<int>> write)
    {
        var early = await db.ReadAsync(async (c, t) =>
        {
            var (found, id) = await ResolveAsync(c, t, identity, bearer);
            if (found != Ok)
                return found;
            if (key is { } k && await GrantKeys.AnsweredAsync(c, t, id, k, Now) is { } answered)
                return answered;
            return await decide(c, t, id, Now);
        });
        if (early != Proceed)
            return early;
        // The writer reads the clock itself, once it holds the player, so its decisions follow one another in time
        // whatever order requests queued in.
        return await db.WriteAsync(async (c, t) =>
        {
            var (found, id) = await ResolveAsync(c, t, identity, bearer);
            if (found != Ok)
                return found;
            await LockPlayerAsync(c, t, id);
            var now = Now;
            if (key is { } k && await GrantKeys.AnsweredAsync(c, t, id, k, now) is { } answered)
                return answered;
            var status = await write(c, t, id, now);
            if (key is { } granted && status == Ok)
                await GrantKeys.KeepAsync(c, t, id, granted, status, now + TimeSpan.FromDays(settings.Accounts.SessionDays).Ticks, now);
            return status;
        });
    }

    public Task<byte[]> PlayerRecordAsync(string identityValue, string? bearer) =>
        db.ReadAsync(async (c, t) => await PlayerRecords.PlayerAsync(c, t, await ResolvePlayerAsync(c, t, Identity.FromPath(identityValue), bearer), Now, this));

    public Task<byte[]> PartsRecordAsync(string identityValue, string? bearer) =>
        db.ReadAsync(async (c, t) => await PlayerRecords.PartsAsync(c, t, await ResolvePlayerAsync(c, t, Identity.FromPath(identityValue), bearer)));

    public byte[] QuestList() => PlayerRecords.Quests(calendar.OfferedAt(clock.GetUtcNow()));

    public IReadOnlySet<string> OfferedAt(long ticks) => calendar.OfferedOn(DateOnly.FromDateTime(new DateTime(ticks, DateTimeKind.Utc)));

    public long QuestRestTicks => QuestRest;

    public EconomySettings EconomySettings => Economy;

    /// <summary>The player a request names, or the refusal of the identity as an exception (for the record GETs).</summary>
    public async ValueTask<long> ResolvePlayerAsync(DbConnection c, DbTransaction? t, Identity identity, string? bearer)
    {
        var (found, id) = await ResolveAsync(c, t, identity, bearer);
        return found == Ok ? id : throw new ApiRefusal(found, "identity refused");
    }

    /// <summary>
    /// E-mail identities need a live session token of that confirmed account: the address alone is public.
    /// Unknown addresses answer 401 like wrong tokens, so the reply does not reveal which addresses exist.
    /// Unknown devices answer 404.
    /// </summary>
    private async ValueTask<(int Status, long Id)> ResolveAsync(DbConnection c, DbTransaction? t, Identity identity, string? bearer)
    {
        if (identity.IsEmail)
        {
            if (string.IsNullOrEmpty(bearer))
                return (StatusCodes.Status401Unauthorized, 0);
            var owner = await ScalarAsync(c, t,
                "SELECT p.id FROM sessions s JOIN players p ON p.id = s.player_id " +
                "WHERE s.token_hash = @h AND s.active = 1 AND s.expires > @now AND p.email = @e AND p.email_confirmed = 1",
                ("@h", SecretTokens.Hash(bearer)), ("@now", Now), ("@e", identity.Value));
            return owner is null ? (StatusCodes.Status401Unauthorized, 0) : (Ok, Convert.ToInt64(owner));
        }
        var device = await ScalarAsync(c, t, "SELECT id FROM players WHERE deviceid = @d", ("@d", identity.Value));
        return device is null ? (StatusCodes.Status404NotFound, 0) : (Ok, Convert.ToInt64(device));
    }

    /// <summary>Sets a quest's ready flag when the player did its action while it is offered and not resting.</summary>
    private async ValueTask MarkDoneAsync(DbConnection c, DbTransaction? t, long id, string quest, long now)
    {
        if (!OfferedAt(now).Contains(quest))
            return;
        // One statement on the writer instead of a read and a write: a new row has never been claimed (claimed_at 0),
        // an existing one is readied only once its claim has rested.
        await ExecuteAsync(c, t,
            "INSERT INTO quest_state (player_id, quest, ready) VALUES (@id, @q, 1) " +
            "ON CONFLICT(player_id, quest) DO UPDATE SET ready = 1 WHERE @now - quest_state.claimed_at >= @rest",
            ("@id", id), ("@q", quest), ("@now", now), ("@rest", QuestRest));
    }

    private static async ValueTask<(bool Ready, long ClaimedAt)> QuestStateAsync(DbConnection c, DbTransaction? t, long id, string quest)
    {
        await using var reader = await QueryAsync(c, t, "SELECT ready, claimed_at FROM quest_state WHERE player_id = @id AND quest = @q", ("@id", id), ("@q", quest));
        return await NextAsync(reader) ? (reader.GetInt64(0) == 1, reader.GetInt64(1)) : (false, 0L);
    }

    private Identity SignedSubject(FormBody form, string subject)
    {
        var identity = Identity.FromForm(form);
        var secret = form.Text("secret");
        form.EnsureAllUsed();
        Signature.Verify(identity.Value + settings.Signing.Constant + identity.ValidText + subject, secret);
        return identity;
    }

    private Identity SignedCoins(FormBody form, int amount)
    {
        var identity = Identity.FromForm(form);
        var secret = form.Text("secret");
        form.EnsureAllUsed();
        Signature.Verify(identity.Value + settings.Signing.Constant + settings.Signing.CoinWord + amount.ToString(CultureInfo.InvariantCulture), secret);
        return identity;
    }
}
