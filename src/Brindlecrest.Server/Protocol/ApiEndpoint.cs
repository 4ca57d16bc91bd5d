using System.Security.Cryptography;
using Brindlecrest.Server.Accounts;
using Brindlecrest.Server.Chat;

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
            if (gameAction.Authenticated)
            {
                context.User = await AuthenticateAsync(query).ConfigureAwait(false);
                _services.PlayTime.Report(context.User.Id, gameTime);
            }
            reply = await gameAction.Handler(context).ConfigureAwait(false);
            if (context.User is { } player && reply.Pocket is { } pocket)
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

    private async Task<UserRow> AuthenticateAsync(QueryParameters query)
    {
        if (!query.Has(ActionDefinition.UserIdKey) || !query.Has(ActionDefinition.TokenKey))
            throw new ApiException(ErrorCodes.CantVerify);
        var userId = query.Int(ActionDefinition.UserIdKey, 1, int.MaxValue);
        var token = query.Text(ActionDefinition.TokenKey, Tokens.MaxLength);
        var user = await _services.Store.ReadAsync(s => s.SingleAsync($"SELECT {UserRow.Columns} FROM users WHERE id = @id", UserRow.Read, ("@id", userId))).ConfigureAwait(false);
        if (user?.TokenHash is not { } stored || !CryptographicOperations.FixedTimeEquals(stored, Tokens.Hash(token)))
            throw new ApiException(ErrorCodes.CantVerify);
        return user;
    }
}
