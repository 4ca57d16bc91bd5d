using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Engine;

/// <summary>What the game gets from the program that hosts it: the loop, the device services, the resources.</summary>
/// <param name="ServerUrl">The game server endpoint from the command line; null when none was given.</param>
public sealed record EngineContext(GameLoop Loop, PlatformServices Platform, ResourceLibrary Resources, string? ServerUrl);
