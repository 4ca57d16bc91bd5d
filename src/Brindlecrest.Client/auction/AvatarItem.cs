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
    private Image? _image;
    private Text? _text;
    private Node? _box;
    private Text? _bidText;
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
        if (user == null || user.id == 0 || _image == null)
            return;
        auctionUser = user;
        if (user.id > 0)
        {
            if (_text != null)
                _text.Value = user.name ?? "";
            _image.Picture = Picture(HumanPicture);
        }
        else
        {
            // A number past the pictures falls back to the default bidder, and so does the number of the human
            // picture: a computer bidder is never drawn as a player.
            long n = -(long)user.id;
            _image.Picture = Picture(n < bot.Length && n != HumanPicture ? (int)n : 0);
            if (_text != null)
                _text.Value = user.name ?? "";
        }
        if (_memeTransform != null)
            ShowMeme(user);
        if (_box != null)
            _box.SetActive(user.bids != 0);
        if (_bidText != null)
            _bidText.Value = user.bids.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowMeme(AuctionUser user)
    {
        var sprites = SelectMemeScreen.HasInstance ? SelectMemeScreen.Instance.sprites : [];
        // A meme number the picker does not have is not shown rather than shown with a stale picture.
        bool known = user.meme_id == -1 || (user.meme_id >= 0 && user.meme_id < sprites.Length);
        bool now = TimeManager.HasInstance && user.meme_date > TimeManager.Instance.serverTime;
        _memeTransform!.SetActive(now && known);
        Tilt();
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

    // Set may come before the avatar was first active (the leader avatar of a hidden screen), so parts are found on first use.
    private void Bind()
    {
        if (_bound)
            return;
        _bound = true;
        _image = Node.Find("Image")?.GetComponent<Image>();
        _text = Node.Find("Image/TextBanner/Text")?.GetComponent<Text>();
        _box = Node.Find("Box");
        _bidText = Node.Find("Box/Text")?.GetComponent<Text>();
        _memeTransform = Node.Find("Meme");
        _memeIcon = _memeTransform?.Find("MemeIcon")?.GetComponent<Image>();
    }
}
