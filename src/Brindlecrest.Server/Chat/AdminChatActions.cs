using Brindlecrest.Server.Accounts;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Chat;

/// <summary>
/// Each player's private line to the administrators. A player reads and writes their own conversation; an
/// administrator lists the conversations and reads or answers the one a "recipient_id" names. Who is an
/// administrator is decided here, from the account, never from the request.
/// </summary>
public static class AdminChatActions
{
    /// <summary>The "recipient_id" that names no conversation: the caller's own.</summary>
    public const int OwnConversation = -1;

    private const string RecentSql = "SELECT COUNT(*) FROM admin_messages WHERE author_id = @u AND created_at > @since";

    public static IEnumerable<GameAction> All() =>
    [
        new(Actions.GetConversations, GetConversations),
        new(Actions.GetAdminMessages, GetAdminMessages),
        new(Actions.SendAdminMessage, SendAdminMessage),
    ];

    /// <summary>The conversations, the one with the newest message first.</summary>
    private static async Task<ResultClass> GetConversations(ApiContext c)
    {
        if (c.Player.IsAdmin == 0)
            throw new ApiException(ErrorCodes.NotAdmin);
        var conversations = await c.Services.Store.ReadAsync(s => s.QueryAsync("""
            SELECT a.player_id, u.name FROM admin_conversations a JOIN users u ON u.id = a.player_id
            ORDER BY a.last_message_id DESC LIMIT @n
            """, r => new AdminMessage { Id = r.GetInt32(0), Name = r.GetString(1) }, ("@n", ChatRules.Shown))).ConfigureAwait(false);
        return new ChatMessageResult { Conversations = conversations };
    }

    private static async Task<ResultClass> GetAdminMessages(ApiContext c)
    {
        var services = c.Services;
        var recipient = c.Query.OptionalInt("recipient_id", OwnConversation, int.MaxValue, OwnConversation);
        return await services.Store.ReadAsync(async s =>
        {
            var playerId = await ConversationAsync(s, c.Player, recipient);
            var messages = await s.QueryAsync("""
                SELECT a.id, a.author_id, u.name, a.message, a.created_at
                FROM admin_messages a JOIN users u ON u.id = a.author_id
                WHERE a.player_id = @p ORDER BY a.id DESC LIMIT @n
                """, r => new Message
                {
                    Id = r.GetInt32(0),
                    UserId = r.GetInt32(1),
                    Name = r.GetString(2),
                    Text = r.GetString(3),
                    CreatedDate = GameClock.ToWire(r.GetInt64(4)),
                }, ("@p", playerId), ("@n", ChatRules.Shown));
            messages.Reverse();
            return (ResultClass)new MessageResult { Messages = messages };
        }).ConfigureAwait(false);
    }

    private static async Task<ResultClass> SendAdminMessage(ApiContext c)
    {
        var text = ChatRules.Text(c.Query, "message", allowEmpty: false);
        var recipient = c.Query.Int("recipient_id", OwnConversation, int.MaxValue);
        var services = c.Services;
        var author = c.Player;
        return await services.Store.WriteAsync(async s =>
        {
            await s.LockRowsAsync("users", author.Id);
            var playerId = await ConversationAsync(s, author, recipient);
            var now = services.Clock.NowSeconds;
            await ChatRules.ThrowIfTooManyAsync(s, RecentSql, author.Id, now);
            var id = await s.InsertAsync("INSERT INTO admin_messages (player_id, author_id, message, created_at) VALUES (@p, @a, @t, @now)",
                ("@p", playerId), ("@a", author.Id), ("@t", text), ("@now", now));
            // The list of conversations, newest first, reads this instead of every message.
            await s.ExecuteAsync("""
                INSERT INTO admin_conversations (player_id, last_message_id) VALUES (@p, @m)
                ON CONFLICT (player_id) DO UPDATE SET last_message_id = excluded.last_message_id
                WHERE admin_conversations.last_message_id < excluded.last_message_id
                """, ("@p", playerId), ("@m", id));
            return new ResultClass();
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Whose conversation a request means: the caller's own unless an administrator names another player's.
    /// A player naming anyone else is refused, so nothing a player writes reaches another player this way.
    /// </summary>
    private static async Task<int> ConversationAsync(IStoreSession s, UserRow caller, int recipient)
    {
        if (recipient == OwnConversation || recipient == caller.Id)
            return caller.Id;
        if (caller.IsAdmin == 0)
            throw new ApiException(ErrorCodes.NotAdmin);
        if (await s.ScalarAsync("SELECT COUNT(*) FROM users WHERE id = @u", ("@u", recipient)) == 0)
            throw new ApiException(ErrorCodes.NoSuchRecipient);
        return recipient;
    }
}
