using System.Net;
using System.Net.Sockets;

namespace Ironclash.Tests.Battle;

/// <summary>A loopback server that takes connections and never answers: a game server too slow to reply.</summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _held = [];
    private readonly Task _loop;
    private int _connections;

    public SilentServer()
    {
        _listener.Start();
        _loop = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(); }
                catch (Exception) { return; }
                lock (_held) { _held.Add(client); }
                Interlocked.Increment(ref _connections);
            }
        });
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>Connections opened so far; each unanswered request holds its own.</summary>
    public int Connections => Volatile.Read(ref _connections);

    public void Dispose()
    {
        _listener.Stop();
        lock (_held) { foreach (var c in _held) { c.Dispose(); } }
        try { _loop.Wait(1000); } catch (AggregateException) { }
    }
}
