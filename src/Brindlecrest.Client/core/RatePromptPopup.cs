namespace Brindlecrest.Client.Core;

/// <summary>
/// The desktop's rate-the-app prompt: a dialog that offers the game's page. The prompt decides when it shows (once
/// per installation); this only says what it shows.
/// </summary>
public static class RatePromptPopup
{
    public const string Message = "rate_prompt_message";
    public const string RateLabel = "rate_prompt_rate_btn";
    public const string LaterLabel = "popup_later_btn";

    public static void Show(GameLinks links) =>
        PopupScreen.Instance.Show(new PopupMessage(UiKit.Label(Message), PopupType.OkeyNoButton, UiKit.Label(RateLabel), () => GameLinks.Open(links.GamePage),
            UiKit.Label(LaterLabel), null));
}
