namespace Brindlecrest.Protocol;

/// <summary>The kinds of level-up prize; a prize's value means dollars, gold or the id of the city it opens.</summary>
public static class PrizeTypes
{
    public const string Dollars = "DOLLARS";
    public const string Gold = "GOLD";
    public const string UnlockCity = "UNLOCK_CITY";
}
