using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Client.Core;

/// <summary>The reply callback: given the reply text, trimmed.</summary>
public delegate void DataHandler(string data);

/// <summary>
/// Every exchange with the game server: one GET per action, the reply text handed to a callback on the
/// main thread. No queue and no retry; failures end in the log, never on screen. Replies are counted per session
/// (one logged-in player), so that a reply of a player who has logged out is dropped.
/// </summary>
public class ServerManager : Singleton<ServerManager>
{
    public const string app_name = "brindlecrest";

    public const string AccountConflictMessage = "server_account_conflict";

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private string _serverUrl = "";

    /// <summary>Sent only by the push registration; a setting, never built into the code.</summary>
    public string secret_key = "";

    /// <summary>The game server's API endpoint, the base of every request that names no URL of its own.</summary>
    public string ServerUrl
    {
        get => _serverUrl;
        set => _serverUrl = value;
    }

    private long _sent;

    /// <summary>
    /// The running number of the request whose reply is being handled, counted from 1 in the order of sending; 0
    /// outside a reply handler. Replies overtake each other, and this tells a handler how fresh its reply is.
    /// </summary>
    public long Answering { get; private set; }

    /// <summary>The HTTP transport; by default the platform's.</summary>
    public IHttpTransport? Transport { get; set; }

    /// <summary>The game clock that hands out the seconds played; by default the scene's.</summary>
    public TimeManager? Clock { get; set; }

    private readonly Dictionary<string, int> _inFlight = new(StringComparer.Ordinal);

    /// <summary>
    /// Counts the players of this run: a logout starts a new session, and a reply to a request of an earlier one
    /// is dropped unread, so nothing the old player asked for reaches the next player's screens.
    /// </summary>
    public int Session { get; private set; }

    /// <summary>Starts a new session: every request still in flight is forgotten.</summary>
    public void NewSession()
    {
        Session++;
        _inFlight.Clear();
    }

    /// <summary>How many requests of <paramref name="action"/> of this session await their answer.</summary>
    public int InFlight(GameAction action) => _inFlight.GetValueOrDefault(action.Name);

    /// <summary>Sends <paramref name="action"/> with its own parameter values; the logged-in user's id and token lead when it needs them.</summary>
    public void Send(GameAction action, DataHandler? dataHandler, params string[] values) => Send(action, dataHandler, values, null);

    /// <summary>As <see cref="Send(GameAction, DataHandler?, string[])"/>, with the indexed values of "pack_items".</summary>
    /// <param name="customUrl">An endpoint other than the game server's (the push registration's); empty: the game server.</param>
    public void Send(GameAction action, DataHandler? dataHandler, IReadOnlyList<string> values, IEnumerable<string>? indexed, string customUrl = "")
    {
        OrderedDictionary<string, string> parameters;
        try
        {
            parameters = action.Build(UserManager.HasInstance ? UserManager.Instance.GetUser() : null, values, indexed);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"Request \"{action.Name}\" not sent");
            return;
        }
        SendRequest(action.Name, parameters, dataHandler, customUrl);
    }

    /// <summary>
    /// Sends <paramref name="action"/> and reads its reply: an OK takes the reply's wallet into the top bar (unless the
    /// action's wallet is a promise, <see cref="GameAction.WalletIsPromise"/>) and goes to
    /// <paramref name="onOk"/>; "CANT_VERIFY" shows the account-conflict popup; any other refusal goes to
    /// <paramref name="onRefused"/>, or without one shows the code's text from <see cref="ErrorTexts"/>. An unreadable
    /// reply is logged and goes to <paramref name="onUnreadable"/>. <paramref name="onAnswered"/> runs last after every
    /// reply that arrived, whichever of these it was (a step that must follow any answer, such as the splash going on).
    /// </summary>
    public void Send<TReply>(GameAction<TReply> action, IReadOnlyList<string> values, Action<TReply> onOk,
        Action<TReply>? onRefused = null, Action? onUnreadable = null, IEnumerable<string>? indexed = null, Action? onAnswered = null,
        string customUrl = "")
        where TReply : ResultClass, new() =>
        Send(action, text =>
        {
            try
            {
                Read(text, action.WalletIsPromise, onOk, onRefused, onUnreadable);
            }
            finally
            {
                onAnswered?.Invoke();
            }
        }, values, indexed, customUrl);

    private static void Read<TReply>(string text, bool walletIsPromise, Action<TReply> onOk, Action<TReply>? onRefused, Action? onUnreadable)
        where TReply : ResultClass, new()
    {
        var reply = WireReader.Parse<TReply>(text);
        if (reply is null || !(reply.IsOk || reply.IsError))
        {
            if (reply is not null)
                EngineLog.Warning($"A reply with Result \"{reply.Result}\" is neither OK nor ERROR; it is ignored.");
            onUnreadable?.Invoke();
            return;
        }
        if (reply.IsOk)
        {
            if (UserManager.HasInstance && !walletIsPromise)
                UserManager.Instance.TakePocket(reply.Pocket);
            onOk(reply);
        }
        else if (reply.IsCantVerify)
            ShowAccountConflict();
        else if (onRefused != null)
            onRefused(reply);
        else
            ShowRefusal(reply.Message);
    }

    /// <summary>A notice that says in words what the refusal <paramref name="code"/> means.</summary>
    public static void ShowRefusal(string? code) => PopupScreen.Instance.Show(PopupMessage.Notice(ErrorTexts.For(code)));

    /// <summary>The account-conflict popup: the token was replaced by a login elsewhere. Nothing else changes.</summary>
    public static void ShowAccountConflict() =>
        PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(AccountConflictMessage)));

    public void SendRequest(string method, IEnumerable<KeyValuePair<string, string>>? parameters, DataHandler? dataHandler, string custom_url = "")
    {
        try
        {
            var baseUrl = string.IsNullOrWhiteSpace(custom_url) ? _serverUrl : custom_url;
            var clock = Clock ?? (TimeManager.HasInstance ? TimeManager.Instance : null);
            var transport = Transport ?? PlatformServices.Current?.Http ?? throw new InvalidOperationException("no HTTP transport");
            var url = RequestQuery.Build(baseUrl, method, parameters, clock?.GetTimeInGame() ?? 0);
            long sequence = ++_sent;
            var session = Session;
            _inFlight[method] = _inFlight.GetValueOrDefault(method) + 1;
            transport.Get(url, Timeout, reply => Completed(session, method, sequence, reply, dataHandler));
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"Request \"{method}\" not sent");
        }
    }

    private void Completed(int session, string method, long sequence, HttpReply reply, DataHandler? dataHandler)
    {
        if (session != Session)
        {
            EngineLog.Debug($"Reply to \"{method}\" of an earlier session dropped");
            return;
        }
        if (_inFlight.GetValueOrDefault(method) > 1)
            _inFlight[method]--;
        else
            _inFlight.Remove(method);
        // Any body that arrived goes to the callback, whatever its status; no body, no callback.
        if (!reply.Answered)
        {
            EngineLog.Error($"Request \"{method}\" got no answer: {reply.Failure}, {reply.Error}");
            return;
        }
        if (reply.Failure == HttpFailure.Status)
            EngineLog.Info($"Request \"{method}\" answered with HTTP {reply.StatusCode}");
        try
        {
            Answering = sequence;
            dataHandler?.Invoke(reply.Text.Trim());
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"Reply handler of \"{method}\" failed");
        }
        finally
        {
            Answering = 0;
        }
    }
}
