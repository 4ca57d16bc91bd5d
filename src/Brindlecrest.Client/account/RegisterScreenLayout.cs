using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The registration panel: name, e-mail and password, the two consents, register and back.</summary>
public static class RegisterScreenLayout
{
    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill("RegisterScreen", parent);
        UiKit.Tint(screen, UiKit.Shade with { A = 0.25f });
        // Sits below the logo of the splash screen, which stays behind the forms.
        var panel = UiKit.Panel("Panel", screen).Place(UiKit.Centre, 900, 790, 0, -136);
        UiKit.Text("Title", panel, UiKit.Label("register_screen_title"), 48, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 800, 72, 0, -28);
        UiKit.Field("NameField", panel, UiKit.Label("register_screen_name_hint")).Node.Place(UiKit.Top, 740, 88, 0, -108);
        UiKit.Field("EmailField", panel, UiKit.Label("login_screen_email_hint")).Node.Place(UiKit.Top, 740, 88, 0, -206);
        UiKit.Field("PasswordField", panel, UiKit.Label("login_screen_password_hint"), password: true).Node.Place(UiKit.Top, 740, 88, 0, -304);
        UiKit.Toggle("AgreementToggle", panel, UiKit.Label("register_screen_agreement")).Node.Place(UiKit.Top, 740, 60, 0, -410);
        UiKit.Toggle("MarketingToggle", panel, UiKit.Label("register_screen_marketing")).Node.Place(UiKit.Top, 740, 60, 0, -478);
        UiKit.Button("LoginBtn", panel, "green", UiKit.Label("register_screen_register_btn")).Node.Place(UiKit.Top, 740, 100, 0, -560);
        UiKit.Button("SwitchBtn", panel, "grey", UiKit.Label("register_screen_back_btn"), 32).Node.Place(UiKit.Top, 740, 84, 0, -678);
        screen.AddComponent<RegisterScreen>().has_animation = true;
        return screen;
    }
}
