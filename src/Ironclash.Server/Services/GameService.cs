using System.Globalization;
using Ironclash.Server.Protocol;
using Ironclash.Server.Settings;
using Ironclash.Server.Storage;
using Microsoft.Data.Sqlite;
using static Ironclash.Server.Storage.Database;

namespace Ironclash.Server.Services;

/// <summary>
/// The economy: device registration, stat and part upgrades, campaign wins, coin grants and the records.
/// Every grant is decided inside one write transaction with a conditional UPDATE, so parallel requests
/// cannot grant twice or take a balance below zero.
/// </summary>
public sealed class GameService(Database db, ServerSettings settings, QuestCalendar calendar, TimeProvider clock)
{
    private const string MaxCoins = "2147483647";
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

    public Task SetLanguageAsync(FormBody form, string? bearer)
    {
        var language = form.Text("language");
        if (language.Length is 0 or > 16 || !language.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_'))
            throw ApiRefusal.BadRequest("malformed language");
        var identity = SignedSubject(form, language);
        return db.WriteAsync((c, t) => Execute(c, t, "UPDATE players SET language = @l WHERE id = @id",
            ("@l", language), ("@id", ResolvePlayer(c, t, identity, bearer))));
    }

    public Task UpgradeStatAsync(FormBody form, string? bearer)
    {
        var field = form.Text("field");
        if (!StatColumns.Stats.TryGetValue(field, out var column))
            throw ApiRefusal.BadRequest("unknown stat");
        var identity = SignedSubject(form, field);
        var top = StatColumns.TopLevel(field, Economy);
        return db.WriteAsync((c, t) =>
        {
            var id = ResolvePlayer(c, t, identity, bearer);
            var now = Now;
            // Column names come from the fixed table in StatColumns, never from the request.
            var bought = Execute(c, t,
                $"UPDATE players SET coins = coins - @price * {column}, {column} = {column} + 1 " +
                $"WHERE id = @id AND {column} < @top AND coins >= @price * {column}",
                ("@price", Economy.StatPricePerLevel), ("@top", top), ("@id", id));
            if (bought == 0)
            {
                var level = Convert.ToInt64(Scalar(c, t, $"SELECT {column} FROM players WHERE id = @id", ("@id", id)));
                throw level >= top
                    ? new ApiRefusal(StatusCodes.Status409Conflict, "top level reached")
                    : new ApiRefusal(StatusCodes.Status402PaymentRequired, "not enough coins");
            }
            if (field == "durability") MarkDone(c, t, id, QuestNames.TankArmor, now);
            if (field == "damage") MarkDone(c, t, id, QuestNames.TankDamage, now);
            return bought;
        });
    }

    public Task UpgradeLevelAsync(FormBody form, string? bearer)
    {
        var field = form.Text("field");
        if (!StatColumns.Maps.TryGetValue(field, out var column))
            throw ApiRefusal.BadRequest("unknown map");
        var part = form.Text("partsname");
        if (!StatColumns.Parts.Contains(part))
            throw ApiRefusal.BadRequest("unknown part");
        var amount = form.Integer("partsamount");
        if (amount < 0)
            throw ApiRefusal.BadRequest("negative parts amount");
        var identity = SignedSubject(form, field);
        return db.WriteAsync((c, t) =>
        {
            var id = ResolvePlayer(c, t, identity, bearer);
            var now = Now;
            var level = Convert.ToInt64(Scalar(c, t, $"SELECT {column} FROM players WHERE id = @id", ("@id", id)));
            // The result screen shows two pieces on the two-bot levels and one elsewhere; allow no more.
            var twoBots = field == "forestLevel" ? level % 3 == 0 : level % 2 == 0;
            if (amount > (twoBots ? 2 : 1))
                throw new ApiRefusal(StatusCodes.Status409Conflict, "more parts than the level awards");
            if (level >= int.MaxValue)
                throw new ApiRefusal(StatusCodes.Status409Conflict, "top level reached");
            Execute(c, t,
                $"UPDATE players SET {column} = {column} + 1, coins = MIN(coins + @coins, {MaxCoins}), " +
                $"{part} = MIN({part} + @amount, {MaxCoins}), campaign_wins = campaign_wins + 1 WHERE id = @id AND {column} = @level",
                ("@coins", Economy.CampaignCoinsPerLevel * level), ("@amount", amount), ("@id", id), ("@level", level));
            MarkDone(c, t, id, field == "forestLevel" ? QuestNames.ForestBattle : QuestNames.DesertBattle, now);
            // The request does not name the tank, so any campaign win completes the Hunter quest (see README).
            MarkDone(c, t, id, QuestNames.HunterWin, now);
            return 1;
        });
    }

    public Task QuestCoinsAsync(FormBody form, string? bearer)
    {
        var amount = form.Integer("amount");
        var quest = form.Text("quest");
        var identity = SignedCoins(form, amount);
        return quest switch
        {
            "hourly" => TimedCoinsAsync(identity, bearer, amount, Economy.HourlyCoins, "hourly_at", TimeSpan.FromHours(1)),
            "daily" => TimedCoinsAsync(identity, bearer, amount, Economy.DailyCoins, "daily_at", TimeSpan.FromDays(1)),
            "raid" => RaidCoinsAsync(identity, bearer, amount),
            _ when QuestNames.IsDaily(quest) => DailyQuestAsync(identity, bearer, amount, quest),
            _ => throw ApiRefusal.BadRequest("unknown quest"),
        };
    }

    private Task TimedCoinsAsync(Identity identity, string? bearer, int amount, int expected, string stampColumn, TimeSpan rest)
    {
        if (amount != expected)
            throw ApiRefusal.BadRequest("wrong amount");
        return db.WriteAsync((c, t) =>
        {
            var id = ResolvePlayer(c, t, identity, bearer);
            var granted = Execute(c, t,
                $"UPDATE players SET coins = MIN(coins + @amount, {MaxCoins}), {stampColumn} = @now WHERE id = @id AND @now - {stampColumn} >= @rest",
                ("@amount", amount), ("@now", Now), ("@id", id), ("@rest", rest.Ticks));
            return granted == 1 ? 1 : throw new ApiRefusal(StatusCodes.Status409Conflict, "not yet available");
        });
    }

    private Task RaidCoinsAsync(Identity identity, string? bearer, int amount)
    {
        if (amount < 0 || amount % Economy.RaidCoinsPerBot != 0 || amount > Economy.RaidCoinsPerBot * Economy.RaidBots)
            throw ApiRefusal.BadRequest("raid amount out of range");
        return db.WriteAsync((c, t) =>
        {
            var id = ResolvePlayer(c, t, identity, bearer);
            var now = Now;
            var granted = Execute(c, t,
                $"UPDATE players SET coins = MIN(coins + @amount, {MaxCoins}), raid_at = @now WHERE id = @id AND @now - raid_at >= @rest",
                ("@amount", amount), ("@now", now), ("@id", id), ("@rest", TimeSpan.FromMinutes(Economy.RaidRestMinutes).Ticks));
            if (granted == 0)
                throw new ApiRefusal(StatusCodes.Status409Conflict, "raid resting");
            MarkDone(c, t, id, QuestNames.RaidBattle, now);
            return 1;
        });
    }

    private Task DailyQuestAsync(Identity identity, string? bearer, int amount, string quest)
    {
        if (amount != Economy.QuestCoins)
            throw ApiRefusal.BadRequest("wrong amount");
        return db.WriteAsync((c, t) =>
        {
            var id = ResolvePlayer(c, t, identity, bearer);
            var now = Now;
            if (!calendar.OfferedOn(DateOnly.FromDateTime(new DateTime(now, DateTimeKind.Utc))).Contains(quest))
                throw new ApiRefusal(StatusCodes.Status409Conflict, "quest not offered today");
            var (ready, claimedAt) = QuestState(c, t, id, quest);
            if (now - claimedAt < QuestRest)
                throw new ApiRefusal(StatusCodes.Status409Conflict, "quest resting");
            // A split-screen duel never reaches the server; an offered, rested duel quest is taken on trust.
            if (!ready && quest != QuestNames.DuelBattle)
                throw new ApiRefusal(StatusCodes.Status409Conflict, "quest not completed");
            Execute(c, t,
                "INSERT INTO quest_state (player_id, quest, ready, claimed_at) VALUES (@id, @q, 0, @now) " +
                "ON CONFLICT(player_id, quest) DO UPDATE SET ready = 0, claimed_at = @now",
                ("@id", id), ("@q", quest), ("@now", now));
            Execute(c, t, $"UPDATE players SET coins = MIN(coins + @amount, {MaxCoins}) WHERE id = @id", ("@amount", amount), ("@id", id));
            return 1;
        });
    }

    public Task ProgressCoinsAsync(FormBody form, string? bearer)
    {
        var amount = form.Integer("amount");
        var quest = form.Text("quest");
        var identity = SignedCoins(form, amount);
        if (amount != Economy.ProgressCoins)
            throw ApiRefusal.BadRequest("wrong amount");
        var (progress, claimedColumn, per) = quest switch
        {
            "pBattlesPlayed" => ("campaign_wins", "p_battles_claimed", Economy.BattlesPerProgressReward),
            "pForestLevel" => ("forest_level - 1", "p_forest_claimed", Economy.ForestLevelsPerProgressReward),
            _ => throw ApiRefusal.BadRequest("unknown progress quest"),
        };
        return db.WriteAsync((c, t) =>
        {
            var id = ResolvePlayer(c, t, identity, bearer);
            var granted = Execute(c, t,
                $"UPDATE players SET coins = MIN(coins + @amount, {MaxCoins}), {claimedColumn} = {claimedColumn} + 1 " +
                $"WHERE id = @id AND ({progress}) / @per > {claimedColumn}",
                ("@amount", amount), ("@id", id), ("@per", per));
            return granted == 1 ? 1 : throw new ApiRefusal(StatusCodes.Status409Conflict, "no progress reward due");
        });
    }

    public Task BuyCoinsAsync(FormBody form, string? bearer)
    {
        if (form.Text("stat") != "coins")
            throw ApiRefusal.BadRequest("unknown stat");
        var amount = form.Integer("amount");
        var identity = SignedCoins(form, amount);
        if (amount != Economy.VideoCoins)
            throw ApiRefusal.BadRequest("wrong amount");
        return db.WriteAsync((c, t) =>
        {
            var id = ResolvePlayer(c, t, identity, bearer);
            var now = Now;
            var hourAgo = now - TimeSpan.TicksPerHour;
            Execute(c, t, "DELETE FROM video_grants WHERE player_id = @id AND at <= @since", ("@id", id), ("@since", hourAgo));
            using (var command = Command(c, t, "SELECT COUNT(*), COALESCE(MAX(at), 0) FROM video_grants WHERE player_id = @id", ("@id", id)))
            using (var reader = command.ExecuteReader())
            {
                reader.Read();
                if (reader.GetInt64(0) >= Economy.VideoMaxPerHour ||
                    now - reader.GetInt64(1) < TimeSpan.FromSeconds(Economy.VideoMinIntervalSeconds).Ticks)
                    throw new ApiRefusal(StatusCodes.Status429TooManyRequests, "video reward rate exceeded");
            }
            Execute(c, t, "INSERT INTO video_grants (player_id, at) VALUES (@id, @now)", ("@id", id), ("@now", now));
            Execute(c, t, $"UPDATE players SET coins = MIN(coins + @amount, {MaxCoins}) WHERE id = @id", ("@amount", amount), ("@id", id));
            return 1;
        });
    }

    public Task SetUpgradeAsync(FormBody form, string? bearer)
    {
        var field = form.Text("field");
        var part = field.StartsWith("lvl_", StringComparison.Ordinal) ? field[4..] : "";
        if (!StatColumns.Parts.Contains(part))
            throw ApiRefusal.BadRequest("unknown part");
        var identity = SignedSubject(form, field);
        return db.WriteAsync((c, t) =>
        {
            var id = ResolvePlayer(c, t, identity, bearer);
            var level = Convert.ToInt64(Scalar(c, t, $"SELECT lvl_{part} FROM players WHERE id = @id", ("@id", id)));
            if (level >= Economy.PartTopLevel)
                throw new ApiRefusal(StatusCodes.Status409Conflict, "top level reached");
            var pieces = (level + 12) * (level + 1);
            var coins = Economy.PartCoinsPerLevel * (level + 1);
            var done = Execute(c, t,
                $"UPDATE players SET coins = coins - @coins, {part} = {part} - @pieces, lvl_{part} = lvl_{part} + 1 " +
                $"WHERE id = @id AND lvl_{part} = @level AND coins >= @coins AND {part} >= @pieces",
                ("@coins", coins), ("@pieces", pieces), ("@id", id), ("@level", level));
            return done == 1 ? 1 : throw new ApiRefusal(StatusCodes.Status402PaymentRequired, "not enough coins or pieces");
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

    /// <summary>
    /// E-mail identities need a live session token of that confirmed account: the address alone is public.
    /// Unknown addresses answer 401 like wrong tokens, so the reply does not reveal which addresses exist.
    /// </summary>
    public long ResolvePlayer(SqliteConnection c, SqliteTransaction t, Identity identity, string? bearer)
    {
        if (identity.IsEmail)
        {
            if (string.IsNullOrEmpty(bearer))
                throw new ApiRefusal(StatusCodes.Status401Unauthorized, "session token required");
            var owner = Scalar(c, t,
                "SELECT p.id FROM sessions s JOIN players p ON p.id = s.player_id " +
                "WHERE s.token_hash = @h AND s.active = 1 AND s.expires > @now AND p.email = @e AND p.email_confirmed = 1",
                ("@h", SecretTokens.Hash(bearer)), ("@now", Now), ("@e", identity.Value));
            return owner is null ? throw new ApiRefusal(StatusCodes.Status401Unauthorized, "invalid session token") : Convert.ToInt64(owner);
        }
        var device = Scalar(c, t, "SELECT id FROM players WHERE deviceid = @d", ("@d", identity.Value));
        return device is null ? throw new ApiRefusal(StatusCodes.Status404NotFound, "unknown player") : Convert.ToInt64(device);
    }

    /// <summary>Sets a quest's ready flag when the player did its action while it is offered and not resting.</summary>
    private void MarkDone(SqliteConnection c, SqliteTransaction t, long id, string quest, long now)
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

    private static (bool Ready, long ClaimedAt) QuestState(SqliteConnection c, SqliteTransaction t, long id, string quest)
    {
        using var command = Command(c, t, "SELECT ready, claimed_at FROM quest_state WHERE player_id = @id AND quest = @q", ("@id", id), ("@q", quest));
        using var reader = command.ExecuteReader();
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
