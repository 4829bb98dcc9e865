namespace Ironclash.Platform.Notifications;

/// <summary>A display that needs a moment at start to find out whether it works (a bus connection).</summary>
public interface ISettlingDisplay : INotificationDisplay
{
    bool Settling { get; }
}
