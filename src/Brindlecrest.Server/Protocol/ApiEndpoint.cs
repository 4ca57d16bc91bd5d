using System.Security.Cryptography;
using Brindlecrest.Server.Accounts;
using Brindlecrest.Server.Chat;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Protocol;

/// <summary>
/// The one entry of the game protocol: decode the query, find the action, check the player's token,
/// run the handler, and always answer one JSON object with HTTP 200.
/// </summary>
public sealed class ApiEndpoint
{
    private const int MaxGameTime = 86_400;
    private readonly Dictionary<string, GameAction> _actions;
    private readonly GameServices _services;

    public ApiEndpoint(GameServices services, IEnumerable<GameAction> actions)
    {
        _services = services;
        _actions = actions.ToDictionary(a => a.Name, StringComparer.Ordinal);
    }

    public async Task HandleAsync(HttpContext http)
    {
        ResultClass reply;
        string action = "";
        try
        {
            var query = QueryParameters.Parse(http.Request.QueryString.Value);
            action = query.Values.GetValueOrDefault("action", "");
            if (!_actions.TryGetValue(action, out var gameAction))
                throw new ApiException(query.Has("action") ? ErrorCodes.UnknownAction : ErrorCodes.Missing("action"));
            var gameTime = query.OptionalInt("game_time", 0, MaxGameTime, 0);
            var context = new ApiContext(_services, query, AttemptLimiter.AddressKey(http.Connection.RemoteIpAddress));
            reply = await RunAsync(gameAction, context, gameTime).ConfigureAwait(false);
            if (context.User is { } player && reply.Pocket is { } pocket && context.DonationsWaiting)
                await Donations.AnnounceAsync(_services, player.Id, pocket).ConfigureAwait(false);
        }
        catch (ApiException e)
        {
            reply = new ResultClass { Result = "ERROR", Message = e.Code };
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The query carries tokens and digests: log only the action and the failure.
            _services.Logger.LogError(e, "Action {Action} failed", action);
            reply = new ResultClass { Result = "ERROR", Message = ErrorCodes.ServerError };
        }
        await Write(http, reply).ConfigureAwait(false);
    }

    public static Task Write(HttpContext http, ResultClass reply, int status = StatusCodes.Status200OK)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        return Json.WriteAsync(http.Response.BodyWriter, reply);
    }

    /// <summary>
    /// The token is checked in the read the handler reads in, when it reads first: its check goes to the database
    /// with the handler's first reads, one round trip on one snapshot, and runs before the handler sees their rows. A
    /// handler that reads first reads everything that can change in that trip. A handler that writes first gets the
    /// player from a read of its own, one statement.
    /// </summary>
    private async Task<ResultClass> RunAsync(GameAction action, ApiContext context, int gameTime)
    {
        if (action.Read is { } read)
        {
            var reading = await _services.Store.ReadOnceAsync(async s =>
            {
                if (action.Authenticated)
                    QueueAuthentication(s, context, gameTime);
                Reading result;
                try
                {
                    result = await read(context, s).ConfigureAwait(false);
                }
                catch (ApiException) when (action.Authenticated && context.User is null)
                {
                    // Refused before its first read: a bad token is still the answer, not what the handler found wrong.
                    await s.SendAsync().ConfigureAwait(false);
                    throw;
                }
                // The check has run once this is back, whether or not the handler read anything.
                await s.SendAsync().ConfigureAwait(false);
                return result;
            }).ConfigureAwait(false);
            return reading.Reply ?? await reading.Then!(context).ConfigureAwait(false);
        }
        if (action.Authenticated)
            await _services.Store.ReadOnceAsync(async s =>
            {
                QueueAuthentication(s, context, gameTime);
                await s.SendAsync().ConfigureAwait(false);
                return true;
            }).ConfigureAwait(false);
        return await action.Handler!(context).ConfigureAwait(false);
    }

    private void QueueAuthentication(IStoreSession s, ApiContext context, int gameTime)
    {
        var query = context.Query;
        if (!query.Has(ActionDefinition.UserIdKey) || !query.Has(ActionDefinition.TokenKey))
            throw new ApiException(ErrorCodes.CantVerify);
        var userId = query.Int(ActionDefinition.UserIdKey, 1, int.MaxValue);
        var hash = Tokens.Hash(query.Text(ActionDefinition.TokenKey, Tokens.MaxLength));
        context.UserId = userId;
        // The waiting donations' flag comes with the row, so a wallet in the reply costs no further read to know
        // whether it has donations to name.
        s.Queue($"""
            SELECT {UserRow.Columns},
                CASE WHEN EXISTS (SELECT 1 FROM donations d WHERE d.receiver_id = users.id AND d.delivered = 0) THEN 1 ELSE 0 END
            FROM users WHERE id = @id
            """, r => new Found(UserRow.Read(r), r.GetInt32(UserRow.ColumnCount) == 1), ("@id", userId)).Checked(rows =>
        {
            if (rows.FirstOrDefault()?.User is not { TokenHash: { } stored } user || !CryptographicOperations.FixedTimeEquals(stored, hash))
                throw new ApiException(ErrorCodes.CantVerify);
            context.User = user;
            context.DonationsWaiting = rows[0].Donations;
            // Counted as soon as the player is known: a refused action's seconds of play are still theirs.
            _services.PlayTime.Report(user.Id, gameTime);
        });
    }

    private sealed record Found(UserRow User, bool Donations);
}
