using System.Security.Cryptography;

namespace Brindlecrest.Engine.Platform;

/// <param name="AdditionalData">The notification's extra payload; null when it has none.</param>
public sealed record PushNotification(string Title, string Body, IReadOnlyDictionary<string, string>? AdditionalData);

/// <param name="UserId">The subscription's user id; empty while there is none.</param>
public sealed record PushSubscriptionState(bool HasPermission, bool Subscribed, string UserId);

/// <summary>
/// Stand-in for a push-notification SDK on the desktop. It behaves like one: initialisation is started
/// and finished by the caller, the subscription completes asynchronously on a later frame, and every
/// callback runs on the main thread. The subscription's user id is generated once per data dir.
/// </summary>
public sealed class PushService
{
    public const string IdFileName = "push-id";

    private readonly FrameDispatch _main;
    private readonly string _idPath;
    private readonly List<Action<PushSubscriptionState>> _observers = [];
    private Action<PushNotification>? _opened;
    private Action<PushNotification>? _received;
    private string? _appId;
    private PushSubscriptionState _state;

    /// <param name="permissionGranted">Whether the player allowed notifications; without it no subscription forms.</param>
    public PushService(FrameDispatch main, string dataDir, bool permissionGranted = true)
    {
        _main = main;
        _idPath = Path.Combine(dataDir, IdFileName);
        _state = new PushSubscriptionState(permissionGranted, false, "");
    }

    /// <summary>Whether notifications arriving while the game is in front show as system notifications
    /// (kept for the caller; the desktop has no system notifications to show).</summary>
    public bool ShowInForeground { get; set; }

    public void StartInit(string appId)
    {
        _appId = appId;
        EngineLog.Info($"Push service initialising for application {appId}");
    }

    public void SetNotificationOpenedHandler(Action<PushNotification> handler) => _opened = handler;

    public void SetNotificationReceivedHandler(Action<PushNotification> handler) => _received = handler;

    public void AddSubscriptionObserver(Action<PushSubscriptionState> observer) => _observers.Add(observer);

    public void EndInit()
    {
        if (_appId is null)
            throw new InvalidOperationException("StartInit must come before EndInit");
        if (!_state.HasPermission)
        {
            EngineLog.Info("Push service: no permission, no subscription");
            return;
        }
        _main.NextFrame(() =>
        {
            _state = _state with { Subscribed = true, UserId = LoadOrCreateId() };
            foreach (var observer in _observers.ToList())
                observer(_state);
        });
    }

    public PushSubscriptionState GetPermissionSubscriptionState() => _state;

    /// <summary>Delivers a notification as the service would: to the received or the opened handler, on a later frame.
    /// Safe from any thread.</summary>
    public void Deliver(PushNotification notification, bool openedByPlayer) =>
        _main.After(_main.Frame, () => (openedByPlayer ? _opened : _received)?.Invoke(notification));

    private string LoadOrCreateId()
    {
        try
        {
            if (File.Exists(_idPath))
            {
                string stored = File.ReadAllText(_idPath).Trim();
                if (Guid.TryParse(stored, out _))
                    return stored;
            }
            string id = new Guid(RandomNumberGenerator.GetBytes(16)).ToString("D");
            AtomicFile.Write(_idPath, System.Text.Encoding.ASCII.GetBytes(id + "\n"));
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Push service: cannot keep the subscription id: {e.Message}");
            return "";
        }
    }
}
