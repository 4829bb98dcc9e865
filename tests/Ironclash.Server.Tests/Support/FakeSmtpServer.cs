/*
 * Accepts connections on a loopback port in a background loop that the constructor starts, and
 * answers each SMTP command with a fixed success reply. A completed DATA block becomes one entry
 * in Messages, paired with the recipients gathered since the last MAIL command. Disposal cancels
 * the accept, stops the listener and then waits for the loop to end.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ironclash.Server.Tests.Support;

/// <summary>
/// A mail server on a loopback port that speaks just enough SMTP for one client and keeps every
/// message it is handed (envelope recipients and the DATA text).
/// </summary>
public sealed class FakeSmtpServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so Port has the real number only once the
    /// listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public FakeSmtpServer()
    {
        _listener.Start();
        _loop = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Messages received, in order: (recipients, data).</summary>
    public List<(List<string> To, string Data)> Messages { get; } = [];

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            // Clients are served one after another: a second connection waits until the first
            // quits or closes. The reads inside take no stop token, so close the client before
            // disposing the server.
            using (client) { await ServeAsync(client); }
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        var stream = client.GetStream();
        using var reader = new StreamReader(stream, Encoding.ASCII);
        await using var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
        await writer.WriteLineAsync("220 fake ready");
        var to = new List<string>();
        while (await reader.ReadLineAsync() is { } line)
        {
            string verb = line.Split(' ', 2)[0].ToUpperInvariant();
            switch (verb)
            {
                case "EHLO" or "HELO": await writer.WriteLineAsync("250 fake"); break;
                case "MAIL": to.Clear(); await writer.WriteLineAsync("250 ok"); break;
                case "RCPT": to.Add(line[(line.IndexOf(':') + 1)..].Trim().Trim('<', '>')); await writer.WriteLineAsync("250 ok"); break;
                case "DATA":
                    await writer.WriteLineAsync("354 end with <CRLF>.<CRLF>");
                    var data = new StringBuilder();
                    while (await reader.ReadLineAsync() is { } d && d != ".") { data.Append(d).Append("\r\n"); }
                    // Copies the recipients, since the next MAIL on this connection clears the
                    // same list.
                    lock (Messages) { Messages.Add(([.. to], data.ToString())); }
                    await writer.WriteLineAsync("250 queued");
                    break;
                case "QUIT": await writer.WriteLineAsync("221 bye"); return;
                default: await writer.WriteLineAsync("250 ok"); break;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        try { await _loop; } catch (SocketException) { }
        _stop.Dispose();
    }
}
