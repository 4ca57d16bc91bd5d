using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>One bidder: picture, name, current bid in a bubble and, for a while, the meme the bidder chose.</summary>
public sealed class AvatarItem : Component
{
    /// <summary>Index of the picture every human bidder shows; entry 0 is the default computer bidder, entry k the one with id −k.</summary>
    public const int HumanPicture = 10;

    /// <summary>The bidder pictures, set in the scene (at least 11 entries).</summary>
    public Picture[] bot = [];

    public AuctionUser? auctionUser;

    private bool _bound;
    private Image _image = null!;
    private Text _text = null!;
    private Node _box = null!;
    private Text _bidText = null!;
    private Node? _memeTransform;
    private Image? _memeIcon;

    protected override void OnCreate()
    {
        Bind();
        Tilt();
    }

    public void Set(AuctionUser? user)
    {
        Bind();
        if (user == null || user.id == 0)
            return;
        auctionUser = user;
        if (user.id > 0)
        {
            _image.Picture = Picture(HumanPicture);
        }
        else
        {
            // A number past the pictures falls back to the default bidder, and so does the number of the human
            // picture: a computer bidder is never drawn as a player.
            long n = -(long)user.id;
            _image.Picture = Picture(n < bot.Length && n != HumanPicture ? (int)n : 0);
        }
        // A player's name is shown as typed: markup in it is letters, not styling.
        _text.Value = PlayerText.Plain(user.name);
        if (_memeTransform is { } meme)
            ShowMeme(meme, user);
        _box.SetActive(user.bids != 0);
        _bidText.Value = user.bids.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowMeme(Node meme, AuctionUser user)
    {
        var sprites = SelectMemeScreen.HasInstance ? SelectMemeScreen.Instance.sprites : [];
        // A meme number the picker does not have is not shown rather than shown with a stale picture.
        bool known = user.meme_id == -1 || (user.meme_id >= 0 && user.meme_id < sprites.Length);
        bool now = TimeManager.HasInstance && user.meme_date > TimeManager.Instance.serverTime;
        bool shown = now && known;
        // A sticker is slapped on once: it keeps its slant while it stays up through the polls.
        if (shown && !meme.ActiveSelf)
            Tilt();
        meme.SetActive(shown);
        if (user.meme_id != -1 && known && _memeIcon != null)
            _memeIcon.Picture = sprites[user.meme_id];
    }

    private Picture? Picture(int index) => index < bot.Length ? bot[index] : null;

    // A meme sticks on at a slight random slant, as if slapped on by hand.
    private void Tilt()
    {
        if (_memeTransform != null)
            _memeTransform.LocalRotation = GameLoop.Current?.Random.Next(-10, 10) ?? 0;
    }

    // Avatars are clones of a template, and Set may come before one was first active (the leader avatar of a hidden
    // screen), so the parts are looked up on first use. The meme part is the one an avatar may go without.
    private void Bind()
    {
        if (_bound)
            return;
        _bound = true;
        _image = Node.Require<Image>("Image");
        _text = Node.Require<Text>("Image/TextBanner/Text");
        _box = Node.Require("Box");
        _bidText = Node.Require<Text>("Box/Text");
        _memeTransform = Node.Find("Meme");
        _memeIcon = _memeTransform?.Require<Image>("MemeIcon");
    }
}
