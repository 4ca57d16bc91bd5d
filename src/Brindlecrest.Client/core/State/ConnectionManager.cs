using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Core;

/// <summary>Blocks the screen with a message while the game server cannot be reached.</summary>
public class ConnectionManager : Singleton<ConnectionManager>
{
    public const string OfflineMessage =
        "Brak połączenia z internetem. Sprawdź swoje połaczenie, gdyż niektóre funkcje aplikacji mogą nie działać prawidłowo.";

    private bool _notify;

    /// <summary>Listeners told true when the connection returns and false when it is lost.</summary>
    public static event Action<bool>? onConnectionChanged;

    public IReachability? Reachability { get; set; }

    protected override void Update(float dt)
    {
        if (!PopupScreen.HasInstance)
            return;
        var popup = PopupScreen.Instance;
        if (Reachability?.IsReachable ?? true)
        {
            if (_notify)
                return;
            onConnectionChanged?.Invoke(true);
            _notify = true;
            // Closes whatever dialog shows, without its actions; queued dialogs stay queued.
            popup.Node.SetActive(false);
            return;
        }
        if (!popup.Node.ActiveSelf)
        {
            popup.Show(new PopupMessage(OfflineMessage, PopupType.NoButton, PopupMessage.Ok, null, PopupMessage.Close, null));
            onConnectionChanged?.Invoke(false);
        }
        _notify = false;
    }
}
