using System.Text.Json;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Core;

/// <summary>
/// The web pages the game opens: its privacy policy, its two social-media pages and its own page (asked for by the
/// rate prompt). Settings, from the assets' "settings/links.json"; a key that file leaves out keeps its default.
/// </summary>
public sealed record GameLinks
{
    public const string PageNotOpened = "links_page_not_opened";

    public string PrivacyPolicy { get; init; } = "https://brindlecrest.example/privacy";

    public string Facebook { get; init; } = "https://www.facebook.com/brindlecrest";

    public string Twitter { get; init; } = "https://twitter.com/brindlecrest";

    public string GamePage { get; init; } = "https://brindlecrest.example/";

    /// <summary>The links of <paramref name="file"/>; a missing or unreadable file gives the defaults, with a log line.</summary>
    public static GameLinks Load(string file)
    {
        var links = new GameLinks();
        try
        {
            var texts = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(file)) ?? [];
            return links with
            {
                PrivacyPolicy = texts.GetValueOrDefault("privacy_policy", links.PrivacyPolicy),
                Facebook = texts.GetValueOrDefault("facebook", links.Facebook),
                Twitter = texts.GetValueOrDefault("twitter", links.Twitter),
                GamePage = texts.GetValueOrDefault("game_page", links.GamePage),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            EngineLog.Warning($"Cannot read the links {file}; the default pages are used: {e.Message}");
            return links;
        }
    }

    /// <summary>
    /// Opens <paramref name="url"/> in the browser. The opener takes web pages only and logs what it refuses; the
    /// player is told when nothing opened, so the button never seems dead.
    /// </summary>
    public static void Open(string url)
    {
        if (PlatformServices.Current?.UrlOpener.Open(url) != true)
            PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(PageNotOpened)));
    }
}
