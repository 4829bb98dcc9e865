using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using static Ironclash.Server.Storage.Database;

namespace Ironclash.Server.Services;

/// <summary>Writes the JSON records the game pours into its profile and parts inventory.</summary>
public static class PlayerRecords
{
    private static readonly (string Member, string Column)[] PlayerColumns =
    [
        ("coins", "coins"), ("durability", "durability"), ("damage", "damage"), ("critChance", "crit_chance"),
        ("critMultiplier", "crit_multiplier"), ("speed", "speed"), ("accuracy", "accuracy"),
        ("forestLevel", "forest_level"), ("desertLevel", "desert_level"), ("regdate", "regdate"),
        ("pBattlesPlayed", "campaign_wins"), ("pForestLevel", "forest_level - 1"),
    ];

    private static readonly string[] PartColumns =
        ["chassis", "tower", "tracks", "barrel", "shells", "lvl_chassis", "lvl_tower", "lvl_tracks", "lvl_barrel", "lvl_shells"];

    private static readonly string PlayerSql =
        $"SELECT {string.Join(", ", PlayerColumns.Select(p => p.Column))}, hourly_at, daily_at, raid_at FROM players WHERE id = @id";

    private static readonly string PartsSql = $"SELECT {string.Join(", ", PartColumns)} FROM players WHERE id = @id";

    public static byte[] Player(SqliteConnection c, SqliteTransaction? t, long id, long now, GameService game)
    {
        var economy = game.EconomySettings;
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            long hourlyAt, dailyAt, raidAt;
            using (var reader = Query(c, t, PlayerSql, ("@id", id)))
            {
                reader.Read();
                for (var i = 0; i < PlayerColumns.Length; i++)
                    json.WriteNumber(PlayerColumns[i].Member, reader.GetInt64(i));
                hourlyAt = reader.GetInt64(PlayerColumns.Length);
                dailyAt = reader.GetInt64(PlayerColumns.Length + 1);
                raidAt = reader.GetInt64(PlayerColumns.Length + 2);
            }
            json.WriteNumber("hourly", now - hourlyAt >= TimeSpan.TicksPerHour ? 1 : 0);
            json.WriteNumber("daily", now - dailyAt >= TimeSpan.TicksPerDay ? 1 : 0);
            json.WriteNumber("raid", now - raidAt >= TimeSpan.FromMinutes(economy.RaidRestMinutes).Ticks ? 1 : 0);

            var states = new Dictionary<string, (bool Ready, long ClaimedAt)>(StringComparer.Ordinal);
            using (var reader = Query(c, t, "SELECT quest, ready, claimed_at FROM quest_state WHERE player_id = @id", ("@id", id)))
                while (reader.Read())
                    states[reader.GetString(0)] = (reader.GetInt64(1) == 1, reader.GetInt64(2));

            var offered = game.OfferedAt(now);
            foreach (var quest in QuestNames.All)
                json.WriteNumber(quest, offered.Contains(quest) ? 1 : 0);
            foreach (var quest in QuestNames.All)
            {
                var state = states.GetValueOrDefault(quest);
                var claimable = offered.Contains(quest) && now - state.ClaimedAt >= game.QuestRestTicks &&
                                (state.Ready || quest == QuestNames.DuelBattle);
                json.WriteNumber(quest + "Ready", claimable ? 1 : 0);
            }
            foreach (var quest in QuestNames.All)
                json.WriteString(quest + "Cooldown", states.GetValueOrDefault(quest).ClaimedAt.ToString(CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static byte[] Parts(SqliteConnection c, SqliteTransaction? t, long id)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        using (var reader = Query(c, t, PartsSql, ("@id", id)))
        {
            reader.Read();
            json.WriteStartObject();
            for (var i = 0; i < PartColumns.Length; i++)
                json.WriteNumber(PartColumns[i], reader.GetInt64(i));
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static byte[] Quests(IReadOnlySet<string> offered)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var quest in QuestNames.All)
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
            if (token is not null)
                json.WriteString("token", token);
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
