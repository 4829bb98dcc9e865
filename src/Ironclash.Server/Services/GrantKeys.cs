using System.Data.Common;
using Ironclash.Server.Protocol;
using static Ironclash.Server.Storage.Database;

namespace Ironclash.Server.Services;

/// <summary>
/// The Idempotency-Keys of granted requests, per player, with the outcome answered, kept as long as a session
/// lives so any retry of the game's is covered. A key used again with other fields is refused (422): it names
/// another request.
/// </summary>
public static class GrantKeys
{
    /// <summary>The stored outcome of this key, or null when the key is new (or expired).</summary>
    public static async ValueTask<int?> AnsweredAsync(DbConnection c, DbTransaction? t, long player, RequestKey key, long now)
    {
        await using var reader = await QueryAsync(c, t,
            "SELECT request_print, status FROM grant_keys WHERE player_id = @id AND key_hash = @k AND expires > @now",
            ("@id", player), ("@k", key.KeyHash), ("@now", now));
        if (!await NextAsync(reader))
            return null;
        var print = (byte[])reader[0];
        return print.AsSpan().SequenceEqual(key.Print) ? (int)reader.GetInt64(1) : StatusCodes.Status422UnprocessableEntity;
    }

    public static async ValueTask KeepAsync(DbConnection c, DbTransaction? t, long player, RequestKey key, int status, long expires, long now)
    {
        // The player's expired keys go when a new one comes.
        await ExecuteAsync(c, t, "DELETE FROM grant_keys WHERE player_id = @id AND expires <= @now", ("@id", player), ("@now", now));
        await ExecuteAsync(c, t,
            "INSERT INTO grant_keys (player_id, key_hash, request_print, status, expires) VALUES (@id, @k, @p, @s, @x)",
            ("@id", player), ("@k", key.KeyHash), ("@p", key.Print), ("@s", status), ("@x", expires));
    }
}
