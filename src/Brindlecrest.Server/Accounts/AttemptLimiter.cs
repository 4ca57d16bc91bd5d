using System.Collections.Concurrent;
using Brindlecrest.Server.Protocol;

namespace Brindlecrest.Server.Accounts;

/// <summary>Counts attempts per key (an account or an address) in a sliding window and refuses past the limit.</summary>
public sealed class AttemptLimiter(TimeProvider time)
{
    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> _attempts = new(StringComparer.Ordinal);

    public void ThrowIfExceeded(string key, int limit, TimeSpan window)
    {
        var queue = _attempts.GetOrAdd(key, _ => new Queue<DateTimeOffset>());
        lock (queue)
        {
            Prune(queue, window);
            if (queue.Count >= limit)
                throw new ApiException(ErrorCodes.TooManyAttempts);
        }
    }

    public void Record(string key, TimeSpan window)
    {
        var queue = _attempts.GetOrAdd(key, _ => new Queue<DateTimeOffset>());
        lock (queue)
        {
            Prune(queue, window);
            queue.Enqueue(time.GetUtcNow());
        }
    }

    private void Prune(Queue<DateTimeOffset> queue, TimeSpan window)
    {
        var oldest = time.GetUtcNow() - window;
        while (queue.Count > 0 && queue.Peek() <= oldest)
            queue.Dequeue();
    }
}
