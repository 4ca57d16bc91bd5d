namespace Brindlecrest.Server.Protocol;

/// <summary>A refusal: the reply becomes "ERROR" with this code as its Message and nothing is changed.</summary>
public sealed class ApiException(string code) : Exception(code)
{
    public string Code { get; } = code;
}
