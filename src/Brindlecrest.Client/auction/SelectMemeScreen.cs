using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>Told which meme was chosen: its number and picture.</summary>
public delegate int MemeHandler(int value, Picture sprite);

/// <summary>The meme picker: the chosen meme goes to the server, which shows it beside the player's avatar to every bidder for a while.</summary>
public sealed class SelectMemeScreen : Singleton<SelectMemeScreen>
{
    // One callback for the whole client, whichever picker object runs it.
    private static MemeHandler? _action;

    /// <summary>The meme pictures, set in the scene; a meme's number is its index.</summary>
    public Picture[] sprites = [];

    /// <summary>The nodes the layout built for the picker.</summary>
    internal SelectMemeScreenLayout.View view = null!;

    private int _auctionId;

    public override Button? EscapeButton => view.BackBtn;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.BackBtn.OnClick.AddListener(OnBack);
    }

    public static void AddListener(MemeHandler listener) => _action += listener;

    public static void RemoveListener(MemeHandler listener) => _action -= listener;

    public void Select(int auctionId, MemeHandler? action)
    {
        _action = action;
        _auctionId = auctionId;
        Node.SetActive(true);
    }

    public void SelectItem(int value)
    {
        if (value < 0 || value >= sprites.Length)
        {
            EngineLog.Warning($"Meme {value} is not among the {sprites.Length} memes; nothing sent");
            return;
        }
        _action?.Invoke(value, sprites[value]);
        // The answer is not read: the avatars show whatever meme the server reports.
        ServerManager.Instance.Send(ActionTable.SetMeme, null,
            value.ToString(CultureInfo.InvariantCulture), _auctionId.ToString(CultureInfo.InvariantCulture));
        var user = UserManager.HasInstance ? UserManager.Instance.GetUser() : null;
        Services.Event("auction-select-meme", ("user_id", (user?.user_id ?? 0).ToString(CultureInfo.InvariantCulture)), ("meme_id", value));
        Node.SetActive(false);
    }

    public void OnBack() => Node.SetActive(false);
}
