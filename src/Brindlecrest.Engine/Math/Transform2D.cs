/*
 * Builds node matrices for row vectors, so scale applies first, then rotation, then translation,
 * and reads rotation and scale back from the matrix rows.
 */
using System.Numerics;

namespace Brindlecrest.Engine;

/// <summary>Matrix helpers for the 2D transforms of nodes (rotation in degrees, counter-clockwise, y up).</summary>
public static class Transform2D
{
    public static Matrix3x2 Compose(Vector2 position, float rotationDegrees, Vector2 scale) =>
        Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rotationDegrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(position);

    /// <summary>
    /// A matrix without an inverse, such as one with a zero scale, yields the identity.
    /// </summary>
    public static Matrix3x2 Inverse(Matrix3x2 m) => Matrix3x2.Invert(m, out var inv) ? inv : Matrix3x2.Identity;

    public static float RotationDegrees(Matrix3x2 m) => MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;

    /// <summary>
    /// Row lengths are never negative, so mirroring is lost.
    /// </summary>
    public static Vector2 Scale(Matrix3x2 m) => new(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
}
