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
public sealed class GameService(Database db, ServerSettings settings, QuestCalendar calendar, TimeProvider clock)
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
        return db.WriteAsync((c, t) => Execute(c, t,
            "INSERT INTO players (deviceid, ifa, regdate) VALUES (@d, @i, @r) ON CONFLICT(deviceid) DO UPDATE SET ifa = excluded.ifa",
            ("@d", deviceId), ("@i", ifa), ("@r", regdate)));
    }

    public Task<int> SetLanguageAsync(FormBody form, string? bearer)
    {
        var language = form.Text("language");
        if (language.Length is 0 or > 16 || !language.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_'))
            throw ApiRefusal.BadRequest("malformed language");
        var identity = SignedSubject(form, language);
        return DecideThenWriteAsync(identity, bearer,
            (_, _, _, _) => Proceed,
            (c, t, id, now) =>
            {
                Execute(c, t, "UPDATE players SET language = @l WHERE id = @id", ("@l", language), ("@id", id));
                return Ok;
            });
    }

    public Task<int> UpgradeStatAsync(FormBody form, string? bearer)
    {
        var field = form.Text("field");
        if (!StatColumns.Stats.TryGetValue(field, out var column))
            throw ApiRefusal.BadRequest("unknown stat");
        var identity = SignedSubject(form, field);
        var top = StatColumns.TopLevel(field, Economy);
        return DecideThenWriteAsync(identity, bearer,
            (c, t, id, now) => StatRefusal(c, t, id, column, top),
            (c, t, id, now) =>
            {
                // Column names come from the fixed table in StatColumns, never from the request.
                var bought = Execute(c, t,
                    $"UPDATE players SET coins = coins - @price * {column}, {column} = {column} + 1 " +
                    $"WHERE id = @id AND {column} < @top AND coins >= @price * {column}",
                    ("@price", Economy.StatPricePerLevel), ("@top", top), ("@id", id));
                if (bought == 0)
                    return StatRefusal(c, t, id, column, top) is var refusal && refusal != Proceed ? refusal : StatusCodes.Status402PaymentRequired;
                if (StatNames.QuestOf(field) is { } quest) MarkDone(c, t, id, quest, now);
                return Ok;
            });
    }

    private int StatRefusal(DbConnection c, DbTransaction? t, long id, string column, int top)
    {
        using var reader = Query(c, t, $"SELECT {column}, coins FROM players WHERE id = @id", ("@id", id));
        reader.Read();
        var level = reader.GetInt64(0);
        if (level >= top)
            return StatusCodes.Status409Conflict;
        return reader.GetInt64(1) < Economy.StatPricePerLevel * level ? StatusCodes.Status402PaymentRequired : Proceed;
    }

    /// <summary>
    /// A campaign win. The server cannot see the battle, so it refuses what no battle allows: a second win on the
    /// same map within <see cref="EconomySettings.CampaignRepeatSeconds"/> is the same win sent again (a retry
    /// after a lost reply) and is answered as recorded, granting nothing; more than
    /// <see cref="EconomySettings.CampaignWinsPerHour"/> wins in an hour are refused (429).
    /// </summary>
    public Task<int> UpgradeLevelAsync(FormBody form, string? bearer)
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
        return DecideThenWriteAsync(identity, bearer,
            (c, t, id, now) => CampaignRefusal(c, t, id, field, column, wonAt, amount, now),
            (c, t, id, now) =>
            {
                var refusal = CampaignRefusal(c, t, id, field, column, wonAt, amount, now);
                if (refusal != Proceed)
                    return refusal;
                var level = Convert.ToInt64(Scalar(c, t, $"SELECT {column} FROM players WHERE id = @id", ("@id", id)));
                // The same conditions again inside the UPDATE, so nothing read above can be stale when it grants.
                var granted = Execute(c, t,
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
                MarkDone(c, t, id, QuestNames.BattleQuestOf(ModeRules.Of(field).Mode), now);
                // The request does not name the tank, so any campaign win completes the Hunter quest (see README).
                MarkDone(c, t, id, QuestNames.HunterWin, now);
                return Ok;
            });
    }

    /// <summary>
    /// What stops a campaign win: 200 for a repeat (checked first, since a retry carries the parts of the level
    /// before), 429 over the hourly cap, 409 for more parts than the level awards or the top level; else proceed.
    /// </summary>
    private int CampaignRefusal(DbConnection c, DbTransaction? t, long id, string field, string column, string wonAt, int amount, long now)
    {
        using var reader = Query(c, t, $"SELECT {column}, {wonAt}, win_hour_at, win_hour_count FROM players WHERE id = @id", ("@id", id));
        reader.Read();
        var level = reader.GetInt64(0);
        var lastWin = reader.GetInt64(1);
        var hourStart = reader.GetInt64(2);
        if (now >= lastWin && now - lastWin < TimeSpan.FromSeconds(Economy.CampaignRepeatSeconds).Ticks)
            return Ok;
        if (now >= hourStart && now - hourStart < TimeSpan.TicksPerHour && reader.GetInt64(3) >= Economy.CampaignWinsPerHour)
            return StatusCodes.Status429TooManyRequests;
        // The result screen shows two pieces on the two-bot levels and one elsewhere; allow no more.
        if (amount > ModeRules.Of(field).PiecesPerWin((int)Math.Min(level, int.MaxValue)))
            return StatusCodes.Status409Conflict;
        return level >= int.MaxValue ? StatusCodes.Status409Conflict : Proceed;
    }

    public Task<int> QuestCoinsAsync(FormBody form, string? bearer)
    {
        var amount = form.Integer("amount");
        var quest = form.Text("quest");
        var identity = SignedCoins(form, amount);
        return quest switch
        {
            QuestNames.Hourly => TimedCoinsAsync(identity, bearer, amount, Economy.HourlyCoins, "hourly_at", TimeSpan.FromHours(EconomyDefaults.HourlyRestHours)),
            QuestNames.Daily => TimedCoinsAsync(identity, bearer, amount, Economy.DailyCoins, "daily_at", TimeSpan.FromHours(EconomyDefaults.DailyRestHours)),
            QuestNames.Raid => RaidCoinsAsync(identity, bearer, amount),
            _ when QuestNames.IsDailyQuest(quest) => DailyQuestAsync(identity, bearer, amount, quest),
            _ => throw ApiRefusal.BadRequest("unknown quest"),
        };
    }

    private Task<int> TimedCoinsAsync(Identity identity, string? bearer, int amount, int expected, string stampColumn, TimeSpan rest)
    {
        if (amount != expected)
            throw ApiRefusal.BadRequest("wrong amount");
        return DecideThenWriteAsync(identity, bearer,
            (c, t, id, now) => Rested(c, t, id, stampColumn, now, rest.Ticks),
            (c, t, id, now) =>
            {
                var granted = Execute(c, t,
                    $"UPDATE players SET coins = {Capped("coins + @amount", MaxCoins)}, {stampColumn} = @now WHERE id = @id AND @now - {stampColumn} >= @rest",
                    ("@amount", amount), ("@now", now), ("@id", id), ("@rest", rest.Ticks));
                return granted == 1 ? Ok : StatusCodes.Status409Conflict;
            });
    }

    /// <summary>409 while the stamp in <paramref name="stampColumn"/> is younger than the rest; else proceed.</summary>
    private static int Rested(DbConnection c, DbTransaction? t, long id, string stampColumn, long now, long rest) =>
        now - Convert.ToInt64(Scalar(c, t, $"SELECT {stampColumn} FROM players WHERE id = @id", ("@id", id))) >= rest
            ? Proceed
            : StatusCodes.Status409Conflict;

    private Task<int> RaidCoinsAsync(Identity identity, string? bearer, int amount)
    {
        if (amount < 0 || amount % Economy.RaidCoinsPerBot != 0 || amount > Economy.RaidCoinsPerBot * Economy.RaidBots)
            throw ApiRefusal.BadRequest("raid amount out of range");
        var rest = TimeSpan.FromMinutes(Economy.RaidRestMinutes).Ticks;
        return DecideThenWriteAsync(identity, bearer,
            (c, t, id, now) => Rested(c, t, id, "raid_at", now, rest),
            (c, t, id, now) =>
            {
                var granted = Execute(c, t,
                    $"UPDATE players SET coins = {Capped("coins + @amount", MaxCoins)}, raid_at = @now WHERE id = @id AND @now - raid_at >= @rest",
                    ("@amount", amount), ("@now", now), ("@id", id), ("@rest", rest));
                if (granted == 0)
                    return StatusCodes.Status409Conflict;
                MarkDone(c, t, id, QuestNames.RaidBattle, now);
                return Ok;
            });
    }

    private Task<int> DailyQuestAsync(Identity identity, string? bearer, int amount, string quest)
    {
        if (amount != Economy.QuestCoins)
            throw ApiRefusal.BadRequest("wrong amount");
        return DecideThenWriteAsync(identity, bearer,
            (c, t, id, now) => QuestRefusal(c, t, id, quest, now),
            (c, t, id, now) =>
            {
                var refusal = QuestRefusal(c, t, id, quest, now);
                if (refusal != Proceed)
                    return refusal;
                Execute(c, t,
                    "INSERT INTO quest_state (player_id, quest, ready, claimed_at) VALUES (@id, @q, 0, @now) " +
                    "ON CONFLICT(player_id, quest) DO UPDATE SET ready = 0, claimed_at = @now",
                    ("@id", id), ("@q", quest), ("@now", now));
                Execute(c, t, $"UPDATE players SET coins = {Capped("coins + @amount", MaxCoins)} WHERE id = @id", ("@amount", amount), ("@id", id));
                return Ok;
            });
    }

    private int QuestRefusal(DbConnection c, DbTransaction? t, long id, string quest, long now)
    {
        if (!OfferedAt(now).Contains(quest))
            return StatusCodes.Status409Conflict; // not offered today
        var (ready, claimedAt) = QuestState(c, t, id, quest);
        if (now - claimedAt < QuestRest)
            return StatusCodes.Status409Conflict; // resting
        // A split-screen duel never reaches the server; an offered, rested duel quest is taken on trust.
        return ready || quest == QuestNames.DuelBattle ? Proceed : StatusCodes.Status409Conflict;
    }

    public Task<int> ProgressCoinsAsync(FormBody form, string? bearer)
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
        return DecideThenWriteAsync(identity, bearer,
            (c, t, id, now) => Convert.ToInt64(Scalar(c, t, $"SELECT {due} FROM players WHERE id = @id", ("@id", id), ("@per", per))) == 1 ? Proceed
                : StatusCodes.Status409Conflict,
            (c, t, id, now) =>
            {
                var granted = Execute(c, t,
                    $"UPDATE players SET coins = {Capped("coins + @amount", MaxCoins)}, {claimedColumn} = {claimedColumn} + 1 WHERE id = @id AND {due}",
                    ("@amount", amount), ("@id", id), ("@per", per));
                return granted == 1 ? Ok : StatusCodes.Status409Conflict;
            });
    }

    public Task<int> BuyCoinsAsync(FormBody form, string? bearer)
    {
        if (form.Text("stat") != "coins")
            throw ApiRefusal.BadRequest("unknown stat");
        var amount = form.Integer("amount");
        var identity = SignedCoins(form, amount);
        if (amount != Economy.VideoCoins)
            throw ApiRefusal.BadRequest("wrong amount");
        return DecideThenWriteAsync(identity, bearer,
            (c, t, id, now) => VideoRefusal(c, t, id, now),
            (c, t, id, now) =>
            {
                Execute(c, t, "DELETE FROM video_grants WHERE player_id = @id AND at <= @since", ("@id", id), ("@since", now - TimeSpan.TicksPerHour));
                var refusal = VideoRefusal(c, t, id, now);
                if (refusal != Proceed)
                    return refusal;
                Execute(c, t, "INSERT INTO video_grants (player_id, at) VALUES (@id, @now)", ("@id", id), ("@now", now));
                Execute(c, t, $"UPDATE players SET coins = {Capped("coins + @amount", MaxCoins)} WHERE id = @id", ("@amount", amount), ("@id", id));
                return Ok;
            });
    }

    /// <summary>429 past the video rate (per rolling hour, and a least interval); else proceed.</summary>
    private int VideoRefusal(DbConnection c, DbTransaction? t, long id, long now)
    {
        using var reader = Query(c, t, "SELECT COUNT(*), COALESCE(MAX(at), 0) FROM video_grants WHERE player_id = @id AND at > @since",
            ("@id", id), ("@since", now - TimeSpan.TicksPerHour));
        reader.Read();
        return reader.GetInt64(0) >= Economy.VideoMaxPerHour ||
               now - reader.GetInt64(1) < TimeSpan.FromSeconds(Economy.VideoMinIntervalSeconds).Ticks
            ? StatusCodes.Status429TooManyRequests
            : Proceed;
    }

    public Task<int> SetUpgradeAsync(FormBody form, string? bearer)
    {
        var field = form.Text("field");
        var part = field.StartsWith("lvl_", StringComparison.Ordinal) ? field[4..] : "";
        if (!StatColumns.Parts.Contains(part))
            throw ApiRefusal.BadRequest("unknown part");
        var identity = SignedSubject(form, field);
        return DecideThenWriteAsync(identity, bearer,
            (c, t, id, now) => PartRefusal(c, t, id, part, out _),
            (c, t, id, now) =>
            {
                var refusal = PartRefusal(c, t, id, part, out var level);
                if (refusal != Proceed)
                    return refusal;
                var done = Execute(c, t,
                    $"UPDATE players SET coins = coins - @coins, {part} = {part} - @pieces, lvl_{part} = lvl_{part} + 1 " +
                    $"WHERE id = @id AND lvl_{part} = @level AND coins >= @coins AND {part} >= @pieces",
                    ("@coins", PartCoins(level)), ("@pieces", PartPieces(level)), ("@id", id), ("@level", level));
                return done == 1 ? Ok : StatusCodes.Status402PaymentRequired;
            });
    }

    private static long PartPieces(long level) => Rules.Economy.PartPieces((int)level);

    private long PartCoins(long level) => (long)Economy.PartCoinsPerLevel * (level + 1);

    /// <summary>409 at the top level, 402 short of coins or pieces; else proceed, with the current level.</summary>
    private int PartRefusal(DbConnection c, DbTransaction? t, long id, string part, out long level)
    {
        using var reader = Query(c, t, $"SELECT lvl_{part}, coins, {part} FROM players WHERE id = @id", ("@id", id));
        reader.Read();
        level = reader.GetInt64(0);
        if (level >= Economy.PartTopLevel)
            return StatusCodes.Status409Conflict;
        return reader.GetInt64(1) < PartCoins(level) || reader.GetInt64(2) < PartPieces(level) ? StatusCodes.Status402PaymentRequired : Proceed;
    }

    /// <summary>
    /// A refusal that the committed state already decides is answered from a read, beside other reads and
    /// without queueing for the writer. Whatever passes is decided again by the writer on the state it changes.
    /// </summary>
    private async Task<int> DecideThenWriteAsync(Identity identity, string? bearer,
        Func<DbConnection, DbTransaction?, long, long, int> decide, Func<DbConnection, DbTransaction?, long, long, int> write)
    {
        var early = db.Read((c, t) => Resolve(c, t, identity, bearer, out var id) is var found && found != Ok ? found : decide(c, t, id, Now));
        if (early != Proceed)
            return early;
        // The writer reads the clock itself, once it holds the player, so its decisions follow one another in time
        // whatever order requests queued in.
        return await db.WriteAsync((c, t) =>
        {
            var found = Resolve(c, t, identity, bearer, out var id);
            if (found != Ok)
                return found;
            LockPlayer(c, t, id);
            return write(c, t, id, Now);
        });
    }

    public byte[] PlayerRecord(string identityValue, string? bearer) =>
        db.Read((c, t) => PlayerRecords.Player(c, t, ResolvePlayer(c, t, Identity.FromPath(identityValue), bearer), Now, this));

    public byte[] PartsRecord(string identityValue, string? bearer) =>
        db.Read((c, t) => PlayerRecords.Parts(c, t, ResolvePlayer(c, t, Identity.FromPath(identityValue), bearer)));

    public byte[] QuestList() => PlayerRecords.Quests(calendar.OfferedAt(clock.GetUtcNow()));

    public IReadOnlySet<string> OfferedAt(long ticks) => calendar.OfferedOn(DateOnly.FromDateTime(new DateTime(ticks, DateTimeKind.Utc)));

    public long QuestRestTicks => QuestRest;

    public EconomySettings EconomySettings => Economy;

    /// <summary>The player a request names, or the refusal of the identity as an exception (for the record GETs).</summary>
    public long ResolvePlayer(DbConnection c, DbTransaction? t, Identity identity, string? bearer)
    {
        var found = Resolve(c, t, identity, bearer, out var id);
        return found == Ok ? id : throw new ApiRefusal(found, "identity refused");
    }

    /// <summary>
    /// E-mail identities need a live session token of that confirmed account: the address alone is public.
    /// Unknown addresses answer 401 like wrong tokens, so the reply does not reveal which addresses exist.
    /// Unknown devices answer 404.
    /// </summary>
    private int Resolve(DbConnection c, DbTransaction? t, Identity identity, string? bearer, out long id)
    {
        id = 0;
        if (identity.IsEmail)
        {
            if (string.IsNullOrEmpty(bearer))
                return StatusCodes.Status401Unauthorized;
            var owner = Scalar(c, t,
                "SELECT p.id FROM sessions s JOIN players p ON p.id = s.player_id " +
                "WHERE s.token_hash = @h AND s.active = 1 AND s.expires > @now AND p.email = @e AND p.email_confirmed = 1",
                ("@h", SecretTokens.Hash(bearer)), ("@now", Now), ("@e", identity.Value));
            if (owner is null)
                return StatusCodes.Status401Unauthorized;
            id = Convert.ToInt64(owner);
            return Ok;
        }
        var device = Scalar(c, t, "SELECT id FROM players WHERE deviceid = @d", ("@d", identity.Value));
        if (device is null)
            return StatusCodes.Status404NotFound;
        id = Convert.ToInt64(device);
        return Ok;
    }

    /// <summary>Sets a quest's ready flag when the player did its action while it is offered and not resting.</summary>
    private void MarkDone(DbConnection c, DbTransaction? t, long id, string quest, long now)
    {
        if (!OfferedAt(now).Contains(quest))
            return;
        var (_, claimedAt) = QuestState(c, t, id, quest);
        if (now - claimedAt < QuestRest)
            return;
        Execute(c, t,
            "INSERT INTO quest_state (player_id, quest, ready) VALUES (@id, @q, 1) ON CONFLICT(player_id, quest) DO UPDATE SET ready = 1",
            ("@id", id), ("@q", quest));
    }

    private static (bool Ready, long ClaimedAt) QuestState(DbConnection c, DbTransaction? t, long id, string quest)
    {
        using var reader = Query(c, t, "SELECT ready, claimed_at FROM quest_state WHERE player_id = @id AND quest = @q", ("@id", id), ("@q", quest));
        return reader.Read() ? (reader.GetInt64(0) == 1, reader.GetInt64(1)) : (false, 0L);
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
