namespace Brindlecrest.Client.Core;

/// <summary>
/// The desktop's rate-the-app prompt: a dialog that offers the game's page. The prompt decides when it shows (once
/// per installation); this only says what it shows.
/// </summary>
public static class RatePromptPopup
{
    public const string Message = "Enjoying Brindlecrest? Tell other players what you think on the game's page.";
    public const string RateLabel = "Rate it";
    public const string LaterLabel = "Later";

    public static void Show(GameLinks links) =>
        PopupScreen.Instance.Show(new PopupMessage(Message, PopupType.OkeyNoButton, RateLabel, () => GameLinks.Open(links.GamePage), LaterLabel, null));
}
