using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Core;

/// <summary>Blocks the screen with a message while the game server cannot be reached.</summary>
public class ConnectionManager : Singleton<ConnectionManager>
{
    /// <summary>The one text the game shows in Polish whatever the language: its own words for being offline.</summary>
    public const string OfflineMessage = "connection_offline";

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
            popup.Show(new PopupMessage(UiKit.Label(OfflineMessage), PopupType.NoButton, UiKit.Label(PopupMessage.Ok), null, UiKit.Label(PopupMessage.Close), null));
            onConnectionChanged?.Invoke(false);
        }
        _notify = false;
    }
}
