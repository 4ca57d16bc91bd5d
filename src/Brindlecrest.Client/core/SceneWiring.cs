using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

/// <summary>A node or component that a screen's wiring needs is not in the scene: a broken build, never a player's doing.</summary>
public sealed class SceneWiringException(string message) : Exception(message);

/// <summary>The one way a script looks up a node that must exist: it fails with the full path and what was missing.</summary>
public static class SceneWiring
{
    public static Node Require(this Node node, string path) =>
        node.Find(path) ?? throw new SceneWiringException($"No node \"{node.Path}/{path}\".");

    public static T Require<T>(this Node node, string path) where T : class
    {
        var target = node.Require(path);
        return target.GetComponent<T>() ?? throw new SceneWiringException($"Node \"{target.Path}\" has no {typeof(T).Name}.");
    }

    public static T Require<T>(this Node node) where T : class =>
        node.GetComponent<T>() ?? throw new SceneWiringException($"Node \"{node.Path}\" has no {typeof(T).Name}.");
}
