using System.Numerics;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>
/// Frames the map for the window: at the start and after every change of the window's size (in between,
/// the camera is the player's): every place and the compass rose in view below the top bar. A window wider than the map picture
/// shows the sea colour beyond its edges.
/// </summary>
public sealed class MapFraming : Component
{
    /// <summary>Reference pixels at the top of the window that the top bar covers.</summary>
    public const float TopInset = 150f;

    private Vector2 _framedFor;

    protected override void LateUpdate(float dt)
    {
        var scene = Node.Scene;
        if (scene == null || scene.WindowSize == _framedFor)
            return;
        _framedFor = scene.WindowSize;
        Frame(scene);
    }

    private void Frame(Scene scene)
    {
        var cities = Node.Find(MapLayout.Cities);
        var places = cities?.GetComponentsInChildren<CityItem>(includeInactive: true) ?? [];
        if (places.Count == 0)
            return;
        var margin = new Vector2(PlaceLayout.HalfReach, PlaceLayout.Size * 1.05f) / MapLayout.PixelsPerUnit;
        var points = places.Select(p => new Vector2(p.Node.Position.X, p.Node.Position.Y)).ToArray();
        var min = points.Aggregate(Vector2.Min) - margin;
        var max = points.Aggregate(Vector2.Max) + margin;
        // The rose sits in the sea past the eastern places; a narrow window would cut it at the edge.
        if (Node.Find(MapLayout.Compass) is { } compass)
        {
            var corners = compass.Rect.GetWorldCorners();
            min = Vector2.Min(min, Vector2.Min(corners[0], corners[2]));
            max = Vector2.Max(max, Vector2.Max(corners[0], corners[2]));
        }
        var size = max - min;
        var aspect = scene.WindowSize.X / scene.WindowSize.Y;
        var covered = Math.Clamp(TopInset * scene.UiScale / scene.WindowSize.Y, 0f, 0.5f);
        var half = MathF.Max(size.Y / (2 * (1 - covered)), size.X / (2 * aspect));
        var centre = (min + max) / 2 + new Vector2(0, half * covered);
        scene.Camera.OrthographicSize = half;
        scene.Camera.Position = centre;
    }
}
