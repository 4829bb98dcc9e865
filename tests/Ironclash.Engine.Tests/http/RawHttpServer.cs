/*
 * Speaks just enough HTTP/1.1 on a raw socket for tests to check what a client really sends. The
 * constructor starts the listener and then the accept loop, which hands each connection to a Serve
 * task of its own. Serve reads one request, records it and writes the reply. The captures are
 * shared between these tasks and the test thread under a lock on the list, and Dispose ends the
 * accept loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ironclash.Tests.Platform.Http;

/// <summary>
/// A loopback listener that records each request exactly as it arrived on the wire (request line, headers,
/// body bytes) and answers every one with a fixed status and body, closing the connection.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    public sealed record Captured(string RequestLine, List<(string Name, string Value)> Headers, byte[] Body)
    {
        public string Method => RequestLine.Split(' ')[0];
        public string Target => RequestLine.Split(' ')[1];
        public string BodyText => Encoding.UTF8.GetString(Body);
        /// <summary>
        /// With no match FirstOrDefault gives a tuple of nulls, so a missing header reads as null;
        /// of duplicates the first wins.
        /// </summary>
        public string? Header(string name) => Headers.FirstOrDefault(h => h.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;
        public bool HasHeader(string name) => Headers.Any(h => h.Name.Equals(name, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Port 0 lets the system choose a free port; BaseAddress reads the real number once the
    /// listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly List<Captured> _requests = [];

    public RawHttpServer(int status = 200, string body = "")
    {
        Status = status;
        ReplyBody = body;
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public int Status { get; set; }
    /// <summary>When set, picks the status of each request instead of <see cref="Status"/>.</summary>
    public Func<Captured, int>? StatusFor { get; set; }
    public string ReplyBody { get; set; }
    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>
    /// Hands out a copy made under the lock, so a test can enumerate it while Serve adds more.
    /// </summary>
    public IReadOnlyList<Captured> Requests { get { lock (_requests) { return _requests.ToList(); } } }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener surfaces here as an exception, which is how the
            // loop ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow connection does not hold up the next accept.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var buffer = new List<byte>();
            var chunk = new byte[4096];
            int headEnd = -1;
            while (headEnd < 0)
            {
                int n = await stream.ReadAsync(chunk);
                // A client that closes before the blank line leaves no capture.
                if (n == 0) { return; }
                buffer.AddRange(chunk.AsSpan(0, n).ToArray());
                headEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray());
            }
            string head = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray());
            string[] lines = head.Split("\r\n");
            var headers = lines.Skip(1).Select(l => { int c = l.IndexOf(':'); return (l[..c].Trim(), l[(c + 1)..].Trim()); }).ToList();
            int length = int.Parse(headers.FirstOrDefault(h => h.Item1.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Item2 ?? "0");
            // The read that completed the head may already hold body bytes; they begin after the
            // four bytes of the blank line.
            var body = buffer.Skip(headEnd + 4).ToList();
            while (body.Count < length)
            {
                int n = await stream.ReadAsync(chunk);
                if (n == 0) { break; }
                body.AddRange(chunk.AsSpan(0, n).ToArray());
            }
            var captured = new Captured(lines[0], headers, body.ToArray());
            // Recorded before the reply goes out, so a test that has its answer also finds the
            // request here.
            lock (_requests) { _requests.Add(captured); }
            byte[] replyBody = Encoding.UTF8.GetBytes(ReplyBody);
            int status = StatusFor?.Invoke(captured) ?? Status;
            string replyHead = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {replyBody.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(replyHead));
            await stream.WriteAsync(replyBody);
        }
    }

    private static int IndexOf(List<byte> data, byte[] pattern)
    {
        // The bound keeps i + j inside the data; a buffer shorter than the pattern gives -1.
        for (int i = 0; i + pattern.Length <= data.Count; i++)
        {
            bool match = true;
            for (int j = 0; j < pattern.Length && match; j++) { match = data[i + j] == pattern[j]; }
            if (match) { return i; }
        }
        return -1;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(1000); } catch (AggregateException) { }
    }
}
