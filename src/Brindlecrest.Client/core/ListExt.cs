using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

public static class ListExt
{
    /// <summary>An element chosen uniformly with the game's seeded randomness.</summary>
    public static T RandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0)
            throw new IndexOutOfRangeException("Cannot select a random item from an empty list");
        return list[GameRandom.Range(0, list.Count)];
    }
}
