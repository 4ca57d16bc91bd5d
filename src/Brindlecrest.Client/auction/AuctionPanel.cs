using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>A labelled value box of the auction screen: writes its child "Text".</summary>
public sealed class AuctionPanel : Component
{
    private Text? _text;
    private bool _bound;

    protected override void OnCreate() => Bind();

    public void Set(string text)
    {
        if (Bind() is { } label)
            label.Value = text;
    }

    // Written before the box is first shown too, so the child is looked up on first use.
    private Text? Bind()
    {
        if (!_bound)
        {
            _bound = true;
            _text = Node.Find("Text")?.GetComponent<Text>();
        }
        return _text;
    }
}
