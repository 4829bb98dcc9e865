namespace Ironclash.Platform.Notifications;

/// <summary>
/// One notification as scheduled: what it says, on which channel, and when it falls due (UTC, so a
/// change of the local clock's offset does not move it). <see cref="Id"/> is given by the service.
/// </summary>
public sealed record LocalNotification
{
    public int Id { get; init; }
    public required string Title { get; init; }
    public required string Text { get; init; }
    public required string Channel { get; init; }
    public DateTime FireTimeUtc { get; init; }
    /// <summary>Removed from the tray when the player clicks it.</summary>
    public bool AutoCancel { get; init; }
    public string SmallIcon { get; init; } = "";
    public string LargeIcon { get; init; } = "";
}
