namespace Brindlecrest.Client.Core;

public enum PopupType
{
    NoButton = 0,
    OkeyButton = 1,
    OkeyNoButton = 2,
}

/// <summary>One dialog as its caller describes it.</summary>
public sealed class PopupMessage(string message, PopupType popupType, string okeyButtonText, Action? onOkey, string closeButtonText, Action? onClose)
{
    /// <summary>The keys of the common button labels ("Ok", "Close").</summary>
    public const string Ok = "popup_ok_btn";
    public const string Close = "popup_close_btn";

    public string message = message;
    public PopupType popupType = popupType;
    public string okeyButtonText = okeyButtonText;
    public Action? onOkey = onOkey;
    public string closeButtonText = closeButtonText;
    public Action? onClose = onClose;

    /// <summary>The common one-button notice: "Ok"/"Close", no actions.</summary>
    public static PopupMessage Notice(string message) => OneButton(message, UiKit.Label(Ok));

    /// <summary>A notice whose only button reads <paramref name="button"/> and only closes it (too little gold: "Later").</summary>
    public static PopupMessage OneButton(string message, string button) => new(message, PopupType.OkeyButton, button, null, UiKit.Label(Close), null);
}
