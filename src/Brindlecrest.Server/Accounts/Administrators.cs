using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Accounts;

/// <summary>
/// Making an account an administrator: an operator's command on the server's own database, never an action of the
/// protocol. The player's game learns it at the next login; the server's checks see it at the next request.
/// </summary>
public static class Administrators
{
    /// <summary>False when no account has that e-mail address.</summary>
    public static async Task<bool> GrantAsync(IGameStore store, string email)
    {
        var key = AccountActions.NormaliseEmail(email);
        var changed = await store.WriteAsync(s => s.ExecuteAsync("UPDATE users SET is_admin = 1 WHERE email_key = @e", ("@e", key))).ConfigureAwait(false);
        return changed > 0;
    }
}
