using Brindlecrest.Client.Core;

namespace Brindlecrest.Client.Account;

/// <summary>The login kept on the device: the e-mail as typed and the password digest, never the password.</summary>
public static class RememberedLogin
{
    public const string UserKey = "user";
    public const string PassKey = "pass";

    public static bool Exists => Services.Platform.Credentials.HasKey(UserKey);

    public static string User => Services.Platform.Credentials.GetString(UserKey);

    public static string Pass => Services.Platform.Credentials.GetString(PassKey);

    public static void Remember(string user, string passDigest)
    {
        Services.Platform.Credentials.SetString(UserKey, user);
        Services.Platform.Credentials.SetString(PassKey, passDigest);
    }

    public static void Forget()
    {
        Services.Platform.Credentials.DeleteKey(UserKey);
        Services.Platform.Credentials.DeleteKey(PassKey);
    }
}
