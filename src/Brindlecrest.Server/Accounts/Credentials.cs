using System.Data;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Accounts;

/// <summary>Which of an account's credentials a digest matched.</summary>
public enum CredentialMatch
{
    None,
    Password,
    Reminder,
}

/// <summary>
/// An account's password and, after a reminder, the reminded password beside it. A reminder does not stop the
/// password from working (whoever knows an e-mail may ask for one); the first login with the reminded password
/// makes it the password.
/// </summary>
public sealed record Credentials(int UserId, HashedPassword? Password, HashedPassword? Reminder)
{
    // Checked in place of a missing account, so that an unknown e-mail costs the same hash work as a known one
    // and the time of the reply does not tell which e-mails have accounts.
    private static readonly HashedPassword Nobody = PasswordHasher.Hash(PasswordHasher.ClientDigest(Guid.NewGuid().ToString()));

    public static Task<Credentials?> LoadAsync(IStoreSession s, string emailKey) => s.SingleAsync("""
        SELECT id, password_hash, password_salt, password_iterations, reminder_hash, reminder_salt, reminder_iterations
        FROM users WHERE email_key = @e
        """, Read, ("@e", emailKey));

    public static CredentialMatch Check(Credentials? account, string digest)
    {
        var wellFormed = PasswordHasher.IsDigest(digest);
        if (account?.Password is not { } password)
        {
            PasswordHasher.Verify(digest, Nobody);
            return CredentialMatch.None;
        }
        if (PasswordHasher.Verify(digest, password) && wellFormed)
            return CredentialMatch.Password;
        return account.Reminder is { } reminder && PasswordHasher.Verify(digest, reminder) && wellFormed
            ? CredentialMatch.Reminder
            : CredentialMatch.None;
    }

    /// <summary>The reminded password becomes the password, unless another reminder has replaced it meanwhile.</summary>
    public Task<int> PromoteReminderAsync(IStoreSession s) => s.ExecuteAsync("""
        UPDATE users SET password_hash = reminder_hash, password_salt = reminder_salt, password_iterations = reminder_iterations,
            reminder_hash = NULL, reminder_salt = NULL, reminder_iterations = 0
        WHERE id = @u AND reminder_salt = @s
        """, ("@u", UserId), ("@s", Reminder!.Salt));

    public static Task<int> SetReminderAsync(IStoreSession s, int userId, HashedPassword reminder) => s.ExecuteAsync(
        "UPDATE users SET reminder_hash = @h, reminder_salt = @s, reminder_iterations = @it WHERE id = @u",
        ("@h", reminder.Hash), ("@s", reminder.Salt), ("@it", reminder.Iterations), ("@u", userId));

    private static Credentials Read(IDataRecord r) => new(r.GetInt32(0), Hashed(r, 1), Hashed(r, 4));

    private static HashedPassword? Hashed(IDataRecord r, int first) =>
        r.IsDBNull(first) || r.IsDBNull(first + 1) ? null : new HashedPassword((byte[])r[first], (byte[])r[first + 1], r.GetInt32(first + 2));
}
