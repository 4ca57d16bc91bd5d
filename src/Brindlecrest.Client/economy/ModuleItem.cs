using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Economy;

/// <summary>One bought step of warehouse space: unlocked once the player has made <see cref="id"/> space purchases.</summary>
public sealed class ModuleItem : Component
{
    public const string Locked = "Warehouse/locked";
    public const string Unlocked = "Warehouse/unlocked";

    /// <summary>The number of space purchases from which this module counts as unlocked.</summary>
    public int id;

    internal Image image = null!;

    public void Set(int value) => image.Picture = Resources.Picture(value < id ? Locked : Unlocked);
}
