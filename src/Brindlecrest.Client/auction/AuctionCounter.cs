using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Auction;

/// <summary>The large countdown digit over the auction for its last nine seconds.</summary>
public sealed class AuctionCounter : Singleton<AuctionCounter>
{
    /// <summary>The digit's picture, on the counter itself.</summary>
    internal Image image = null!;

    private int _shown;

    /// <summary>The digit now on show, 0 when hidden.</summary>
    public int Shown => Node.ActiveSelf ? _shown : 0;

    public void Show(int cyfra)
    {
        bool visible = cyfra is >= 1 and <= 9;
        if (visible && cyfra != _shown)
        {
            _shown = cyfra;
            image.Picture = Resources.Picture("Cyfra/cyfra_" + cyfra);
            // Each new digit lands with a small punch, so the last seconds feel like a drum roll.
            Node.LocalScale = new System.Numerics.Vector3(1.35f, 1.35f, 1);
            Node.TweenScale(1f, 0.35f);
            Sounds.Countdown();
        }
        if (!visible)
            _shown = 0;
        if (visible != Node.ActiveSelf)
            Show(visible, false);
    }
}
