using System.Numerics;

namespace Ostrelan.ContentTool;

/// <summary>
/// Rotations in degrees in the engine's frame (x right, y up, z forward). About x, a positive angle tips +y toward +z:
/// a hanging limb swings back and an upright torso leans forward.
/// </summary>
internal static class Q
{
    public static Quaternion X(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    public static Quaternion Y(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public static Quaternion Z(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>Applies <paramref name="first"/>, then <paramref name="then"/>.</summary>
    public static Quaternion Then(this Quaternion first, Quaternion then) => Quaternion.Normalize(then * first);
}
