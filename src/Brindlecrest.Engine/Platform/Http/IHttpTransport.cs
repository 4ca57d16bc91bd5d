namespace Brindlecrest.Engine.Platform.Http;

public interface IHttpTransport
{
    /// <summary>
    /// Starts a GET and returns at once. <paramref name="done"/> runs later on the main thread,
    /// never inside this call, with a failed reply instead of an exception when anything goes wrong.
    /// </summary>
    void Get(string url, TimeSpan timeout, Action<HttpReply> done);
}
