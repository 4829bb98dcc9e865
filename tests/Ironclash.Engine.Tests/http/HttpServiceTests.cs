/*
 * Exercises HttpService over real loopback sockets. RawHttpServer captures what was sent, while
 * the test steps the engine by hand, usually through FrameWait.Until, because the outcome of a
 * request is applied only inside a frame. The tests cover form encoding, headers, the thread that
 * completions run on, requests whose origin is still a pending task, and the split between an HTTP
 * error status and a transport failure.
 */
using System.Net;
using System.Net.Sockets;

namespace Ironclash.Tests.Platform.Http;

public class HttpServiceTests
{
    /// <summary>
    /// Letters, digits and -._~ stay literal, a space becomes +, and the other characters become
    /// their percent-encoded UTF-8 bytes, so é gives two escapes, %C3%A9. A literal + has to become
    /// %2B, or the receiver would read it as a space.
    /// </summary>
    [Theory]
    [InlineData("a b", "a+b")]
    [InlineData("1+1=2", "1%2B1%3D2")]
    [InlineData("x&y", "x%26y")]
    [InlineData("pilot@example.org", "pilot%40example.org")]
    [InlineData("-._~", "-._~")]
    [InlineData("*!'()", "%2A%21%27%28%29")]
    [InlineData("é/ü", "%C3%A9%2F%C3%BC")]
    [InlineData("", "")]
    public void Form_values_are_escaped_as_data_strings_with_plus_for_space(string value, string wire)
    {
        Assert.Equal(wire, FormEncoding.Escape(value));
    }

    [Fact]
    public void Form_post_sends_fields_in_order_without_expect_and_applies_the_reply_at_a_frame_start()
    {
        using var server = new RawHttpServer(200, """{"ok":1}""");
        var engine = new Engine();
        using var http = HttpService.Install(engine);
        var req = http.PostForm(server.BaseAddress + "/api/players/",
            [new("method", "login"), new("email", "a b@c.de"), new("pass", "p&ss=1")]);

        // the outcome waits for the main loop even once the reply is in
        for (int i = 0; i < 200 && server.Requests.Count == 0; i++) { Thread.Sleep(5); }
        // The server records a request before it writes the reply, so a captured request does not
        // yet mean an answered one. The pause gives the reply time to arrive; IsDone must still be
        // false, as no frame has run.
        Thread.Sleep(50);
        Assert.False(req.IsDone);
        int mainThread = Environment.CurrentManagedThreadId;
        int completedOn = -1;
        // Subscribing this late cannot miss the event, since completion needs a frame and the
        // first one runs in the next statement.
        req.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        FrameWait.Until(engine, req);

        var got = Assert.Single(server.Requests);
        Assert.Equal("POST /api/players/ HTTP/1.1", got.RequestLine);
        Assert.Equal("method=login&email=a+b%40c.de&pass=p%26ss%3D1", got.BodyText);
        Assert.Equal("application/x-www-form-urlencoded", got.Header("Content-Type"));
        Assert.Equal(got.Body.Length.ToString(), got.Header("Content-Length"));
        Assert.False(got.HasHeader("Expect"));
        Assert.False(got.HasHeader("Authorization"));
        Assert.Equal((200, """{"ok":1}""", false, ""), (req.StatusCode, req.Body, req.IsNetworkError, req.Error));
        Assert.Equal(mainThread, completedOn);
    }

    [Fact]
    public void Bearer_token_travels_in_the_authorization_header_only_when_given()
    {
        using var server = new RawHttpServer(404, "");
        var engine = new Engine();
        using var http = HttpService.Install(engine);
        var withToken = http.Get(server.BaseAddress + "/api/players/a@b.cd", "tok.123");
        FrameWait.Until(engine, withToken);
        var without = http.Get(server.BaseAddress + "/api/quests/", null);
        FrameWait.Until(engine, without);

        var reqs = server.Requests;
        Assert.Equal(2, reqs.Count);
        var first = reqs.Single(r => r.Target.StartsWith("/api/players/"));
        Assert.Equal("GET /api/players/a@b.cd HTTP/1.1", first.RequestLine);
        Assert.Equal("Bearer tok.123", first.Header("Authorization"));
        Assert.False(reqs.Single(r => r.Target == "/api/quests/").HasHeader("Authorization"));
        // A 404 is still an answer: the status is passed on and IsNetworkError stays false.
        Assert.Equal(404, withToken.StatusCode);
        Assert.False(withToken.IsNetworkError);
    }

    [Fact]
    public void A_refused_connection_gives_status_zero_and_the_platform_error_text()
    {
        // Port 0 makes the system pick a free port. Stopping the listener leaves a port number
        // with nothing listening on it, so the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var engine = new Engine();
        using var http = HttpService.Install(engine);
        var req = http.Get($"http://127.0.0.1:{port}/api/quests/");
        FrameWait.Until(engine, req);
        Assert.Equal(0, req.StatusCode);
        Assert.True(req.IsNetworkError);
        Assert.False(string.IsNullOrWhiteSpace(req.Error));
        Assert.Equal("", req.Body);
        // A failed request has to leave the in-flight count as well, not only an answered one.
        Assert.Equal(0, http.InFlight);
    }

    private sealed class Caller : Component
    {
        /// <summary>
        /// Starts at -1, which is neither a thread id nor a status, so a task that never resumed
        /// fails both assertions.
        /// </summary>
        public int ResumedOn = -1;
        public int Status = -1;
        public IEnumerator<Wait> Call(HttpRequest req)
        {
            yield return req;
            ResumedOn = Environment.CurrentManagedThreadId;
            Status = req.StatusCode;
        }
    }

    [Fact]
    public void A_timed_task_waiting_on_a_request_resumes_on_the_main_thread()
    {
        using var server = new RawHttpServer(403, "");
        var engine = new Engine();
        using var http = HttpService.Install(engine);
        var caller = engine.CreateObject("caller").AddComponent<Caller>();
        var req = http.PostForm(server.BaseAddress + "/api/players/", [new("method", "resetpassword")]);
        caller.StartTask(caller.Call(req));
        FrameWait.Until(engine, req);
        // One extra frame lets the task resume whatever the order of completing requests and
        // stepping tasks inside the frame that finished this one.
        engine.Frame(0.02f);
        Assert.Equal(403, caller.Status);
        Assert.Equal(Environment.CurrentManagedThreadId, caller.ResumedOn);
    }

    [Fact]
    public void A_request_to_a_server_still_starting_waits_for_its_origin_and_then_goes_out()
    {
        using var server = new RawHttpServer(200, "{}");
        var engine = new Engine();
        using var http = HttpService.Install(engine);
        // With this option SetResult returns without running the service's continuations inline on
        // the test thread.
        var origin = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var post = http.PostForm(origin.Task, "/api/players/", [new("method", "register")]);
        var get = http.Get(origin.Task, "/api/quests/");
        // Until the origin is known, Url holds only the path; the last assertion sees it with the
        // server's address in front.
        Assert.Equal("/api/players/", post.Url);

        // The sleeps give a request sent too early time to reach the server, so the empty list
        // below means something.
        for (int i = 0; i < 10; i++) { engine.Frame(0.02f); Thread.Sleep(2); }
        Assert.Empty(server.Requests);
        Assert.False(post.IsDone || get.IsDone);

        origin.SetResult(server.BaseAddress);
        FrameWait.Until(engine, post);
        FrameWait.Until(engine, get);
        // The two requests may arrive in either order, so the lines are sorted first: GET comes
        // before POST, and Reverse puts POST in front.
        Assert.Equal(["POST /api/players/ HTTP/1.1", "GET /api/quests/ HTTP/1.1"], server.Requests.Select(r => r.RequestLine).Order().Reverse());
        Assert.Equal("method=register", server.Requests.Single(r => r.Method == "POST").BodyText);
        Assert.Equal((200, server.BaseAddress + "/api/players/"), (post.StatusCode, post.Url));
    }

    [Fact]
    public void A_server_that_never_starts_fails_the_waiting_requests_as_transport_failures()
    {
        var engine = new Engine();
        using var http = HttpService.Install(engine);
        var origin = new TaskCompletionSource<string>();
        var req = http.PostForm(origin.Task, "/api/players/", [new("method", "register")]);
        // The message of this exception must come through as Error unchanged, without the wrapper
        // text of an AggregateException.
        origin.SetException(new IOException("database locked"));
        FrameWait.Until(engine, req);
        Assert.Equal((0, true, "database locked"), (req.StatusCode, req.IsNetworkError, req.Error));
    }
}
