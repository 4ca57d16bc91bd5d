using Brindlecrest.Client.Core;

namespace Brindlecrest.Client.Account;

/// <summary>What the entry actions tell the server about this device.</summary>
internal static class EntryRequests
{
    public static string DeviceInformation => DeviceDescription.Of(Services.Platform.Device);

    public static string DeviceId => Services.Platform.Device.UniqueIdentifier;

    /// <summary>The push id as the push service reports it now: empty until it has a subscription.</summary>
    public static string PushId => PushNotificationController.HasInstance ? PushNotificationController.Instance.GetIdx() : "";

    /// <summary>Whether a login, guest login or registration of this session awaits its reply.</summary>
    public static bool InFlight => ServerManager.Instance.InFlight(ActionTable.Login) + ServerManager.Instance.InFlight(ActionTable.Guest)
        + ServerManager.Instance.InFlight(ActionTable.Register) > 0;
}
