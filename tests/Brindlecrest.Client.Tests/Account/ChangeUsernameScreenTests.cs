/*
 * Drives the name change form through a scripted client: a test queues the server's reply, types a
 * name, presses Enter, and then looks at the request sent, the popup shown and the state of the
 * screens. The constructor brings the client to the open form before each test, since xUnit
 * creates a new instance per test. The screens and managers are reached through static instances,
 * so the class shares the Scene collection, whose tests do not run in parallel.
 */
using Brindlecrest.Client.Account;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Tests.Account;

/// <summary>The name change, opened from the profile of a logged-in player with 5 gold.</summary>
[Collection("Scene")]
public sealed class ChangeUsernameScreenTests : IDisposable
{
    private readonly ClientHarness _client = new();

    public ChangeUsernameScreenTests() => Open();

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// The default settings price the change at 4 gold, which leaves the player 1 of the 5.
    /// </summary>
    private void Open(string settings = """[{"name":"CHANGE_NAME_GOLDS","value":4}]""")
    {
        // Replies for requests other than the name change are queued before the first frames run.
        _client.Script.Reply("get_statistics", Replies.Error(ErrorCodes.NoStats));
        _client.Script.Reply("check_winner", Replies.Ok);
        _client.Frames(2);
        UIManager.Instance.SetChildren(false);
        // Logs the player in by handing over a parsed login reply, without passing through the
        // login screen.
        UserManager.Instance.Init(WireReader.Parse<UserResult>(Replies.Login(settings: settings))!);
        SettingsScreen.Instance.Show(true, false);
        // The panels must settle before the click, and again after it, so that the form is fully
        // open when a test starts typing.
        _client.SettlePanels();
        _client.Click(ProfilePanelScreenLayout.ChangeNameBtnPath);
        _client.SettlePanels();
    }

    private string TextOf(string path) => _client.Node(path).GetComponent<Text>()!.Value;

    /// <summary>
    /// Looked up again on each use, so it reflects the scene at that moment.
    /// </summary>
    private Button Buy => _client.Node(ChangeUsernameScreenLayout.BuyBtnPath).GetComponent<Button>()!;

    /// <summary>
    /// Sends the form with Enter instead of a click on the button, then lets the reply and the
    /// panels play out.
    /// </summary>
    private void Submit(string name)
    {
        _client.Type(ChangeUsernameScreenLayout.InputFieldPath, name);
        _client.Key(Key.Enter);
        _client.SettlePanels();
    }

    [Fact]
    public void A_new_name_is_sent_as_typed_paid_for_and_shown_in_the_profile()
    {
        _client.Script.Reply("change_name", Replies.Pocket(dollars: 500, gold: 1, experience: 150));
        Assert.Equal(UiKit.Label("change_screen_change_btn") + "4", TextOf(ChangeUsernameScreenLayout.BuyTextPath));
        Submit("  Łucja Gęś ");

        var sent = _client.Script.RequestsFor("change_name").Single();
        // Compares the names in sequence, so the order of the parameters is checked along with
        // their presence.
        Assert.Equal(["action", "user_id", "token", "name", "game_time"], sent.Query.Select(p => p.Key));
        // The blanks around the name go to the server untouched, whereas the profile below shows
        // the name without them.
        Assert.Equal("  Łucja Gęś ", sent["name"]);
        Assert.Equal("NAME CHANGED", _client.ShownPopup);
        Assert.False(_client.Active(ChangeUsernameScreenLayout.ScreenPath));
        Assert.True(_client.Active(SettingsScreenLayout.ScreenPath));
        Assert.Equal("Łucja Gęś", TextOf(ProfilePanelScreenLayout.NameTextPath));
        // The gold comes from the scripted pocket in the reply: 5 less the price of 4.
        Assert.Equal("1", TextOf(TopBarScreenLayout.GoldTextPath));
    }

    // Every refusal says why; taken and no-gold in the words the game always used, the rules from the one error table.
    [Theory]
    [InlineData(ErrorCodes.AlreadyTaken, "ALREADY TAKEN", "Ok")]
    [InlineData(ErrorCodes.NoGolds, "NO GOLDS", "Later")]
    [InlineData("TOO_SHORT:name", "Your name is too short. Use at least 3 characters.", "Ok")]
    [InlineData("MISSING_PARAMETER:name", "Your name is too short. Use at least 3 characters.", "Ok")]
    [InlineData("TOO_LONG:name", "Your name is too long. Use at most 20 characters.", "Ok")]
    [InlineData("BAD_PARAMETER:name", "Your name may not hold invisible or control characters.", "Ok")]
    [InlineData("SOMETHING_NEW", "The server could not do that just now. Please try again.", "Ok")]
    [InlineData(ErrorCodes.CantVerify, "Someone else log into your account.", "Ok")]
    public void A_refused_name_change_says_why_and_the_form_stays(string code, string message, string button)
    {
        _client.Script.Reply("change_name", Replies.Error(code));
        Submit("Bob");

        Assert.Equal(message, _client.ShownPopup);
        // The button's word depends on the refusal: only the lack of gold offers Later, and the
        // other cases offer Ok.
        Assert.Equal(button, TextOf(PopupScreenLayout.YesBtnPath + "/Text"));
        Assert.False(_client.Active(PopupScreenLayout.NoBtnPath));
        _client.PressOk();
        Assert.True(_client.Active(ChangeUsernameScreenLayout.ScreenPath));
        // After a refusal the gold and the name must still be those from the login.
        Assert.Equal("5", TextOf(TopBarScreenLayout.GoldTextPath));
        Assert.Equal("Ada", TextOf(ProfilePanelScreenLayout.NameTextPath));
    }

    // What the rules refuse is the server's to say: markup goes to it as written and is shown as written, never read.
    [Theory]
    [InlineData("<b>Bo</b>")]
    [InlineData("<color=red>x")]
    public void Markup_in_a_name_reaches_the_server_as_written_and_its_refusal_is_shown(string name)
    {
        _client.Script.Reply("change_name", Replies.Error(ErrorCodes.Malformed("name")));
        Submit(name);

        Assert.Equal(name, _client.Script.RequestsFor("change_name").Single()["name"]);
        Assert.Equal("Your name may not hold invisible or control characters.", _client.ShownPopup);
        // PlainText has to equal the input, tags included; had the field read the markup, the tags
        // would be missing from it.
        Assert.Equal(name, _client.Node(ChangeUsernameScreenLayout.InputFieldPath).GetComponent<InputField>()!.TextComponent!.PlainText);
    }

    // The field keeps no control characters and takes at most 64; the server then says what is still wrong.
    [Fact]
    public void Control_characters_are_dropped_and_a_pasted_500_characters_are_cut_to_the_fields_limit()
    {
        _client.Script.Reply("change_name", Replies.Error(ErrorCodes.TooLong("name")));
        // A bell and an escape character sit in the middle of the name, and what arrives is Bob.
        Submit("Bo\u0007\u001Bb");
        Assert.Equal("Bob", _client.Script.RequestsFor("change_name").Single()["name"]);
        _client.PressOk();

        var field = _client.Node(ChangeUsernameScreenLayout.InputFieldPath).GetComponent<InputField>()!;
        // Sets the text in one go, as a paste would, instead of typing it key by key.
        field.Text = new string('x', 500);
        _client.Key(Key.Enter);
        _client.SettlePanels();
        // Index 1 is the second request, since Bob was the first. The expected length comes from
        // the field's own limit, so changing that limit does not break this line.
        Assert.Equal(new string('x', field.CharacterLimit), _client.Script.RequestsFor("change_name")[1]["name"]);
        Assert.Equal("Your name is too long. Use at most 20 characters.", _client.ShownPopup);
    }

    [Theory]
    [InlineData("")]
    [InlineData("    ")]
    [InlineData("\t")]
    public void A_name_of_blanks_sends_nothing_and_its_button_is_off(string name)
    {
        // The empty case types nothing and so checks the form as it opens.
        if (name.Length > 0)
            _client.Type(ChangeUsernameScreenLayout.InputFieldPath, name);
        Assert.False(Buy.IsInteractable);
        _client.Key(Key.Enter);
        // Calls the handler directly, past the disabled button, to show that the handler refuses a
        // blank name by itself.
        ChangeUsernameScreen.Instance.OnBuy();
        _client.SettlePanels();
        Assert.Empty(_client.Script.RequestsFor("change_name"));
        Assert.Null(_client.ShownPopup);

        // One visible character is enough to enable the button, although the server may still find
        // the name too short.
        _client.Type(ChangeUsernameScreenLayout.InputFieldPath, "x");
        Assert.True(Buy.IsInteractable);
    }

    [Fact]
    public void Without_a_price_in_the_settings_the_name_costs_one_gold()
    {
        _client.Key(Key.Escape);
        _client.SettlePanels();
        Assert.False(_client.Active(ChangeUsernameScreenLayout.ScreenPath));
        Assert.True(_client.Active(SettingsScreenLayout.ScreenPath));

        // Replaces the settings with an empty list while the form is closed, so the price is
        // looked up anew when it opens.
        SettingsManager.Instance.Init([]);
        _client.Click(ProfilePanelScreenLayout.ChangeNameBtnPath);
        _client.SettlePanels();
        Assert.Equal(UiKit.Label("change_screen_change_btn") + "1", TextOf(ChangeUsernameScreenLayout.BuyTextPath));
        Assert.Equal("", _client.Node(ChangeUsernameScreenLayout.InputFieldPath).GetComponent<InputField>()!.Text);
    }
}
