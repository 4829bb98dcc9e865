using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;

namespace Ironclash.Server.Services;

/// <summary>
/// A JSON writer and its buffer, lent per record and taken back, so a record costs only its finished bytes
/// instead of a fresh buffer, a writer and their growth each time. Not bound to a thread: a record may be written
/// across awaits of the database.
/// </summary>
public sealed class JsonBuffer
{
    private const int Kept = 64;
    private static readonly ConcurrentQueue<JsonBuffer> Idle = new();
    private static int _idleCount;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);

    private JsonBuffer() => Writer = new Utf8JsonWriter(_buffer);

    public Utf8JsonWriter Writer { get; }

    public static JsonBuffer Rent()
    {
        if (Idle.TryDequeue(out var lent))
        {
            Interlocked.Decrement(ref _idleCount);
            return lent;
        }
        return new JsonBuffer();
    }

    /// <summary>What was written, as its own array.</summary>
    public byte[] ToArray()
    {
        Writer.Flush();
        return _buffer.WrittenSpan.ToArray();
    }

    public static void Return(JsonBuffer json)
    {
        json._buffer.ResetWrittenCount();
        json.Writer.Reset(json._buffer);
        if (Interlocked.Increment(ref _idleCount) <= Kept)
            Idle.Enqueue(json);
        else
            Interlocked.Decrement(ref _idleCount);
    }
}
