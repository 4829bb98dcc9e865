namespace Ironclash.Platform.Time;

/// <summary>The wall clock, behind one interface so tests can set the time.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}
