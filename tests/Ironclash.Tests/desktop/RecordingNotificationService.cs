/*
 * Plays the desktop's notification service on a D-Bus connection and remembers what clients sent
 * to it. StartAsync connects, registers the object as a method handler and then claims the service
 * name; after that HandleMethodAsync answers each call and stores its arguments. A test reads them
 * back through Notified and Closed, which copy the lists under the same locks the handler takes.
 * Disposing the service disposes the connection it owns.
 */
using Tmds.DBus.Protocol;

namespace Ironclash.Tests.Desktop;

/// <summary>
/// A small org.freedesktop.Notifications service on a bus: answers GetServerInformation, records every
/// Notify (with its hints) and CloseNotification, and hands out identifiers from 1 as a desktop's does.
/// </summary>
public sealed class RecordingNotificationService : IPathMethodHandler, IDisposable
{
    public sealed record Received(string AppName, uint ReplacesId, string Icon, string Summary, string Body, string[] Actions, Dictionary<string, object> Hints, int Expire, uint Id);

    private readonly DBusConnection _connection;
    private readonly List<Received> _notified = [];
    private readonly List<uint> _closed = [];
    /// <summary>
    /// Last identifier given out, changed only under the _notified lock; it is incremented before
    /// use, so the first notification gets 1.
    /// </summary>
    private uint _next;

    private RecordingNotificationService(DBusConnection connection) => _connection = connection;

    public static async Task<RecordingNotificationService> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var service = new RecordingNotificationService(connection);
        // The handler goes in before the name is requested, otherwise a client that sees the name
        // could call while nothing answers at this path.
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default);
        return service;
    }

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    /// <summary>
    /// A copy, so a test can enumerate it while a later Notify adds to the list.
    /// </summary>
    public IReadOnlyList<Received> Notified { get { lock (_notified) { return _notified.ToList(); } } }
    public IReadOnlyList<uint> Closed { get { lock (_closed) { return _closed.ToList(); } } }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.Notifications") { context.ReplyUnknownMethodError(); return ValueTask.CompletedTask; }
        switch (request.MemberAsString)
        {
            case "GetServerInformation":
            {
                // The signature must match the writes below, one "s" for each of the four strings.
                using var w = context.CreateReplyWriter("ssss");
                w.WriteString("recorder");
                w.WriteString("ironclash-tests");
                w.WriteString("1");
                w.WriteString("1.2");
                context.Reply(w.CreateMessage());
                break;
            }
            case "Notify":
            {
                // The reader only moves forward, so these reads must keep the order of Notify's
                // arguments.
                var r = request.GetBodyReader();
                string app = r.ReadString();
                uint replaces = r.ReadUInt32();
                string icon = r.ReadString();
                string summary = r.ReadString();
                string body = r.ReadString();
                string[] actions = r.ReadArrayOfString();
                var hints = r.ReadDictionaryOfStringToVariantValue().ToDictionary(h => h.Key, h => Plain(h.Value));
                int expire = r.ReadInt32();
                uint id;
                lock (_notified)
                {
                    // Numbering and adding under one lock keep the list in identifier order: the
                    // entry at index 0 has Id 1.
                    id = ++_next;
                    _notified.Add(new Received(app, replaces, icon, summary, body, actions, hints, expire, id));
                }
                using var w = context.CreateReplyWriter("u");
                w.WriteUInt32(id);
                context.Reply(w.CreateMessage());
                break;
            }
            case "CloseNotification":
            {
                uint id = request.GetBodyReader().ReadUInt32();
                lock (_closed) { _closed.Add(id); }
                // The reply has no body, but it is still sent because the caller may be waiting
                // for it.
                using var w = context.CreateReplyWriter(null);
                context.Reply(w.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Unwraps a hint so that tests can compare ordinary values. A byte stays a byte, so an
    /// expected 2 must be written (byte)2; a type not listed, such as a UInt32, becomes its text.
    /// </summary>
    private static object Plain(VariantValue v) => v.Type switch
    {
        VariantValueType.Byte => v.GetByte(),
        VariantValueType.Bool => v.GetBool(),
        VariantValueType.String => v.GetString(),
        VariantValueType.Int32 => v.GetInt32(),
        _ => v.ToString(),
    };

    public void Dispose() => _connection.Dispose();
}
