/*
 * Hooks the button on its own node at creation, so that a click hands the address to the
 * platform's URL opener; without a button or platform services it only logs a warning.
 */
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Core;

/// <summary>A button that opens a configured web page in the browser.</summary>
public sealed class OpenURLAbility : Component
{
    /// <summary>
    /// Read at each click, so a later change still counts.
    /// </summary>
    public string url = "";

    protected override void OnCreate()
    {
        var button = GetComponent<Button>();
        if (button is null)
            EngineLog.Warning($"OpenURLAbility on \"{Node.Path}\" has no button to listen to.");
        else
            button.OnClick.AddListener(OpenURL);
    }

    public void OpenURL()
    {
        if (PlatformServices.Current is { } platform)
            platform.UrlOpener.Open(url);
        else
            EngineLog.Warning("No platform services to open a web page with.");
    }
}
