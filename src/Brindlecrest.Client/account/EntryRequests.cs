using Brindlecrest.Client.Core;

namespace Brindlecrest.Client.Account;

/// <summary>What the entry actions tell the server about this device.</summary>
internal static class EntryRequests
{
    public static string DeviceInformation => DeviceDescription.Of(Services.Platform.Device);

    public static string DeviceId => Services.Platform.Device.UniqueIdentifier;

    // The push registration fills this in once it has a subscription; until then the empty text.
    public static string PushId => "";
}
