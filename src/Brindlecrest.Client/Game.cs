using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client;

/// <summary>The one entry point the desktop program calls: builds the game's scene into the loop.</summary>
public static class Game
{
    /// <param name="pushSecretKey">The push registration's shared key, given with the server endpoint.</param>
    /// <param name="links">The pages the game opens.</param>
    public static void Build(EngineContext context, string pushSecretKey, GameLinks links)
    {
        // The ocean colour of the map, so a wide window shows sea beyond the picture's edges.
        context.Loop.ClearColor = Color.FromHex("#7EC8E3");
        var serverUrl = context.ServerUrl ?? throw new InvalidOperationException("The game needs a server endpoint.");
        GameScene.Build(context.Loop, context.Platform, new ClientSettings(serverUrl) { PushSecretKey = pushSecretKey, Links = links });
    }
}
