namespace Brindlecrest.BulkPlayers;

/// <summary>
/// Made-up players and messages from one seed. Most players have won nothing or a little, a few a lot, so every
/// ranking has long runs of ties; profit follows the wins with a spread; experience is spread over the levels.
/// </summary>
public sealed class Population(int seed)
{
    private readonly Random _random = new(seed);

    private readonly long _now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public sealed record PlayerRow(int Id, int Won, long Profit, int Experience, int Gold, int Dollars, long CreatedAt)
    {
        public string Name => "Player" + Id;
    }

    public sealed record MessageRow(int UserId, string Text, int ItemId, int Locked, long CreatedAt);

    public PlayerRow Player(int id)
    {
        var won = _random.NextDouble() < 0.6 ? 0 : 1 + (int)(-Math.Log(1 - _random.NextDouble()) * 12);
        var profit = won == 0 ? 0 : (long)(won * (_random.NextDouble() * 4000 - 800));
        var experience = (int)(Math.Pow(_random.NextDouble(), 2) * 40_000);
        return new PlayerRow(id, won, profit, experience, _random.Next(0, 500), _random.Next(0, 100_000), _now);
    }

    public MessageRow Message(int firstUser, int lastUser, int[] items)
    {
        var userId = _random.Next(firstUser, lastUser + 1);
        var createdAt = _now - _random.Next(0, 30 * 86_400);
        if (_random.NextDouble() < 0.05)
            return new MessageRow(userId, "", items[_random.Next(items.Length)], _random.Next(0, 2), createdAt);
        var words = _random.Next(2, 20);
        var text = string.Join(' ', Enumerable.Range(0, words).Select(_ => Words[_random.Next(Words.Length)]));
        return new MessageRow(userId, text, -1, 0, createdAt);
    }

    private static readonly string[] Words =
        ["anyone", "selling", "a", "guitar", "<b>nice</b>", "garage", "in", "Chicago", "today", "won", "lost", "bid", "zażółć", "thanks", "lol", "who", "has", "the", "lamp", "😀"];
}
