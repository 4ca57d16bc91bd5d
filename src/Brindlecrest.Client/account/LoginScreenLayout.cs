using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The login panel: e-mail and password fields, the three ways in under "Btns", and the reminder link.</summary>
public static class LoginScreenLayout
{
    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill("LoginScreen", parent);
        var panel = UiKit.Panel("Panel", screen).Place(UiKit.Centre, 860, 700, 0, -150);
        UiKit.Text("Title", panel, UiKit.Label("login_screen_title"), 50, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 760, 80, 0, -36);
        UiKit.Field("EmailField", panel, UiKit.Label("login_screen_email_hint")).Node.Place(UiKit.Top, 700, 96, 0, -130);
        UiKit.Field("PasswordField", panel, UiKit.Label("login_screen_password_hint"), password: true).Node.Place(UiKit.Top, 700, 96, 0, -244);

        var btns = UiKit.Node("Btns", panel).Place(UiKit.Top, 700, 240, 0, -366);
        UiKit.Button("LoginBtn", btns, "green", UiKit.Label("login_screen_login_btn")).Node.Place(UiKit.Top, 700, 104);
        UiKit.Button("QuestBtn", btns, "blue", UiKit.Label("login_screen_guest_btn"), 32).Node.Place(new Vector2(0, 0), 338, 96, 0, 0);
        UiKit.Button("SwitchBtn", btns, "orange", UiKit.Label("login_screen_register_btn"), 32).Node.Place(new Vector2(1, 0), 338, 96, 0, 0);

        var forgot = UiKit.Node("ForgotBtn", panel).Place(UiKit.Bottom, 560, 60, 0, 26);
        var link = UiKit.Text("Text", forgot, UiKit.Label("login_screen_forgot_btn"), 32, Color.FromHex("#2E86DE"), bold: true);
        link.Node.Rect.Stretch();
        forgot.AddComponent<Image>().Color = Color.Clear;
        forgot.AddComponent<Button>();

        screen.AddComponent<LoginScreen>().has_animation = true;
        return screen;
    }
}
