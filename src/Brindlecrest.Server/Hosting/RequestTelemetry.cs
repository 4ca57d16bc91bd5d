using System.Diagnostics;
using System.Text;

namespace Brindlecrest.Server;

/// <summary>
/// Counts and times each game request by its action and result, and logs one line for it when asked to. The result is
/// read from the first bytes of the reply as they go out ("OK" or the error code), so every reply is seen, those of
/// refused logins and malformed requests included. Nothing of the query but a known action name is kept: the query
/// carries tokens and password digests.
/// </summary>
public sealed class RequestTelemetry(GameMetrics metrics, ILogger logger, IEnumerable<string> actions, bool logRequests)
{
    private const string Unknown = "unknown";
    private readonly HashSet<string> _actions = new(actions, StringComparer.Ordinal);

    public async Task HandleAsync(HttpContext http, Func<HttpContext, Task> handler)
    {
        var started = Stopwatch.GetTimestamp();
        var body = http.Response.Body;
        var peek = new ReplyPeek(body);
        http.Response.Body = peek;
        try
        {
            await handler(http).ConfigureAwait(false);
        }
        finally
        {
            http.Response.Body = body;
        }
        var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var action = ActionOf(http.Request.QueryString.Value);
        var result = ResultOf(peek.Start);
        metrics.Request(action, result, elapsed);
        if (logRequests)
            logger.LogDebug("{Action} {Result} {ElapsedMs}", action, result, Math.Round(elapsed, 2));
    }

    /// <summary>The value of the query's "action" when it is an action this server serves, else "unknown".</summary>
    public string ActionOf(string? query)
    {
        if (query is null)
            return Unknown;
        var span = query.AsSpan().TrimStart('?');
        foreach (var range in span.Split('&'))
        {
            var pair = span[range];
            if (pair.StartsWith("action="))
            {
                var name = pair["action=".Length..].ToString();
                return _actions.Contains(name) ? name : Unknown;
            }
        }
        return Unknown;
    }

    /// <summary>"OK", or the error code of a reply that starts {"Result":"ERROR","Message":"CODE"; "unreadable" otherwise.</summary>
    public static string ResultOf(ReadOnlySpan<byte> reply)
    {
        if (reply.StartsWith("{\"Result\":\"OK\""u8))
            return "OK";
        ReadOnlySpan<byte> error = "{\"Result\":\"ERROR\",\"Message\":\""u8;
        if (!reply.StartsWith(error))
            return "unreadable";
        var code = reply[error.Length..];
        var end = code.IndexOf((byte)'"');
        if (end <= 0 || end > ReplyPeek.Size - error.Length - 1)
            return "unreadable";
        foreach (var b in code[..end])
        {
            // Error codes are letters, digits, '_' and ':' (TOO_LONG:name); anything else is not a code to label a series with.
            if (!(char.IsAsciiLetterOrDigit((char)b) || b is (byte)'_' or (byte)':'))
                return "unreadable";
        }
        return Encoding.ASCII.GetString(code[..end]);
    }

    /// <summary>Passes the reply through, keeping its first bytes.</summary>
    public sealed class ReplyPeek(Stream inner) : Stream
    {
        public const int Size = 96;
        private readonly byte[] _start = new byte[Size];
        private int _kept;

        public ReadOnlySpan<byte> Start => _start.AsSpan(0, _kept);

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            Keep(buffer);
            inner.Write(buffer);
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Keep(buffer.Span);
            return inner.WriteAsync(buffer, cancellationToken);
        }

        public override void Flush() => inner.Flush();
        public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        private void Keep(ReadOnlySpan<byte> buffer)
        {
            var n = Math.Min(buffer.Length, Size - _kept);
            buffer[..n].CopyTo(_start.AsSpan(_kept));
            _kept += n;
        }
    }
}
