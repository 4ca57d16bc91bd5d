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
        var panel = UiKit.Panel("Panel", screen).Place(UiKit.Centre, 900, 900, 0, -60);
        UiKit.Text("Title", panel, UiKit.Label("register_screen_title"), 50, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 800, 80, 0, -34);
        UiKit.Field("NameField", panel, UiKit.Label("register_screen_name_hint")).Node.Place(UiKit.Top, 740, 92, 0, -126);
        UiKit.Field("EmailField", panel, UiKit.Label("login_screen_email_hint")).Node.Place(UiKit.Top, 740, 92, 0, -232);
        UiKit.Field("PasswordField", panel, UiKit.Label("login_screen_password_hint"), password: true).Node.Place(UiKit.Top, 740, 92, 0, -338);
        UiKit.Toggle("AgreementToggle", panel, UiKit.Label("register_screen_agreement")).Node.Place(UiKit.Top, 740, 64, 0, -452);
        UiKit.Toggle("MarketingToggle", panel, UiKit.Label("register_screen_marketing")).Node.Place(UiKit.Top, 740, 64, 0, -530);
        UiKit.Button("LoginBtn", panel, "green", UiKit.Label("register_screen_register_btn")).Node.Place(UiKit.Top, 740, 104, 0, -630);
        UiKit.Button("SwitchBtn", panel, "grey", UiKit.Label("register_screen_back_btn"), 32).Node.Place(UiKit.Top, 740, 90, 0, -752);
        screen.AddComponent<RegisterScreen>().has_animation = true;
        return screen;
    }
}
