using Brindlecrest.Engine;

namespace Brindlecrest.Client;

/// <summary>The one entry point the desktop program calls: builds the game's scene into the loop.</summary>
public static class Game
{
    public static void Build(EngineContext context)
    {
        // The ocean colour of the map, so a wide window shows sea beyond the picture's edges.
        context.Loop.ClearColor = Color.FromHex("#7EC8E3");
        GameScene.Build(context.Loop, context.Platform,
            context.ServerUrl ?? throw new InvalidOperationException("The game needs a server endpoint."));
    }
}
