using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>The live auction's screens in drawing order: the auction, its countdown digit, the item list, the preview, the meme picker.</summary>
public static class AuctionLayouts
{
    public static void Build(Node ui)
    {
        AuctionScreenLayout.Build(ui);
        AuctionScreenLayout.BuildCounter(ui);
        ItemsPreviewScreenLayout.Build(ui);
        ItemPreviewScreenLayout.Build(ui);
        SelectMemeScreenLayout.Build(ui);
    }
}
