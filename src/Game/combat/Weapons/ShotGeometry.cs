using System.Numerics;

/// <summary>
/// How far a reported shot's direction lies from what the shooter's synced aim allows. An unscoped shot
/// leaves the head towards the point the camera pivot's ray meets, anywhere along that ray, so the allowed
/// directions form an arc: from the head towards the pivot itself, out to the pivot's forward at infinity.
/// Near a wall (point-blank) head and aim point differ most, which is why the whole arc counts.
/// </summary>
public static class ShotGeometry
{
    /// <summary>The smallest angle, in degrees, between the direction and the arc of the ray seen from the origin.</summary>
    public static float AngleToAimRay(Vector3 origin, Vector3 direction, Vector3 pivot, Vector3 forward)
    {
        Vector3 d = Vector3.Normalize(direction);
        Vector3 f = Vector3.Normalize(forward);
        Vector3 toPivot = pivot - origin;
        float best = Angle(d, f);
        if (toPivot.LengthSquared() < 1e-8f)
            return best;
        Vector3 a = Vector3.Normalize(toPivot);
        best = MathF.Min(best, Angle(d, a));
        Vector3 normal = Vector3.Cross(a, f);
        if (normal.LengthSquared() < 1e-10f)
            return best;
        normal = Vector3.Normalize(normal);
        Vector3 projected = d - normal * Vector3.Dot(d, normal);
        if (projected.LengthSquared() < 1e-10f)
            return best;
        projected = Vector3.Normalize(projected);
        // The projection lies on the arc when it splits the arc's angle in two.
        float arc = Angle(a, f);
        if (MathF.Abs(Angle(a, projected) + Angle(projected, f) - arc) < 0.01f)
            best = MathF.Min(best, Angle(d, projected));
        return best;
    }

    /// <summary>
    /// The same for an aim line that runs <paramref name="shoulder"/> metres right of the pivot, as a view past the
    /// soldier's shoulder aims, counted from <paramref name="start"/> metres ahead: nearer points would open the
    /// arc to shots sideways.
    /// </summary>
    public static float AngleToShoulderLine(Vector3 origin, Vector3 direction, Vector3 pivot, Vector3 forward, float shoulder, float start)
    {
        Vector3 f = Vector3.Normalize(forward);
        Vector3 right = Vector3.Cross(Vector3.UnitY, f);
        if (right.LengthSquared() < 1e-8f)
            return AngleToAimRay(origin, direction, pivot, f);
        return AngleToAimRay(origin, direction, pivot + Vector3.Normalize(right) * shoulder + f * start, f);
    }

    /// <summary>The unsigned angle between two unit vectors, in degrees.</summary>
    public static float Angle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * (180f / MathF.PI);
}
