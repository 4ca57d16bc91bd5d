using Brindlecrest.Client.Core;

namespace Brindlecrest.Client.Social;

/// <summary>One donated item to announce, and what confirming it does (the top bar passes nothing).</summary>
public sealed class DonationMessage(Item item, Action? onOkey)
{
    public Item item = item;
    public Action? onOkey = onOkey;
}
