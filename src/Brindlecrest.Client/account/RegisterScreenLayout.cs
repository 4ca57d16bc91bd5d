/*
 * Builds the registration form as a node tree and attaches the behaviour that drives it. Build
 * creates a full-size screen with one panel, stacks the fields, toggles and buttons down it, then
 * passes the created controls to RegisterScreen in a View, so the behaviour needs no lookup by
 * path. The constants name the nodes and also form the paths, which keeps the two in step.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The registration panel: name, e-mail and password, the two consents, register and back.</summary>
public static class RegisterScreenLayout
{
    public const string Name = "RegisterScreen";
    public const string Panel = "Panel";
    public const string NameField = "NameField";
    public const string EmailField = "EmailField";
    public const string PasswordField = "PasswordField";
    public const string AgreementToggle = "AgreementToggle";
    public const string MarketingToggle = "MarketingToggle";
    public const string LoginBtn = "LoginBtn";
    public const string SwitchBtn = "SwitchBtn";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string PanelPath = "UIManager/" + Name + "/" + Panel;
    /// <summary>
    /// Resolves to "UIManager/RegisterScreen/Panel/NameField", which holds only while Build is
    /// given the UIManager node as its parent.
    /// </summary>
    public const string NameFieldPath = PanelPath + "/" + NameField;
    public const string EmailFieldPath = PanelPath + "/" + EmailField;
    public const string PasswordFieldPath = PanelPath + "/" + PasswordField;
    public const string AgreementTogglePath = PanelPath + "/" + AgreementToggle;
    public const string MarketingTogglePath = PanelPath + "/" + MarketingToggle;
    public const string LoginBtnPath = PanelPath + "/" + LoginBtn;
    public const string SwitchBtnPath = PanelPath + "/" + SwitchBtn;

    /// <summary>What the registration behaviour works with.</summary>
    public sealed record View(InputField NameField, InputField EmailField, InputField PasswordField,
        Toggle AgreementToggle, Toggle MarketingToggle, Button LoginBtn, Button SwitchBtn);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        // Only the alpha of the common shade changes, to a quarter, so the splash screen behind
        // stays visible.
        UiKit.Tint(screen, UiKit.Shade with { A = 0.25f });
        // Sits below the logo of the splash screen, which stays behind the forms.
        var panel = UiKit.Panel(Panel, screen).Place(UiKit.Centre, 900, 790, 0, -136);
        UiKit.LabelText("Title", panel, "register_screen_title", 48, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 800, 72, 0, -28);
        // Offsets count down from the panel's top edge, so changing one height means moving what
        // follows. This field starts at 108 and is 88 high, ending at 196; the next starts at 206,
        // a gap of 10.
        var name = UiKit.Field(NameField, panel, "register_screen_name_hint");
        name.Node.Place(UiKit.Top, 740, 88, 0, -108);
        var email = UiKit.Field(EmailField, panel, "login_screen_email_hint");
        email.Node.Place(UiKit.Top, 740, 88, 0, -206);
        var password = UiKit.Field(PasswordField, panel, "login_screen_password_hint", password: true);
        password.Node.Place(UiKit.Top, 740, 88, 0, -304);
        var agreement = UiKit.Toggle(AgreementToggle, panel, "register_screen_agreement");
        agreement.Node.Place(UiKit.Top, 740, 60, 0, -410);
        // Registration goes ahead with this one off: its state is sent as "1" or "0", while the
        // agreement above must be on.
        var marketing = UiKit.Toggle(MarketingToggle, panel, "register_screen_marketing");
        marketing.Node.Place(UiKit.Top, 740, 60, 0, -478);
        var register = UiKit.Button(LoginBtn, panel, "green", "register_screen_register_btn");
        register.Node.Place(UiKit.Top, 740, 100, 0, -560);
        // Ends at 678 + 84 = 762 of the panel's 790, leaving 28 below; another row needs a taller
        // panel.
        var back = UiKit.Button(SwitchBtn, panel, "grey", "register_screen_back_btn", 32);
        back.Node.Place(UiKit.Top, 740, 84, 0, -678);

        var component = screen.AddComponent<RegisterScreen>();
        component.has_animation = true;
        // Must be set before OnCreate runs, which adds the click listeners through it. The
        // arguments are positional and several share a type, so a swapped pair would still
        // compile.
        component.view = new View(name, email, password, agreement, marketing, register, back);
        return screen;
    }
}
