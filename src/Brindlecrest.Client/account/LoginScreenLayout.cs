/*
 * Builds the login panel and gives its fields and buttons to a LoginScreen component, which
 * attaches the clicks and talks to the server. The component copies the fields out of view in
 * OnCreate, so view must be set before the UI root is switched on; GameScene keeps the root
 * inactive until every layout is built. The three entry buttons sit under their own Btns node,
 * which is why their paths have one more step than the panel's.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The login panel: e-mail and password fields, the three ways in under "Btns", and the reminder link.</summary>
public static class LoginScreenLayout
{
    public const string Name = "LoginScreen";
    public const string Panel = "Panel";
    public const string Btns = "Btns";
    public const string EmailField = "EmailField";
    public const string PasswordField = "PasswordField";
    public const string LoginBtn = "LoginBtn";
    /// <summary>
    /// The guest entry: its label is the guest one, and LoginScreen.OnQuest sends the Guest action.
    /// Scripts find the node by this spelling.
    /// </summary>
    public const string QuestBtn = "QuestBtn";
    /// <summary>
    /// Leads to the registration screen, through LoginScreen.OnSwitch.
    /// </summary>
    public const string SwitchBtn = "SwitchBtn";
    public const string ForgotBtn = "ForgotBtn";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string PanelPath = "UIManager/" + Name + "/" + Panel;
    public const string QuestBtnPath = PanelPath + "/" + Btns + "/" + QuestBtn;
    public const string LoginBtnPath = PanelPath + "/" + Btns + "/" + LoginBtn;
    public const string SwitchBtnPath = PanelPath + "/" + Btns + "/" + SwitchBtn;

    /// <summary>What the login behaviour works with.</summary>
    public sealed record View(InputField EmailField, InputField PasswordField, Button LoginBtn, Button QuestBtn, Button SwitchBtn, Button ForgotBtn);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        var panel = UiKit.Panel(Panel, screen).Place(UiKit.Centre, 860, 700, 0, -150);
        UiKit.LabelText("Title", panel, "login_screen_title", 50, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 760, 80, 0, -36);
        var email = UiKit.Field(EmailField, panel, "login_screen_email_hint");
        email.Node.Place(UiKit.Top, 700, 96, 0, -130);
        var password = UiKit.Field(PasswordField, panel, "login_screen_password_hint", password: true);
        password.Node.Place(UiKit.Top, 700, 96, 0, -244);

        // The group's 240 holds the login button (104) at the top and a row of two (96) at the
        // bottom, 40 apart. The lower pair leaves 700 − 2 × 338 = 24 between them.
        var btns = UiKit.Node(Btns, panel).Place(UiKit.Top, 700, 240, 0, -366);
        var login = UiKit.Button(LoginBtn, btns, "green", "login_screen_login_btn");
        login.Node.Place(UiKit.Top, 700, 104);
        var quest = UiKit.Button(QuestBtn, btns, "blue", "login_screen_guest_btn", 32);
        quest.Node.Place(new Vector2(0, 0), 338, 96, 0, 0);
        var register = UiKit.Button(SwitchBtn, btns, "orange", "login_screen_register_btn", 32);
        register.Node.Place(new Vector2(1, 0), 338, 96, 0, 0);

        var forgot = UiKit.Node(ForgotBtn, panel).Place(UiKit.Bottom, 560, 60, 0, 26);
        var link = UiKit.LabelText("Text", forgot, "login_screen_forgot_btn", 32, Color.FromHex("#2E86DE"), bold: true);
        link.Node.Rect.Stretch();
        // The link has no visible background, so a clear image gives the button its full 560 by 60
        // area to receive the pointer, not just the letters.
        forgot.AddComponent<Image>().Color = Color.Clear;
        var forgotBtn = forgot.AddComponent<Button>();

        var component = screen.AddComponent<LoginScreen>();
        component.has_animation = true;
        // Four arguments in a row are buttons, so a wrong order compiles and binds clicks to the
        // wrong action. Keep it in step with the View record.
        component.view = new View(email, password, login, quest, register, forgotBtn);
        return screen;
    }
}
