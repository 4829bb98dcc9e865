using System.Net;
using System.Net.Sockets;

namespace Ironclash.Tests.Battle;

/// <summary>
/// A loopback proxy in front of a real server that, while <see cref="DropReplies"/> is set, passes each request on
/// and throws its reply away, closing the client's connection: the server has done the work, the client never
/// hears of it (a reply lost on the way).
/// </summary>
public sealed class ReplyDroppingProxy : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Uri _target;
    private readonly CancellationTokenSource _stop = new();
    private int _dropped;

    public ReplyDroppingProxy(string targetBaseUrl)
    {
        _target = new Uri(targetBaseUrl);
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public volatile bool DropReplies = true;

    /// <summary>Replies thrown away so far.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => RelayAsync(client));
        }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using (client)
        using (var server = new TcpClient())
        {
            try
            {
                await server.ConnectAsync(_target.Host, _target.Port, _stop.Token);
                var toServer = client.GetStream().CopyToAsync(server.GetStream(), _stop.Token);
                if (!DropReplies)
                {
                    await Task.WhenAny(toServer, server.GetStream().CopyToAsync(client.GetStream(), _stop.Token));
                    return;
                }
                var reply = new byte[64 * 1024];
                if (await server.GetStream().ReadAsync(reply, _stop.Token) > 0)
                    Interlocked.Increment(ref _dropped);
                // the client's connection ends without a byte of the reply
                client.Client.Close();
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
