using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Core;

/// <summary>The device services of the running game, and the analytics shorthand the screens use.</summary>
internal static class Services
{
    public static PlatformServices Platform =>
        PlatformServices.Current ?? throw new InvalidOperationException("The platform services are not started.");

    public static void Event(string name, params (string Key, object? Value)[] data) =>
        PlatformServices.Current?.Analytics.Event(name, data.Length == 0 ? null : data.ToDictionary(d => d.Key, d => d.Value));
}
