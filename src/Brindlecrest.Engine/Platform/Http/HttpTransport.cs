namespace Brindlecrest.Engine.Platform.Http;

/// <summary>
/// GET requests on one shared <see cref="HttpClient"/>, each with its own time-out covering the whole
/// transfer. The transfer runs off the main thread; its completion is posted back to the main thread.
/// </summary>
public sealed class HttpTransport : IHttpTransport, IDisposable
{
    private readonly HttpClient _client;
    private readonly FrameDispatch _main;
    private readonly CancellationTokenSource _shutdown = new();

    public HttpTransport(FrameDispatch main, HttpMessageHandler? handler = null)
    {
        _main = main;
        _client = handler is null ? new HttpClient() : new HttpClient(handler);
        // Each request carries its own time-out.
        _client.Timeout = Timeout.InfiniteTimeSpan;
    }

    /// <summary>Raised on the main thread for every finished request, before its own callback.</summary>
    public event Action<Uri, HttpReply>? Completed;

    public void Get(string url, TimeSpan timeout, Action<HttpReply> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        long frame = _main.Frame;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            _main.After(frame, () => Finish(null, HttpReply.Failed(HttpFailure.BadUrl, "not an absolute http or https URL"), done));
            return;
        }
        _ = Task.Run(async () =>
        {
            var reply = await FetchAsync(uri, timeout);
            _main.After(frame, () => Finish(uri, reply, done));
        });
    }

    public void Dispose()
    {
        _shutdown.Cancel();
        _client.Dispose();
        _shutdown.Dispose();
    }

    private async Task<HttpReply> FetchAsync(Uri uri, TimeSpan timeout)
    {
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
        cancel.CancelAfter(timeout);
        try
        {
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            byte[] body = await response.Content.ReadAsByteArrayAsync(cancel.Token);
            int status = (int)response.StatusCode;
            return response.IsSuccessStatusCode ? HttpReply.Success(status, body) : HttpReply.BadStatus(status, body);
        }
        catch (OperationCanceledException) when (!_shutdown.IsCancellationRequested)
        {
            return HttpReply.Failed(HttpFailure.Timeout, $"no answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            return HttpReply.Failed(HttpFailure.Network, e.Message);
        }
    }

    private void Finish(Uri? uri, HttpReply reply, Action<HttpReply> done)
    {
        if (!reply.Ok)
        {
            // The query is left out: it carries tokens and password digests.
            string where = uri?.GetLeftPart(UriPartial.Path) ?? "(invalid URL)";
            EngineLog.Info($"GET {where} failed: {reply.Failure}, {reply.Error}");
        }
        try
        {
            if (uri is not null)
                Completed?.Invoke(uri, reply);
            done(reply);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "A request completion failed");
        }
    }
}
