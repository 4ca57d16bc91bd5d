namespace Brindlecrest.Protocol;

/// <summary>What the bid button adds to the highest bid; the computer bidders raise by the same steps.</summary>
public static class BidStep
{
    public static int For(int highest) => highest switch
    {
        < 5 => 1,
        < 25 => 5,
        < 50 => 10,
        < 100 => 25,
        < 500 => 50,
        < 1000 => 100,
        < 5000 => 250,
        < 10000 => 500,
        _ => 1000,
    };
}
