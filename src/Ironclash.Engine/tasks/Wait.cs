namespace Ironclash.Platform.Tasks;

/// <summary>
/// What a timed task waits for, the one type its iterators yield (<c>IEnumerator&lt;Wait&gt;</c>), so
/// that a value that is no wait does not compile: the next frame, some seconds of game time, an
/// <see cref="IYieldInstruction"/> (an HTTP request, a scene load, another task), a condition, or a
/// nested task body run to its end first. The waits of the engine's own types convert implicitly
/// (<c>yield return request;</c>). A struct: yielding one allocates nothing.
/// </summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, Instruction, Condition, Nested, End }

    private Wait(Kind kind, float seconds, object? on)
    {
        What = kind;
        Length = seconds;
        On = on;
    }

    internal Kind What { get; }

    /// <summary>The seconds of a <see cref="Seconds"/> wait (0 for the others).</summary>
    public float Length { get; }

    internal object? On { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many seconds of game time have passed (at the earliest next frame).</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds, null);

    /// <summary>Resume in the first frame where <paramref name="instruction"/> is done (checked from the next frame).</summary>
    public static Wait For(IYieldInstruction instruction) => new(Kind.Instruction, 0f, instruction ?? throw new ArgumentNullException(nameof(instruction)));

    /// <summary>Run <paramref name="body"/> to its end, then go on.</summary>
    public static Wait For(IEnumerator<Wait> body) => new(Kind.Nested, 0f, body ?? throw new ArgumentNullException(nameof(body)));

    /// <summary>Resume in the first frame where <paramref name="condition"/> holds (checked from the next frame).</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Condition, 0f, condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Returned by a step of a <see cref="Routine"/> to finish it there and then; yielded by an iterator, it ends that iterator.</summary>
    public static Wait End => new(Kind.End, 0f, null);

    public bool IsEnd => What == Kind.End;

    public override string ToString() => What switch
    {
        Kind.Seconds => $"{Length} s",
        Kind.Instruction or Kind.Nested => $"{What} {On!.GetType().Name}",
        _ => What.ToString(),
    };
}
