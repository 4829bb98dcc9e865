namespace Ironclash.Platform.Notifications;

/// <summary>A group of notifications with one importance; <see cref="Importance"/> 4 is high.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance = 3, bool Vibrate = false, bool Badge = false);
