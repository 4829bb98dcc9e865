namespace Ironclash.Platform.Notifications;

/// <summary>
/// Somewhere a due notification can be shown: the desktop's notification service, or the game's own
/// toast. Called on the main thread and must not block it.
/// </summary>
public interface INotificationDisplay
{
    /// <summary>False when this display cannot take it now; the next display is asked.</summary>
    bool TryShow(LocalNotification notification, NotificationChannel? channel);

    /// <summary>Removes from the tray what an earlier run left there (the handles <see cref="TakeShownHandles"/> gave).</summary>
    void CloseShown(IReadOnlyList<uint> handles);

    /// <summary>Handles of notifications now in the tray, kept so the next start can close them; taken once.</summary>
    IReadOnlyList<uint> TakeShownHandles();

    /// <summary>Notifications it accepted and then could not deliver; the service hands them to the next display.</summary>
    IReadOnlyList<LocalNotification> TakeFailed();
}
