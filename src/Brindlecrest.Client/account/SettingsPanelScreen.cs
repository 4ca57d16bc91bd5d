using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Account;

/// <summary>The application panel: which version runs, who is playing, and the game's social-media pages.</summary>
public class SettingsPanelScreen : Singleton<SettingsPanelScreen>
{
    /// <summary>The social-media pages; settings.</summary>
    public string facebookUrl = "";
    public string twitterUrl = "";

    /// <summary>The nodes the layout built for this panel.</summary>
    internal SettingsPanelScreenLayout.View view = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.FacebookBtn.OnClick.AddListener(OnFacebook);
        view.TwitterBtn.OnClick.AddListener(OnTwitter);
    }

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (!state)
            return;
        view.VersionText.Value = "v. " + AppVersion.Text;
        var userId = UserManager.Instance.GetUser()?.user_id ?? 0;
        view.UserID.Value = UiKit.Label("settings_screen_settings_user_id_text") + userId.ToString(CultureInfo.InvariantCulture);
    }

    public void OnFacebook() => GameLinks.Open(facebookUrl);

    public void OnTwitter() => GameLinks.Open(twitterUrl);
}
