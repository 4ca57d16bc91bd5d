using System.Numerics;

namespace Brindlecrest.Engine;

/// <summary>Orthographic 2D camera over the world root, y up. The view is 2 × <see cref="OrthographicSize"/> / <see cref="Zoom"/> units tall.</summary>
public sealed class WorldCamera
{
    public Vector2 Position { get; set; }

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float Zoom { get; set; } = 1f;

    public Vector2 ViewportSize { get; internal set; } = new(1920, 1080);

    public float PixelsPerUnit => ViewportSize.Y / (2f * OrthographicSize / Zoom);

    /// <summary>World to screen pixels (origin top-left, y down).</summary>
    public Matrix3x2 ViewMatrix
    {
        get
        {
            var ppu = PixelsPerUnit;
            return Matrix3x2.CreateTranslation(-Position) * Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(ViewportSize / 2);
        }
    }

    public Vector2 WorldToScreen(Vector2 world) => Vector2.Transform(world, ViewMatrix);

    public Vector2 ScreenToWorld(Vector2 screen) => Vector2.Transform(screen, Transform2D.Inverse(ViewMatrix));

    /// <summary>The world rectangle the camera shows.</summary>
    public RectF VisibleRect
    {
        get
        {
            var half = new Vector2(ViewportSize.X / ViewportSize.Y, 1f) * (OrthographicSize / Zoom);
            return RectF.FromMinMax(Position - half, Position + half);
        }
    }
}
