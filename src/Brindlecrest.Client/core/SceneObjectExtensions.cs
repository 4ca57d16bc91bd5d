using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

public static class SceneObjectExtensions
{
    /// <summary>Destroys every direct child of <paramref name="transform"/> with its descendants (at the end of the frame).</summary>
    public static void DestroyChildren(this Node transform)
    {
        foreach (var child in transform.Children.ToArray())
            Node.Destroy(child);
    }
}
