using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace Ironclash.Desktop.Backend;

/// <summary>
/// Shows notifications through the desktop's notification service (org.freedesktop.Notifications on
/// the D-Bus session bus). It connects in the background at start; until it knows whether a service
/// answers it is settling, and with no bus or no service it declines, so the game's toast shows them.
/// Calls never block the frame: replies come back on the bus's threads and are picked up by the
/// notification service on the main thread (<see cref="TakeShownHandles"/>, <see cref="TakeFailed"/>).
/// </summary>
public sealed class DbusNotificationDisplay : ISettlingDisplay, IDisposable
{
    public const string BusName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";
    /// <summary>The hint that carries the notification's channel (vendor hints start with "x-").</summary>
    public const string ChannelHint = "x-ironclash-channel";
    private static readonly TimeSpan ConnectLimit = TimeSpan.FromSeconds(2);

    private readonly string _appName;
    private readonly ConcurrentQueue<uint> _shown = new();
    private readonly ConcurrentQueue<LocalNotification> _failed = new();
    private readonly ConcurrentQueue<uint> _toClose = new();
    private DBusConnection? _connection;
    private volatile bool _settling = true;
    private volatile bool _available;

    /// <param name="address">The bus address; the session bus of the environment when null.</param>
    public DbusNotificationDisplay(string? address, string appName = "Ironclash")
    {
        _appName = appName;
        address ??= DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            _settling = false;
            Log.Info("notifications: no D-Bus session bus; notifications show in the game");
            return;
        }
        _ = ConnectAsync(address);
    }

    public bool Settling => _settling;
    public bool Available => _available;
    /// <summary>The service's name and vendor when one answered (for the log and tests).</summary>
    public string? ServerName { get; private set; }

    private async Task ConnectAsync(string address)
    {
        try
        {
            var connection = new DBusConnection(address);
            var work = ConnectAndAskAsync(connection);
            if (await Task.WhenAny(work, Task.Delay(ConnectLimit)).ConfigureAwait(false) != work)
            {
                connection.Dispose();
                throw new TimeoutException($"no answer within {ConnectLimit.TotalSeconds:0} s");
            }
            ServerName = await work.ConfigureAwait(false);
            _connection = connection;
            _available = true;
            Log.Info($"notifications: shown by the desktop's service ({ServerName})");
            while (_toClose.TryDequeue(out uint h)) { Close(h); }
        }
        catch (Exception e)
        {
            Log.Info($"notifications: desktop service not reachable ({e.GetType().Name}: {e.Message}); notifications show in the game");
        }
        finally { _settling = false; }
    }

    private static async Task<string> ConnectAndAskAsync(DBusConnection connection)
    {
        await connection.ConnectAsync().ConfigureAwait(false);
        MessageBuffer message;
        using (var w = connection.GetMessageWriter())
        {
            w.WriteMethodCallHeader(BusName, ObjectPath, Interface, "GetServerInformation", null, MessageFlags.None);
            message = w.CreateMessage();
        }
        return await connection.CallMethodAsync(message, (Message m, object? _) =>
        {
            var r = m.GetBodyReader();
            string name = r.ReadString();
            string vendor = r.ReadString();
            return $"{name}, {vendor}";
        }, null).ConfigureAwait(false);
    }

    public bool TryShow(LocalNotification notification, NotificationChannel? channel)
    {
        var connection = _connection;
        if (!_available || connection is null) { return false; }
        MessageBuffer message;
        using (var w = connection.GetMessageWriter())
        {
            w.WriteMethodCallHeader(BusName, ObjectPath, Interface, "Notify", "susssasa{sv}i", MessageFlags.None);
            w.WriteString(_appName);
            w.WriteUInt32(0);
            // the notification's icon names ("small", "large") name no file here: the desktop shows the app's own icon
            w.WriteString("");
            w.WriteString(notification.Title);
            w.WriteString(notification.Text);
            w.WriteArray(Array.Empty<string>());
            var hints = new Dictionary<string, VariantValue>
            {
                // a high-importance channel pops up; the desktop's "normal" is that
                ["urgency"] = VariantValue.Byte((byte)(channel is { Importance: >= 4 } ? 1 : 0)),
                [ChannelHint] = notification.Channel,
            };
            // a notification that does not cancel itself when clicked stays in the tray
            if (!notification.AutoCancel) { hints["resident"] = true; }
            w.WriteDictionary(hints);
            w.WriteInt32(-1);
            message = w.CreateMessage();
        }
        _ = connection.CallMethodAsync(message, (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) { _shown.Enqueue(t.Result); return; }
            // the service went away: this one and the next go to the game's toast
            _available = false;
            _failed.Enqueue(notification);
            Log.Warn($"notifications: the desktop's service failed ({t.Exception?.GetBaseException().Message}); showing in the game");
        }, System.Threading.Tasks.TaskScheduler.Default);
        return true;
    }

    public void CloseShown(IReadOnlyList<uint> handles)
    {
        foreach (uint h in handles)
        {
            if (_settling) { _toClose.Enqueue(h); } else if (_available) { Close(h); }
        }
    }

    private void Close(uint handle)
    {
        var connection = _connection;
        if (connection is null) { return; }
        MessageBuffer message;
        using (var w = connection.GetMessageWriter())
        {
            w.WriteMethodCallHeader(BusName, ObjectPath, Interface, "CloseNotification", "u", MessageFlags.None);
            w.WriteUInt32(handle);
            message = w.CreateMessage();
        }
        // a notification the player already dismissed answers with an error; nothing to do about it
        _ = connection.CallMethodAsync(message).ContinueWith(t => _ = t.Exception, System.Threading.Tasks.TaskScheduler.Default);
    }

    public IReadOnlyList<uint> TakeShownHandles() => Drain(_shown);

    public IReadOnlyList<LocalNotification> TakeFailed() => Drain(_failed);

    private static IReadOnlyList<T> Drain<T>(ConcurrentQueue<T> queue)
    {
        if (queue.IsEmpty) { return []; }
        var list = new List<T>();
        while (queue.TryDequeue(out var item)) { list.Add(item); }
        return list;
    }

    public void Dispose()
    {
        _available = false;
        _connection?.Dispose();
    }
}
