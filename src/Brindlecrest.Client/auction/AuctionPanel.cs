using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>A labelled value box of the auction screen: writes its child "Text".</summary>
public sealed class AuctionPanel : Component
{
    /// <summary>The value label the layout made for this box.</summary>
    internal Text? text;

    public void Set(string value)
    {
        if (text != null)
            text.Value = value;
    }
}
