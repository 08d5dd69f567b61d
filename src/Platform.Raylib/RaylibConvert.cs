using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Ostrelan.Platform.Raylib;

/// <summary>
/// Conversions between the engine's values and raylib's. raylib's frame is right-handed, ours is
/// left-handed (+X right, +Z forward), so positions and directions cross over with Z negated.
/// </summary>
public static class RaylibConvert
{
    public static RColor ToRaylib(this Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public static Vector3 ToRaylib(this Vector3 v) => new(v.X, v.Y, -v.Z);
}
