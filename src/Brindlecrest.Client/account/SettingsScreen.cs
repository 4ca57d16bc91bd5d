using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>Which panel the settings screen shows.</summary>
public enum SettingState
{
    Profile = 1,
    Guide = 2,
    Settings = 3,
    Options = 4,
}

/// <summary>The player's corner: profile, guide, the application panel and the options, the privacy policy, logout.</summary>
public class SettingsScreen : Singleton<SettingsScreen>, IHidesCarModel
{
    /// <summary>The privacy-policy page; a setting.</summary>
    public string privacyPoliceUrl = "";

    /// <summary>The panel shown.</summary>
    public SettingState settingState = SettingState.Profile;

    /// <summary>The nodes the layout built for this screen.</summary>
    internal SettingsScreenLayout.View view = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.BackBtn.OnClick.AddListener(OnBack);
        view.PrivacyPoliceBtn.OnClick.AddListener(OnPrivacyPolice);
        view.ProfileBtn.OnClick.AddListener(OnProfile);
        view.GuideBtn.OnClick.AddListener(OnGuide);
        view.SettingsBtn.OnClick.AddListener(OnSettings);
        view.OptionsBtn.OnClick.AddListener(OnOptions);
        view.LogoutBtn.OnClick.AddListener(OnLogout);
    }

    public override Button EscapeButton => view.BackBtn;

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (!state)
            return;
        RefreshMenu(SettingState.Profile);
        Services.Event("settings-screen-show");
    }

    /// <summary>Shows the panel of <paramref name="state"/> and hides the others, so exactly one panel shows.</summary>
    public void RefreshMenu(SettingState state)
    {
        settingState = state;
        view.Profile.Show(state == SettingState.Profile, false);
        view.Guide.Show(state == SettingState.Guide, false);
        view.Settings.Show(state == SettingState.Settings, false);
        view.Options.Show(state == SettingState.Options, false);
        for (var i = 0; i < view.Marks.Count; i++)
            view.Marks[i].SetActive((int)state == i + 1);
    }

    public void OnProfile() => RefreshMenu(SettingState.Profile);

    public void OnGuide() => RefreshMenu(SettingState.Guide);

    public void OnSettings() => RefreshMenu(SettingState.Settings);

    public void OnOptions() => RefreshMenu(SettingState.Options);

    public void OnBack() => Back();

    public void OnPrivacyPolice() => GameLinks.Open(privacyPoliceUrl);

    /// <summary>Forgets the remembered login and returns to the start; nothing is sent, so it works without the server.</summary>
    public void OnLogout()
    {
        RememberedLogin.Forget();
        UIManager.Instance.Logout();
    }
}
