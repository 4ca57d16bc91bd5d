using System.Numerics;
using Brindlecrest.Client.Account;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client;

/// <summary>
/// Builds the game's scene: the map behind everything, the managers that keep running whatever shows,
/// and the root screen manager with every screen as its direct child (drawn in that order, popup on top).
/// </summary>
public static class GameScene
{
    /// <summary>Pixels of the map picture per world unit.</summary>
    public const float MapPixelsPerUnit = 100f;

    public static void Build(GameLoop loop, PlatformServices platform, string serverUrl)
    {
        var scene = loop.Scene;
        BuildMap(scene);

        // Everything is built switched off, so that each component is created only once its fields are set.
        var managers = new Node("Managers", scene.UiRoot);
        managers.SetActive(false);
        new Node("ServerManager", managers).AddComponent<ServerManager>().ServerUrl = serverUrl;
        new Node("TimeManager", managers).AddComponent<TimeManager>().Preferences = platform.Preferences;
        new Node("UserManager", managers).AddComponent<UserManager>();
        new Node("SettingsManager", managers).AddComponent<SettingsManager>();
        new Node("ConnectionManager", managers).AddComponent<ConnectionManager>().Reachability = platform.Reachability;
        UIManager.ConnectionWatcher = listener => ConnectionManager.onConnectionChanged += listener;

        var ui = new Node("UIManager", scene.UiRoot);
        ui.SetActive(false);
        ui.Rect.Stretch();
        SplashScreenLayout.Build(ui);
        var topBar = TopBarScreenLayout.Build(ui);
        LoginScreenLayout.Build(ui);
        RegisterScreenLayout.Build(ui);
        ForgotPasswordScreenLayout.Build(ui);
        PocketAnimationLayout.Build(ui, topBar);
        PocketAnimationLayout.BuildItems(ui);
        PopupScreenLayout.Build(ui);
        ui.AddComponent<UIManager>();

        managers.SetActive(true);
        ui.SetActive(true);
    }

    // The home screen until the map places arrive: the map picture, framed on the mainland.
    private static void BuildMap(Scene scene)
    {
        var picture = Resources.Picture("Map/usa");
        var map = new Node("Map", scene.WorldRoot);
        map.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(picture.Width, picture.Height) / MapPixelsPerUnit);
        map.AddComponent<Image>().Picture = picture;
        map.AddComponent<MapFraming>();
    }
}

/// <summary>Keeps the camera on as much of the map as fits the window without showing beyond its edges.</summary>
public sealed class MapFraming : Component
{
    protected override void LateUpdate(float dt)
    {
        var scene = Node.Scene;
        if (scene == null)
            return;
        var size = Node.Rect.Rect.Size;
        var aspect = scene.Camera.ViewportSize.X / scene.Camera.ViewportSize.Y;
        scene.Camera.Position = new Vector2(Node.Position.X, Node.Position.Y);
        scene.Camera.OrthographicSize = MathF.Min(size.Y / 2, size.X / 2 / aspect);
    }
}
