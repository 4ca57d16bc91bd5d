using System.Text;

namespace Brindlecrest.Engine.Platform.Http;

public enum HttpFailure
{
    None,
    /// <summary>No complete answer within the request's time-out.</summary>
    Timeout,
    /// <summary>No answer at all: refused, unreachable, name not found, connection dropped.</summary>
    Network,
    /// <summary>An answer with a status outside 2xx; its body is kept.</summary>
    Status,
    /// <summary>The URL is not an absolute http or https address; nothing was sent.</summary>
    BadUrl,
}

/// <summary>The outcome of one request. Failures are values, never exceptions.</summary>
public sealed class HttpReply
{
    private HttpReply(HttpFailure failure, int statusCode, byte[] body, string error)
    {
        Failure = failure;
        StatusCode = statusCode;
        Body = body;
        Error = error;
    }

    public HttpFailure Failure { get; }

    public bool Ok => Failure == HttpFailure.None;

    /// <summary>True when the server answered, whatever its status.</summary>
    public bool Answered => Failure is HttpFailure.None or HttpFailure.Status;

    /// <summary>0 when no answer arrived.</summary>
    public int StatusCode { get; }

    /// <summary>The response body; empty when no answer arrived.</summary>
    public byte[] Body { get; }

    /// <summary>The body decoded as UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(Body);

    /// <summary>Why the request failed; empty on success.</summary>
    public string Error { get; }

    public static HttpReply Success(int statusCode, byte[] body) => new(HttpFailure.None, statusCode, body, "");

    public static HttpReply BadStatus(int statusCode, byte[] body) =>
        new(HttpFailure.Status, statusCode, body, $"HTTP status {statusCode}");

    public static HttpReply Failed(HttpFailure failure, string error) => new(failure, 0, [], error);
}
