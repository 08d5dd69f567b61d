using System.Numerics;
using Tavrin.Log;

namespace VeskCo.Mechanics;

internal static class TrajectoryMath
{
    private const float Epsilon = 1e-6f;

    /// <summary>The direction flattened onto the ground and normalised; false (logged) when it points straight up or down.</summary>
    public static bool TryHorizontal(Vector3 direction, out Vector3 unit)
    {
        if (MathF.Abs(direction.X) < Epsilon && MathF.Abs(direction.Z) < Epsilon)
        {
            Log.Error("Forward vector must have some component in xz plane.");
            unit = default;
            return false;
        }
        unit = Vector3.Normalize(direction with { Y = 0f });
        return true;
    }
}
