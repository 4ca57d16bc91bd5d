using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Account;

/// <summary>
/// Starts the push service and registers this device with the push-registration endpoint, once per launch; gives the
/// push id that the logins send. Notifications change nothing in the game.
/// </summary>
public class PushNotificationController : Singleton<PushNotificationController>
{
    public const string NoAdditionalData = "[HandleNotificationOpened] Additional Data == null";

    /// <summary>The push service's application id of this game.</summary>
    public string app_id = "";

    /// <summary>The push-registration endpoint.</summary>
    public string pushUrl = "";

    private bool _started;

    private static PushService Push => Services.Platform.Push;

    protected override void Update(float dt)
    {
        if (_started)
            return;
        _started = true;
        Push.StartInit(app_id);
        Push.SetNotificationOpenedHandler(HandleNotification);
        Push.SetNotificationReceivedHandler(HandleNotification);
        Push.EndInit();
        Push.ShowInForeground = true;
        Push.AddSubscriptionObserver(state =>
            EngineLog.Debug($"Push subscription: permission {state.HasPermission}, subscribed {state.Subscribed}"));
        Register();
    }

    /// <summary>The push id: the subscription's user id, or the empty text without permission or subscription.</summary>
    public string GetIdx()
    {
        var state = Push.GetPermissionSubscriptionState();
        return state is { HasPermission: true, Subscribed: true } ? state.UserId : "";
    }

    public void UserRegistered(UserResult result) => UIManager.Instance.Init();

    private void Register()
    {
        var server = ServerManager.Instance;
        // A refused registration (a wrong key) only costs the login screen's second showing: the game goes on.
        server.Send(ActionTable.RegisterUser,
            [ServerManager.app_name, server.secret_key, "", EntryRequests.DeviceId, GetIdx(), DeviceDescription.WithoutLabel(Services.Platform.Device), "0"],
            UserRegistered, onRefused: reply => EngineLog.Warning($"The push registration was refused ({reply.Message}); the game goes on without it."),
            customUrl: pushUrl);
    }

    private static void HandleNotification(PushNotification notification)
    {
        if (notification.AdditionalData == null)
            EngineLog.Info(NoAdditionalData);
    }
}
