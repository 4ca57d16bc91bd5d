namespace Brindlecrest.Client.Core;

/// <summary>The envelope every reply of the game server carries beside its own keys.</summary>
public class ResultClass
{
    public const string Ok = "OK";
    public const string Error = "ERROR";

    public string? Result;
    public string? Message;
    public Pocket? Pocket;

    public bool IsOk => Result == Ok;
    public bool IsError => Result == Error;

    /// <summary>True for the refusal that means the token was replaced by a login elsewhere.</summary>
    public bool IsCantVerify => Result == Error && Message == ErrorCodes.CantVerify;
}
