using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Ostrelan.Platform.Raylib;

/// <summary>
/// Conversions between the engine's values and raylib's. Positions need none: the scene renderer hands the
/// GPU the engine's own left-handed matrices, so 3D drawing inside a camera pass takes world coordinates as they are.
/// </summary>
public static class RaylibConvert
{
    public static RColor ToRaylib(this Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
