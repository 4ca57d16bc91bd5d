/*
 * Runs the real HttpTransport, and the reachability state of PlatformServices, against sockets on
 * the loopback address. HttpTransportTests sends through Fetch, which pumps TestMainThread until
 * the callback has run, and then checks the reply's failure kind, status and body.
 * PlatformReachabilityTests ticks a GameLoop by hand instead, and turns one port from refusing to
 * answering. LoopbackServer works on thread-pool tasks, so the test thread stays free to run the
 * frames that deliver replies.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Engine.Tests.Platform;

/// <summary>A loopback HTTP server that answers every request with a status and body, or never.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    /// <summary>
    /// Cancelled by Dispose, which ends the accept loop, unfinished reads and the silent wait
    /// alike.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();

    /// <summary>
    /// Port 0 lets the system pick a free port, which Url then reads back from the listener.
    /// </summary>
    public LoopbackServer(int status, string body, bool silent = false)
        : this(status, body, port: 0, silent)
    {
    }

    public LoopbackServer(int status, string body, int port, bool silent = false)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        // Listening begins before the constructor returns, so a client can connect at once, even
        // if the accept loop below has not yet been scheduled.
        _listener.Start();
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try
                {
                    client = await _listener.AcceptTcpClientAsync(_stop.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                // Each connection gets its own task, so a silent one does not hold up the next
                // accept.
                _ = Task.Run(() => Answer(client, status, body, silent));
            }
        });
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/api";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task Answer(TcpClient client, int status, string body, bool silent)
    {
        using (client)
        {
            var stream = client.GetStream();
            var request = new StringBuilder();
            var buffer = new byte[4096];
            // The request head can arrive in pieces, so text is gathered until the blank line that
            // ends it. No body is read, as the tests send only GET requests.
            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int read = await stream.ReadAsync(buffer, _stop.Token);
                // Zero bytes means the client closed before its head was complete, so there is
                // nobody to answer.
                if (read == 0)
                    return;
                request.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            if (silent)
            {
                // Holds the connection open without a byte until Dispose, so the client sees
                // neither data nor a close. The empty continuation completes normally after the
                // cancellation, so nothing is thrown here.
                await Task.Delay(Timeout.Infinite, _stop.Token).ContinueWith(_ => { }, TaskScheduler.Default);
                return;
            }
            // Encoded before the head is built because Content-Length counts bytes, not
            // characters: "ą" is one character but two bytes.
            byte[] content = Encoding.UTF8.GetBytes(body);
            string head = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {content.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(content);
        }
    }
}

public sealed class HttpTransportTests : IDisposable
{
    private readonly TestMainThread _main = new();
    private readonly HttpTransport _transport;

    public HttpTransportTests()
    {
        _transport = new HttpTransport(_main.Dispatch);
    }

    public void Dispose() => _transport.Dispose();

    private (HttpReply Reply, int Frame, int Thread) Fetch(string url, TimeSpan timeout)
    {
        HttpReply? reply = null;
        int frame = -1, thread = -1;
        int requestFrame = _main.Frame;
        _transport.Get(url, timeout, r =>
        {
            reply = r;
            frame = _main.Frame;
            thread = Environment.CurrentManagedThreadId;
        });
        // A reply at this point would mean the callback ran before any frame did.
        Assert.Null(reply);
        // The queued callback runs on this thread inside RunUntil. Ten seconds is longer than any
        // timeout passed to Fetch, so a request that hangs should end by its own limit first.
        Assert.True(_main.RunUntil(() => reply is not null, TimeSpan.FromSeconds(10)), "no completion");
        Assert.True(frame > requestFrame);
        return (reply!, frame, thread);
    }

    [Fact]
    public void An_answer_completes_on_the_main_thread_in_a_later_frame()
    {
        using var server = new LoopbackServer(200, "{\"Result\":\"OK\"} ");

        var (reply, _, thread) = Fetch(server.Url + "?action=get_game_tips&game_time=0", TimeSpan.FromSeconds(5));

        Assert.Equal(_main.ThreadId, thread);
        Assert.True(reply.Ok);
        Assert.Equal(200, reply.StatusCode);
        // The body ends in a space and is compared whole, so a transport that trimmed it would
        // fail here.
        Assert.Equal("{\"Result\":\"OK\"} ", reply.Text);
    }

    [Fact]
    public void A_server_that_stays_silent_is_reported_as_a_time_out()
    {
        using var server = new LoopbackServer(200, "", silent: true);

        // The server reads the request and then says nothing, so only this 300 ms limit can end
        // it.
        var (reply, _, _) = Fetch(server.Url, TimeSpan.FromMilliseconds(300));

        Assert.Equal(HttpFailure.Timeout, reply.Failure);
        Assert.False(reply.Answered);
        Assert.Empty(reply.Body);
    }

    [Fact]
    public void An_error_status_fails_but_keeps_the_body()
    {
        using var server = new LoopbackServer(500, "<html>oops</html>");

        var (reply, _, _) = Fetch(server.Url, TimeSpan.FromSeconds(5));

        Assert.Equal(HttpFailure.Status, reply.Failure);
        // An error status still counts as answered, unlike the time-out above, which has neither
        // an answer nor a body.
        Assert.True(reply.Answered);
        Assert.Equal(500, reply.StatusCode);
        Assert.Equal("<html>oops</html>", reply.Text);
    }

    [Fact]
    public void A_refused_connection_is_a_network_failure()
    {
        // Taking a free port and closing it again gives a port number with no listener behind it,
        // so connecting is refused at once instead of timing out.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var (reply, _, _) = Fetch($"http://127.0.0.1:{port}/api", TimeSpan.FromSeconds(5));

        Assert.Equal(HttpFailure.Network, reply.Failure);
    }

    /// <summary>
    /// The cases are another scheme, a relative path and an empty string. Fetch also checks that
    /// these early refusals go through the frame queue like real replies, so callers need not
    /// expect a callback from inside Get.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.com/file")]
    [InlineData("/api?action=login")]
    [InlineData("")]
    public void A_url_that_is_not_http_is_refused_on_a_later_frame_without_sending(string url)
    {
        var (reply, _, _) = Fetch(url, TimeSpan.FromSeconds(1));

        Assert.Equal(HttpFailure.BadUrl, reply.Failure);
    }
}

public sealed class PlatformReachabilityTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_refused_request_to_the_game_server_turns_the_bundle_offline_and_an_answer_back_online()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var loop = new GameLoop();
        using var platform = new PlatformServices(_dir.Path, FrameDispatch.For(loop), $"http://127.0.0.1:{port}/api");

        Assert.True(GetAndWait(loop, platform, $"http://127.0.0.1:{port}/api?action=login") is { Failure: HttpFailure.Network });
        Assert.False(platform.Reachability.IsReachable);

        // Listens on the very port that refused before, so the same URL now gets an answer and
        // only the server's state has changed.
        using var server = new LoopbackServer(200, "{}", port);
        Assert.True(GetAndWait(loop, platform, $"http://127.0.0.1:{port}/api?action=login") is { Ok: true });
        Assert.True(platform.Reachability.IsReachable);
    }

    /// <summary>
    /// Ticks the loop itself, because replies are delivered through its frames. Returns null after
    /// ten seconds, which fails the callers' pattern checks instead of hanging the test.
    /// </summary>
    private static HttpReply? GetAndWait(GameLoop loop, PlatformServices platform, string url)
    {
        HttpReply? reply = null;
        platform.Http.Get(url, TimeSpan.FromSeconds(5), r => reply = r);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (reply is null && DateTime.UtcNow < deadline)
        {
            loop.Tick(1 / 60f);
            Thread.Yield();
        }
        return reply;
    }
}
