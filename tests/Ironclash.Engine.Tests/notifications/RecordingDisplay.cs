namespace Ironclash.Tests.Platform.Notifications;

/// <summary>A display that takes (or declines) what it is given and records it; it can play a bus that is still connecting or one that fails later.</summary>
public sealed class RecordingDisplay : ISettlingDisplay
{
    public bool Accept { get; set; } = true;
    public bool Settling { get; set; }
    public List<LocalNotification> Shown { get; } = [];
    public List<uint> Closed { get; } = [];
    public List<uint> NewHandles { get; } = [];
    public List<LocalNotification> Failed { get; } = [];
    private uint _next = 100;

    public bool TryShow(LocalNotification notification, NotificationChannel? channel)
    {
        if (!Accept) { return false; }
        Shown.Add(notification);
        NewHandles.Add(_next++);
        return true;
    }

    public void CloseShown(IReadOnlyList<uint> handles) => Closed.AddRange(handles);

    public IReadOnlyList<uint> TakeShownHandles()
    {
        if (NewHandles.Count == 0) { return []; }
        var h = NewHandles.ToList();
        NewHandles.Clear();
        return h;
    }

    public IReadOnlyList<LocalNotification> TakeFailed()
    {
        if (Failed.Count == 0) { return []; }
        var f = Failed.ToList();
        Failed.Clear();
        return f;
    }
}
