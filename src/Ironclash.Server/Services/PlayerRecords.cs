/*
 * Turns player rows, quest states and short messages into finished UTF-8 JSON bytes. The static
 * tables drive both the SQL text and the JSON members by position: column i of a result is written
 * under member i. The two database records write into a rented JsonBuffer and give it back in a
 * finally block, while the small replies use a buffer of their own. Static fields initialise from
 * top to bottom, so the tables must stay above the fields derived from them.
 */
using Ironclash.Rules;
using System.Buffers;
using System.Buffers.Text;
using System.Text.Json;
using System.Data.Common;
using static Ironclash.Server.Storage.Database;

namespace Ironclash.Server.Services;

/// <summary>Writes the JSON records the game pours into its profile and parts inventory.</summary>
public static class PlayerRecords
{
    /// <summary>
    /// Column is pasted into the SELECT as SQL, so it may be an expression but must stay a constant
    /// of the code. Each value is read with GetInt64, so a new entry needs an integer column. The
    /// last entry counts levels won: forest_level 4 yields 3.
    /// </summary>
    private static readonly (string Member, string Column)[] PlayerColumns =
    [
        ("coins", "coins"), ("durability", "durability"), ("damage", "damage"), ("critChance", "crit_chance"),
        ("critMultiplier", "crit_multiplier"), ("speed", "speed"), ("accuracy", "accuracy"),
        (ModeNames.ForestLevel, "forest_level"), (ModeNames.DesertLevel, "desert_level"), ("regdate", "regdate"),
        (QuestNames.BattlesPlayed, "campaign_wins"), (QuestNames.ForestLevel, "forest_level - 1"),
    ];

    /// <summary>
    /// Positions of the two progress values in the row, looked up by name so that reordering the
    /// table cannot break them. A missing entry would give -1 and make the read fail.
    /// </summary>
    private static readonly int BattlesColumn = Array.FindIndex(PlayerColumns, p => p.Member == QuestNames.BattlesPlayed);
    private static readonly int ForestColumn = Array.FindIndex(PlayerColumns, p => p.Member == QuestNames.ForestLevel);

    /// <summary>
    /// Each name serves as both the column and the JSON member, so renaming one changes the record
    /// the game receives.
    /// </summary>
    private static readonly string[] PartColumns =
        ["chassis", "tower", "tracks", "barrel", "shells", "lvl_chassis", "lvl_tower", "lvl_tracks", "lvl_barrel", "lvl_shells"];

    // the member names encoded once instead of on every record
    private static readonly JsonEncodedText[] PlayerMembers = PlayerColumns.Select(p => JsonEncodedText.Encode(p.Member)).ToArray();
    private static readonly JsonEncodedText[] PartMembers = PartColumns.Select(c => JsonEncodedText.Encode(c)).ToArray();
    private static readonly JsonEncodedText BattlesReady = JsonEncodedText.Encode(QuestNames.BattlesPlayed + QuestNames.ReadySuffix);
    private static readonly JsonEncodedText ForestReady = JsonEncodedText.Encode(QuestNames.ForestLevel + QuestNames.ReadySuffix);

    /// <summary>
    /// Keeps the order of Daily7, so one index addresses the same quest here, in QuestIndex and in
    /// the states array of a player record.
    /// </summary>
    private static readonly (JsonEncodedText Offered, JsonEncodedText Ready, JsonEncodedText Cooldown)[] QuestMembers =
        QuestNames.Daily7.Select(q => (JsonEncodedText.Encode(q), JsonEncodedText.Encode(q + QuestNames.ReadySuffix), JsonEncodedText.Encode(q + QuestNames.CooldownSuffix))).ToArray();

    /// <summary>
    /// Finds the position of a quest named in a database row; the comparison is by exact case.
    /// </summary>
    private static readonly Dictionary<string, int> QuestIndex =
        QuestNames.Daily7.Select((quest, index) => (quest, index)).ToDictionary(q => q.quest, q => q.index, StringComparer.Ordinal);

    /// <summary>
    /// The five columns after the table are read by their offset from PlayerColumns.Length, so
    /// their order here must match the reads in PlayerAsync.
    /// </summary>
    private static readonly string PlayerSql =
        $"SELECT {string.Join(", ", PlayerColumns.Select(p => p.Column))}, hourly_at, daily_at, raid_at, p_battles_claimed, p_forest_claimed FROM players WHERE id = @id";

    private static readonly string PartsSql = $"SELECT {string.Join(", ", PartColumns)} FROM players WHERE id = @id";

    /// <summary>
    /// Takes now in ticks and judges every timer of the record against that one value. The id must
    /// belong to an existing player, since the record is built from that row.
    /// </summary>
    public static async ValueTask<byte[]> PlayerAsync(DbConnection c, DbTransaction? t, long id, long now, GameService game)
    {
        var economy = game.EconomySettings;
        var lent = JsonBuffer.Rent();
        try
        {
            var json = lent.Writer;
            json.WriteStartObject();
            // Kept outside the reader's block so that the reader is closed before the second
            // query; many database providers allow one open reader per connection.
            long hourlyAt, dailyAt, raidAt, battlesReward, forestReward;
            await using (var reader = await QueryAsync(c, t, PlayerSql, ("@id", id)))
            {
                await NextAsync(reader);
                for (var i = 0; i < PlayerColumns.Length; i++)
                    json.WriteNumber(PlayerMembers[i], reader.GetInt64(i));
                hourlyAt = reader.GetInt64(PlayerColumns.Length);
                dailyAt = reader.GetInt64(PlayerColumns.Length + 1);
                raidAt = reader.GetInt64(PlayerColumns.Length + 2);
                // a progress reward is claimable while the progress holds more whole steps than were claimed, as the claim decides
                battlesReward = Pacing.ProgressRewardDue(reader.GetInt64(BattlesColumn), economy.BattlesPerProgressReward, reader.GetInt64(PlayerColumns.Length + 3)) ? 1 : 0;
                // Progress here is forest_level - 1, so a player still on level 1 has no levels
                // won to be rewarded for.
                forestReward = Pacing.ProgressRewardDue(reader.GetInt64(ForestColumn), economy.ForestLevelsPerProgressReward, reader.GetInt64(PlayerColumns.Length + 4)) ? 1 : 0;
            }
            json.WriteNumber(BattlesReady, battlesReward);
            json.WriteNumber(ForestReady, forestReward);
            // A timer is ready at exactly its full rest, not a tick later. A stamp of 0 lies far
            // more than a day back and so reads as ready.
            json.WriteNumber(QuestNames.Hourly, now - hourlyAt >= TimeSpan.TicksPerHour ? 1 : 0);
            json.WriteNumber(QuestNames.Daily, now - dailyAt >= TimeSpan.TicksPerDay ? 1 : 0);
            json.WriteNumber(QuestNames.Raid, now - raidAt >= TimeSpan.FromMinutes(economy.RaidRestMinutes).Ticks ? 1 : 0);

            // A quest without a row keeps the default (false, 0): not ready, and with no rest left
            // to wait for.
            var states = new (bool Ready, long ClaimedAt)[QuestNames.Daily7.Count];
            await using (var reader = await QueryAsync(c, t, "SELECT quest, ready, claimed_at FROM quest_state WHERE player_id = @id", ("@id", id)))
                while (await NextAsync(reader))
                    if (QuestIndex.TryGetValue(reader.GetString(0), out var index))
                        states[index] = (reader.GetInt64(1) == 1, reader.GetInt64(2));

            var offered = game.OfferedAt(now);
            for (var i = 0; i < QuestMembers.Length; i++)
                json.WriteNumber(QuestMembers[i].Offered, offered.Contains(QuestNames.Daily7[i]) ? 1 : 0);
            for (var i = 0; i < QuestMembers.Length; i++)
            {
                // A quest is claimable when it is offered today, its rest since the last claim is
                // over and its ready flag is set. DuelBattle needs no flag: offered, with ready 0
                // and claimed_at 0, it gives 1, where another quest gives 0.
                var claimable = offered.Contains(QuestNames.Daily7[i]) && now - states[i].ClaimedAt >= game.QuestRestTicks &&
                                (states[i].Ready || QuestNames.Daily7[i] == QuestNames.DuelBattle);
                json.WriteNumber(QuestMembers[i].Ready, claimable ? 1 : 0);
            }
            WriteCooldowns(json, states);
            json.WriteEndObject();
            // The bytes are copied out before the finally block runs, so resetting the lent buffer
            // cannot touch the result.
            return lent.ToArray();
        }
        finally
        {
            // Runs after a failed query too; Return resets writer and buffer, so a half-written
            // record does not reach the next renter.
            JsonBuffer.Return(lent);
        }
    }

    private static void WriteCooldowns(Utf8JsonWriter json, (bool Ready, long ClaimedAt)[] states)
    {
        // Twenty bytes hold any long, the longest being -9223372036854775808 with its sign, so
        // TryFormat cannot run out of room and its result needs no check.
        Span<byte> digits = stackalloc byte[20];
        for (var i = 0; i < QuestMembers.Length; i++)
        {
            // The stamps travel as text, as the game keeps them.
            Utf8Formatter.TryFormat(states[i].ClaimedAt, digits, out var written);
            json.WriteString(QuestMembers[i].Cooldown, digits[..written]);
        }
    }

    public static async ValueTask<byte[]> PartsAsync(DbConnection c, DbTransaction? t, long id)
    {
        var lent = JsonBuffer.Rent();
        try
        {
            var json = lent.Writer;
            await using (var reader = await QueryAsync(c, t, PartsSql, ("@id", id)))
            {
                await NextAsync(reader);
                json.WriteStartObject();
                for (var i = 0; i < PartColumns.Length; i++)
                    json.WriteNumber(PartMembers[i], reader.GetInt64(i));
                json.WriteEndObject();
            }
            return lent.ToArray();
        }
        finally
        {
            JsonBuffer.Return(lent);
        }
    }

    /// <summary>
    /// Lists all of Daily7 with 1 or 0, so a quest that is not offered is still present in the
    /// reply.
    /// </summary>
    public static byte[] Quests(IReadOnlySet<string> offered)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // Disposing the writer flushes it into the buffer; WrittenSpan must therefore be read
        // after this block, or the end of the JSON would be missing.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var quest in QuestNames.Daily7)
                json.WriteNumber(quest, offered.Contains(quest) ? 1 : 0);
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static byte[] Message(string message, string? token = null)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("message", message);
            // Without a token the member is left out rather than written as null.
            if (token is not null)
                json.WriteString("token", token);
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
