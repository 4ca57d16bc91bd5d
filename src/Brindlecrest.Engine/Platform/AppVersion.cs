/*
 * Works out the program's version text once, from the entry assembly or, when there is none, from
 * the engine's own.
 */
using System.Reflection;

namespace Brindlecrest.Engine.Platform;

public static class AppVersion
{
    /// <summary>The running program's informational version, without the build's source revision.</summary>
    public static string Text { get; } = Read(Assembly.GetEntryAssembly() ?? typeof(AppVersion).Assembly);

    internal static string Read(Assembly assembly)
    {
        string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString();
        if (string.IsNullOrEmpty(version))
            return "0.0.0";
        // Build metadata starts at the plus sign: "1.4.0+abc123" gives "1.4.0".
        int plus = version.IndexOf('+');
        return plus >= 0 ? version[..plus] : version;
    }
}
