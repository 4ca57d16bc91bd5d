/*
 * Builds the password reminder dialog and passes its e-mail field and two buttons to a
 * ForgotPasswordScreen component. The component reads them in OnCreate, so Build has to run while
 * the parent is inactive, as GameScene arranges. Sending the request and returning to the login
 * screen are left to that component.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The password reminder: one e-mail field, remind and back.</summary>
public static class ForgotPasswordScreenLayout
{
    public const string Name = "ForgotPasswordScreen";
    public const string Panel = "Panel";
    public const string EmailField = "EmailField";
    public const string RemindBtn = "RemindBtn";
    public const string BackBtn = "BackBtn";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string PanelPath = "UIManager/" + Name + "/" + Panel;
    public const string EmailFieldPath = PanelPath + "/" + EmailField;
    public const string RemindBtnPath = PanelPath + "/" + RemindBtn;

    /// <summary>What the reminder behaviour works with.</summary>
    public sealed record View(InputField EmailField, Button RemindBtn, Button BackBtn);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        // Keeps the shared shade's colour but sets its alpha to 0.25 for this screen.
        UiKit.Tint(screen, UiKit.Shade with { A = 0.25f });
        var panel = UiKit.Panel(Panel, screen).Place(UiKit.Centre, 860, 600, 0, -150);
        UiKit.LabelText("Title", panel, "forgot_screen_title", 50, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 760, 80, 0, -34);
        var hint = UiKit.LabelText("Hint", panel, "forgot_screen_hint", 32, UiKit.SoftInk);
        hint.Node.Place(UiKit.Top, 720, 100, 0, -118);
        // The rows from here down are placed by hand, each offset being the previous one plus its
        // height and a gap: 236 + 96 + 24 = 356, then 356 + 104 + 16 = 476. A changed height means
        // moving the rows below it.
        var email = UiKit.Field(EmailField, panel, "login_screen_email_hint");
        email.Node.Place(UiKit.Top, 700, 96, 0, -236);
        var remind = UiKit.Button(RemindBtn, panel, "green", "forgot_screen_remind_btn");
        remind.Node.Place(UiKit.Top, 700, 104, 0, -356);
        var back = UiKit.Button(BackBtn, panel, "grey", "forgot_screen_back_btn", 32);
        back.Node.Place(UiKit.Top, 700, 90, 0, -476);

        var component = screen.AddComponent<ForgotPasswordScreen>();
        component.has_animation = true;
        // Both buttons have the same type, so swapping them here would still compile and exchange
        // remind with back.
        component.view = new View(email, remind, back);
        return screen;
    }
}
