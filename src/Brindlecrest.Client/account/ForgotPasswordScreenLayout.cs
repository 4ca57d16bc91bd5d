using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The password reminder: one e-mail field, remind and back.</summary>
public static class ForgotPasswordScreenLayout
{
    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill("ForgotPasswordScreen", parent);
        UiKit.Tint(screen, UiKit.Shade with { A = 0.25f });
        var panel = UiKit.Panel("Panel", screen).Place(UiKit.Centre, 860, 600, 0, -150);
        UiKit.Text("Title", panel, UiKit.Label("forgot_screen_title"), 50, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 760, 80, 0, -34);
        var hint = UiKit.Text("Hint", panel, UiKit.Label("forgot_screen_hint"), 32, UiKit.SoftInk);
        hint.Node.Place(UiKit.Top, 720, 100, 0, -118);
        UiKit.Field("EmailField", panel, UiKit.Label("login_screen_email_hint")).Node.Place(UiKit.Top, 700, 96, 0, -236);
        UiKit.Button("RemindBtn", panel, "green", UiKit.Label("forgot_screen_remind_btn")).Node.Place(UiKit.Top, 700, 104, 0, -356);
        UiKit.Button("BackBtn", panel, "grey", UiKit.Label("forgot_screen_back_btn"), 32).Node.Place(UiKit.Top, 700, 90, 0, -476);
        screen.AddComponent<ForgotPasswordScreen>().has_animation = true;
        return screen;
    }
}
