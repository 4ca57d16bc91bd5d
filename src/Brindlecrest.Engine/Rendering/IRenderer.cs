using System.Numerics;

namespace Brindlecrest.Engine;

/// <summary>
/// Receives one frame of draw commands in screen pixels (origin top-left, y down), world items first (already
/// through the camera), then the UI. Clips nest: each push intersects with the one below it.
/// </summary>
public interface IRenderer
{
    void BeginFrame(int width, int height, Color clear);

    void DrawQuad(in QuadCommand quad);

    void DrawText(in TextCommand text);

    void PushClip(RectF screenRect);

    void PopClip();

    void EndFrame();
}

/// <summary>
/// A picture (or a plain colour when <see cref="Picture"/> is null) drawn like a rotated rectangle:
/// <see cref="Dest"/>.X/Y is where <see cref="Origin"/> (measured from the rectangle's top-left, in pixels)
/// lands on screen, and the rectangle turns by <see cref="Rotation"/> degrees clockwise about it.
/// A nine-slice quad draws the picture's borders <see cref="BorderScale"/> screen pixels per picture pixel
/// (the UI's scale, so corners shrink and grow with the window like everything else).
/// </summary>
public readonly record struct QuadCommand(
    Picture? Picture,
    RectF Source,
    RectF Dest,
    Vector2 Origin,
    float Rotation,
    Color Tint,
    bool NineSlice = false,
    bool FlipX = false,
    bool FlipY = false,
    float BorderScale = 1f)
{
    /// <summary>Axis-aligned screen bounds, for tests and culling.</summary>
    public RectF Bounds
    {
        get
        {
            var rot = Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f);
            var at = new Vector2(Dest.X, Dest.Y);
            Span<Vector2> pts =
            [
                at + Vector2.Transform(-Origin, rot),
                at + Vector2.Transform(new Vector2(Dest.Width, 0) - Origin, rot),
                at + Vector2.Transform(new Vector2(0, Dest.Height) - Origin, rot),
                at + Vector2.Transform(new Vector2(Dest.Width, Dest.Height) - Origin, rot),
            ];
            return RectF.Bounds(pts);
        }
    }
}

/// <summary>One run of text on one line: <see cref="Position"/> is its top-left, the run turns about it by <see cref="Rotation"/>.</summary>
public readonly record struct TextCommand(
    string Text,
    FontAsset? Font,
    float Size,
    Vector2 Position,
    Color Color,
    bool Bold = false,
    float Rotation = 0f);
