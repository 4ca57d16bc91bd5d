namespace Brindlecrest.Engine.Platform.Http;

/// <summary>One request as the scripted transport saw it, with its query decoded in order.</summary>
public sealed class RecordedRequest
{
    internal RecordedRequest(string url, TimeSpan timeout)
    {
        Url = url;
        Timeout = timeout;
        int start = url.IndexOf('?');
        var query = new List<KeyValuePair<string, string>>();
        if (start >= 0)
        {
            foreach (string pair in url[(start + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                int equals = pair.IndexOf('=');
                string key = equals < 0 ? pair : pair[..equals];
                string value = equals < 0 ? "" : pair[(equals + 1)..];
                query.Add(new(Uri.UnescapeDataString(key), Uri.UnescapeDataString(value)));
            }
        }
        Query = query;
        BaseUrl = start >= 0 ? url[..start] : url;
    }

    public string Url { get; }

    /// <summary>The URL without its query.</summary>
    public string BaseUrl { get; }

    public TimeSpan Timeout { get; }

    /// <summary>The decoded query pairs in the order they were sent.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Query { get; }

    /// <summary>The "action" parameter, or the empty text.</summary>
    public string Action => this["action"] ?? "";

    /// <summary>The first value sent under <paramref name="key"/>, or null.</summary>
    public string? this[string key] => Query.FirstOrDefault(p => p.Key == key).Value;
}

/// <summary>What the scripted transport answers to one request.</summary>
/// <param name="DelayFrames">Extra frames to wait; 0 answers on the next frame.</param>
public sealed record ScriptedReply(string Body, int StatusCode = 200, HttpFailure Failure = HttpFailure.None, int DelayFrames = 0)
{
    public static ScriptedReply Fail(HttpFailure failure, int delayFrames = 0) => new("", 0, failure, delayFrames);

    internal HttpReply ToReply(byte[] body) => Failure switch
    {
        HttpFailure.None when StatusCode is >= 200 and < 300 => HttpReply.Success(StatusCode, body),
        HttpFailure.None or HttpFailure.Status => HttpReply.BadStatus(StatusCode, body),
        _ => HttpReply.Failed(Failure, $"scripted {Failure}"),
    };
}

/// <summary>
/// A transport for tests: answers by action name from a script and records every request.
/// Answers arrive like real ones, through the main-thread queue on a later frame.
/// </summary>
public sealed class ScriptedHttpTransport : IHttpTransport
{
    private readonly FrameDispatch _main;
    private readonly Dictionary<string, Queue<Func<RecordedRequest, ScriptedReply>>> _script = new(StringComparer.Ordinal);
    private readonly List<RecordedRequest> _requests = [];

    public ScriptedHttpTransport(FrameDispatch main)
    {
        _main = main;
    }

    public IReadOnlyList<RecordedRequest> Requests => _requests;

    /// <summary>Requests of one action, in the order sent.</summary>
    public IReadOnlyList<RecordedRequest> RequestsFor(string action) => _requests.Where(r => r.Action == action).ToList();

    /// <summary>
    /// Adds an answer for <paramref name="action"/>. Answers are used in the order added;
    /// the last one keeps answering every further request.
    /// </summary>
    public void Reply(string action, string body, int delayFrames = 0) =>
        Reply(action, _ => new ScriptedReply(body, DelayFrames: delayFrames));

    public void Reply(string action, ScriptedReply reply) => Reply(action, _ => reply);

    public void Reply(string action, Func<RecordedRequest, ScriptedReply> answer)
    {
        if (!_script.TryGetValue(action, out var answers))
            _script[action] = answers = new Queue<Func<RecordedRequest, ScriptedReply>>();
        answers.Enqueue(answer);
    }

    /// <summary>Drops every scripted answer (the recorded requests stay).</summary>
    public void ClearScript() => _script.Clear();

    public void Get(string url, TimeSpan timeout, Action<HttpReply> done)
    {
        var request = new RecordedRequest(url, timeout);
        _requests.Add(request);
        var scripted = Next(request.Action)?.Invoke(request)
            ?? ScriptedReply.Fail(HttpFailure.Network);
        var reply = scripted.ToReply(System.Text.Encoding.UTF8.GetBytes(scripted.Body));
        _main.InFrames(1 + Math.Max(0, scripted.DelayFrames), () => done(reply));
    }

    private Func<RecordedRequest, ScriptedReply>? Next(string action)
    {
        if (!_script.TryGetValue(action, out var answers) || answers.Count == 0)
            return null;
        return answers.Count > 1 ? answers.Dequeue() : answers.Peek();
    }
}
